/*
 * Reads an executable's headers through WindowsExecutable and turns what they say into an exit
 * code: 0 when it has the GUI subsystem and an icon, 1 otherwise. Success goes to the output
 * writer and failures to the error writer.
 */
namespace Featherstorm.Tools.Packaging;

/// <summary>The release's check of the Windows game executable, which cannot be started on the machines that build it.</summary>
internal static class ExecutableCheck
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        WindowsExecutable exe;
        try
        {
            // Unreadable and malformed files become a message and exit code 1; other exception
            // types pass to the caller.
            exe = WindowsExecutable.Read(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            error.WriteLine($"{path}: cannot be read as a Windows executable: {ex.Message}");
            return 1;
        }
        // Problems are collected first, so one run reports both a wrong subsystem and a missing
        // icon.
        var problems = new List<string>();
        if (!exe.IsGui) problems.Add($"its subsystem is {exe.Subsystem}, so Windows opens a console window beside it (want WindowsGui)");
        if (!exe.HasIcon) problems.Add($"it carries no icon (resource types: {(exe.ResourceTypes.Count == 0 ? "none" : string.Join(", ", exe.ResourceTypes))})");
        if (problems.Count == 0)
        {
            output.WriteLine($"{path}: WindowsGui subsystem, icon present");
            return 0;
        }
        foreach (var problem in problems) error.WriteLine($"{path}: {problem}");
        return 1;
    }
}
