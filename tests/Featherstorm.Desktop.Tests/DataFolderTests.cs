/*
 * Checks how the folder for the game's data is chosen from a command-line flag, environment
 * variables and the system's convention. The tests go through the private helper, which hands the
 * resolver a lookup over a small table instead of the machine's real environment, so results don't
 * depend on who runs them. The cases cover the convention paths, the refusal when there is no
 * home, the order of precedence and relative flags.
 */
using Featherstorm.Desktop.Startup;

namespace Featherstorm.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// A name missing from the table reads as null, as an unset variable does. Naming a variable
    /// twice throws in ToDictionary.
    /// </summary>
    private static DataFolderChoice Resolve(DesktopSystem system, string? flag = null, params (string Name, string Value)[] environment)
    {
        var table = environment.ToDictionary(e => e.Name, e => e.Value);
        return DataFolder.Resolve(flag, name => table.GetValueOrDefault(name), system);
    }

    /// <summary>
    /// An empty XDG_DATA_HOME counts as unset, and a trailing slash on it must not double the
    /// separator.
    /// </summary>
    public static TheoryData<DesktopSystem, (string, string)[], string> Conventions => new()
    {
        { DesktopSystem.Linux, [("XDG_DATA_HOME", "/data/xdg"), ("HOME", "/home/ann")], "/data/xdg/Featherstorm" },
        { DesktopSystem.Linux, [("XDG_DATA_HOME", "/data/xdg/"), ("HOME", "/home/ann")], "/data/xdg/Featherstorm" },
        { DesktopSystem.Linux, [("HOME", "/home/ann")], "/home/ann/.local/share/Featherstorm" },
        { DesktopSystem.Linux, [("XDG_DATA_HOME", "/data/xdg")], "/data/xdg/Featherstorm" }, // no HOME needed then
        { DesktopSystem.Linux, [("XDG_DATA_HOME", ""), ("HOME", "/home/ann")], "/home/ann/.local/share/Featherstorm" },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { DesktopSystem.Linux, [("XDG_DATA_HOME", "rel/xdg"), ("HOME", "/home/ann")], "/home/ann/.local/share/Featherstorm" },
        { DesktopSystem.Windows, [("APPDATA", @"C:\Users\Ann\AppData\Roaming"), ("HOME", "/home/ann")], @"C:\Users\Ann\AppData\Roaming\Featherstorm" },
        { DesktopSystem.MacOS, [("HOME", "/Users/ann"), ("XDG_DATA_HOME", "/data/xdg")], "/Users/ann/Library/Application Support/Featherstorm" },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Each_system_follows_its_convention(DesktopSystem system, (string, string)[] environment, string expected)
    {
        var choice = Resolve(system, null, environment);

        Assert.Equal(expected, choice.Path);
        Assert.False(choice.RemoveAfterRun);
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "HOME")]
    [InlineData(DesktopSystem.MacOS, "HOME")]
    [InlineData(DesktopSystem.Windows, "APPDATA")]
    public void Without_a_home_no_folder_is_made_up_and_the_player_is_asked_to_name_one(DesktopSystem system, string missing)
    {
        // Neither the working directory nor a shared, predictable folder under the temporary directory.
        var refused = Assert.Throws<NoDataFolderException>(() => Resolve(system, null, ("HOME", ""), ("PWD", "/srv/game"), ("TMPDIR", "/tmp")));

        // The message has to name the missing variable and both ways out, the flag and the
        // environment variable.
        Assert.Contains(missing + " is not set", refused.Message);
        Assert.Contains("--data-dir", refused.Message);
        Assert.Contains(DataFolder.EnvironmentVariable, refused.Message);
        Assert.Equal(Path.GetFullPath("/flag/dir"), Resolve(system, "/flag/dir", ("HOME", "")).Path); // a named folder needs no home
    }

    [Fact]
    public void The_flag_beats_the_environment_variable_which_beats_the_convention()
    {
        var environment = new[] { ("FEATHERSTORM_DATA_DIR", "/env/dir"), ("XDG_DATA_HOME", "/data/xdg"), ("HOME", "/home/ann") };

        Assert.Equal("/flag/dir", Resolve(DesktopSystem.Linux, "/flag/dir", environment).Path);
        Assert.Equal("/env/dir", Resolve(DesktopSystem.Linux, null, environment).Path);
        // A blank flag counts as not given, so the environment variable still wins.
        Assert.Equal("/env/dir", Resolve(DesktopSystem.Linux, "  ", environment).Path);
        // The slice drops FEATHERSTORM_DATA_DIR, the first entry, which leaves the convention to
        // decide.
        Assert.Equal("/data/xdg/Featherstorm", Resolve(DesktopSystem.Linux, null, environment[1..]).Path);
    }

    [Fact]
    public void A_relative_flag_is_made_absolute_from_the_working_directory()
    {
        var choice = Resolve(DesktopSystem.Linux, "saves", ("HOME", "/home/ann"));

        // GetFullPath uses the test process's own working directory, so the expectation holds
        // wherever the suite starts.
        Assert.Equal(Path.GetFullPath("saves"), choice.Path);
        Assert.False(choice.RemoveAfterRun);
    }
}
