namespace Featherstorm.Desktop.Startup;

/// <summary>The desktop systems whose data-folder conventions the game follows.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>
/// The chosen data folder and why it was chosen (logged at start). <paramref name="RemoveAfterRun"/>: a fresh
/// folder made for this run alone, removed when it ends.
/// </summary>
internal sealed record DataFolderChoice(string Path, string Reason, bool RemoveAfterRun = false);

/// <summary>No data folder can be chosen; the message tells the player how to name one.</summary>
internal sealed class NoDataFolderException(string message) : Exception(message);

/// <summary>
/// Finds the folder for settings, logs and screenshots: the --data-dir flag, else FEATHERSTORM_DATA_DIR,
/// else the platform's convention. Without a home folder there is none: it never falls back to the working
/// directory, nor to a shared, predictable folder under the temporary directory that another user could
/// read or plant first; the player is asked to name one.
/// </summary>
internal static class DataFolder
{
    public const string AppName = "Featherstorm";
    public const string EnvironmentVariable = "FEATHERSTORM_DATA_DIR";

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The choice for this process.</summary>
    /// <exception cref="NoDataFolderException">No folder is named and no home folder is known.</exception>
    public static DataFolderChoice Resolve(string? flag) => Resolve(flag, Environment.GetEnvironmentVariable, CurrentSystem);

    /// <exception cref="NoDataFolderException">No folder is named and no home folder is known.</exception>
    public static DataFolderChoice Resolve(string? flag, Func<string, string?> environment, DesktopSystem system)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return new(System.IO.Path.GetFullPath(flag), "--data-dir");
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return new(System.IO.Path.GetFullPath(fromEnvironment), EnvironmentVariable);

        return Conventional(environment, system) ?? throw new NoDataFolderException(
            $"No home folder is known ({HomeVariable(system)} is not set), so there is no private place to keep your progress. " +
            $"Start the game with --data-dir DIR, or set {EnvironmentVariable}, to choose a folder.");
    }

    private static DataFolderChoice? Conventional(Func<string, string?> environment, DesktopSystem system)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA");
                return IsAbsolute(appData, system) ? new(Join(system, appData!, AppName), "%APPDATA%") : null;
            case DesktopSystem.MacOS:
                var macHome = environment("HOME");
                return IsAbsolute(macHome, system) ? new(Join(system, macHome!, "Library", "Application Support", AppName), "~/Library/Application Support") : null;
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                if (IsAbsolute(xdg, system)) return new(Join(system, xdg!, AppName), "$XDG_DATA_HOME");
                var home = environment("HOME");
                return IsAbsolute(home, system) ? new(Join(system, home!, ".local", "share", AppName), "~/.local/share") : null;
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
