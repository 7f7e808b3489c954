namespace Featherstorm.Desktop.Startup;

/// <summary>The desktop systems whose data-folder conventions the game follows.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>The chosen data folder and why it was chosen (logged at start).</summary>
internal sealed record DataFolderChoice(string Path, string Reason, bool IsFallback);

/// <summary>
/// Finds the folder for settings, logs and screenshots: the --data-dir flag, else FEATHERSTORM_DATA_DIR,
/// else the platform's convention. It never falls back to the working directory: without a home folder
/// the data goes to a folder under the temporary directory, and the choice says so.
/// </summary>
internal static class DataFolder
{
    public const string AppName = "Featherstorm";
    public const string EnvironmentVariable = "FEATHERSTORM_DATA_DIR";

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The choice for this process.</summary>
    public static DataFolderChoice Resolve(string? flag) =>
        Resolve(flag, Environment.GetEnvironmentVariable, CurrentSystem, System.IO.Path.GetTempPath());

    public static DataFolderChoice Resolve(string? flag, Func<string, string?> environment, DesktopSystem system, string tempDirectory)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return new(System.IO.Path.GetFullPath(flag), "--data-dir", false);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return new(System.IO.Path.GetFullPath(fromEnvironment), EnvironmentVariable, false);

        var conventional = Conventional(environment, system);
        if (conventional != null) return conventional;

        var fallback = System.IO.Path.Combine(tempDirectory, AppName);
        return new(fallback, $"no home folder is known ({HomeVariable(system)} is not set), so data goes to the temporary folder", true);
    }

    private static DataFolderChoice? Conventional(Func<string, string?> environment, DesktopSystem system)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA");
                return IsAbsolute(appData, system) ? new(Join(system, appData!, AppName), "%APPDATA%", false) : null;
            case DesktopSystem.MacOS:
                var macHome = environment("HOME");
                return IsAbsolute(macHome, system) ? new(Join(system, macHome!, "Library", "Application Support", AppName), "~/Library/Application Support", false) : null;
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                if (IsAbsolute(xdg, system)) return new(Join(system, xdg!, AppName), "$XDG_DATA_HOME", false);
                var home = environment("HOME");
                return IsAbsolute(home, system) ? new(Join(system, home!, ".local", "share", AppName), "~/.local/share", false) : null;
        }
    }

    private static string HomeVariable(DesktopSystem system) => system == DesktopSystem.Windows ? "APPDATA" : "HOME";

    private static bool IsAbsolute(string? path, DesktopSystem system)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (system != DesktopSystem.Windows) return path.StartsWith('/');
        return path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    /// <summary>Joins with the target system's separator, so the rules can be checked on any machine.</summary>
    private static string Join(DesktopSystem system, params string[] parts)
    {
        var separator = system == DesktopSystem.Windows ? '\\' : '/';
        var joined = parts[0].TrimEnd('/', separator);
        for (var i = 1; i < parts.Length; i++) joined += separator + parts[i];
        return joined;
    }
}
