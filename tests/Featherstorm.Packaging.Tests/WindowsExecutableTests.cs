/*
 * Reads assemblies from the tests' output folder with WindowsExecutable and runs ExecutableCheck
 * on good, faulty and unreadable files. Featherstorm.dll is the program that must pass, and
 * Featherstorm.Platform.dll, a library, plays the faulty one. ExecutableCheck.Run is held to one
 * contract throughout: it returns 0 and describes its finding on the output writer, or returns 1
 * and gives the reasons on the error writer, without throwing for a bad or missing file.
 */
using System.Reflection.PortableExecutable;
using Featherstorm.Tools.Packaging;

namespace Featherstorm.Packaging.Tests;

public class WindowsExecutableTests
{
    private static string BesideTests(string file) => Path.Combine(AppContext.BaseDirectory, file);

    [Fact]
    public void The_game_is_built_as_a_windows_gui_program_with_the_icon()
    {
        // The compiler gives the game's assembly the subsystem and resources the SDK then copies into Featherstorm.exe.
        var game = WindowsExecutable.Read(BesideTests("Featherstorm.dll"));

        Assert.Equal(Subsystem.WindowsGui, game.Subsystem);
        Assert.Contains(WindowsExecutable.IconGroupResource, game.ResourceTypes);
        Assert.Contains(WindowsExecutable.IconResource, game.ResourceTypes);
    }

    [Fact]
    public void A_console_program_without_an_icon_is_reported_with_both_faults()
    {
        var library = BesideTests("Featherstorm.Platform.dll");
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = ExecutableCheck.Run(library, output, error);

        Assert.Equal(1, exit);
        // Both messages come from a single run, so the check must not stop at the first fault.
        Assert.Contains("WindowsCui", error.ToString());
        Assert.Contains("no icon", error.ToString());
        // Its only resource is the version block every .NET assembly carries.
        Assert.Equal([WindowsExecutable.VersionResource], WindowsExecutable.Read(library).ResourceTypes);
    }

    [Fact]
    public void The_check_passes_the_game_and_says_what_it_found()
    {
        var output = new StringWriter();

        var exit = ExecutableCheck.Run(BesideTests("Featherstorm.dll"), output, new StringWriter());

        Assert.Equal(0, exit);
        Assert.Contains("WindowsGui subsystem, icon present", output.ToString());
    }

    /// <summary>
    /// Text without the MZ signature, the signature with nothing after it, and an empty file:
    /// reading breaks off at a different point in each.
    /// </summary>
    [Theory]
    [InlineData("not a program at all")]
    [InlineData("MZ")]
    [InlineData("")]
    public void A_file_that_is_no_executable_is_reported_not_thrown(string content)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, content);
            var error = new StringWriter();

            Assert.Equal(1, ExecutableCheck.Run(file, new StringWriter(), error));
            Assert.Contains("cannot be read as a Windows executable", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown()
    {
        var error = new StringWriter();

        // The new GUID in the name ensures that no such file exists.
        Assert.Equal(1, ExecutableCheck.Run(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.exe"), new StringWriter(), error));
        Assert.Contains("cannot be read", error.ToString());
    }
}
