using System.Globalization;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game.Localization;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Tells the player why the game stops before it starts: on the console, and, for a windowed launch, in a small
/// error window (a double-clicked game has no console to read).
/// </summary>
internal static class StartupProblem
{
    /// <summary>A problem found before the log exists: the console and the window say it.</summary>
    /// <returns><paramref name="exitCode"/>, for the caller to exit with.</returns>
    public static int Report(string message, int exitCode, LaunchOptions options, bool canShowWindow)
    {
        Console.Error.WriteLine(message);
        if (!canShowWindow || options.Headless) return exitCode;
        GameLanguages.Apply(LanguageChoice.ForProblem(options.Language, dataFolder: null, CultureInfo.CurrentUICulture));
        ErrorScreen.Show(message, logFolder: null, options, NullLog.Instance);
        return exitCode;
    }

    /// <summary>A problem already logged: the window shows it too, with where the log is.</summary>
    /// <returns><paramref name="exitCode"/>, for the caller to exit with.</returns>
    public static int Show(string message, int exitCode, LaunchOptions options, string dataFolder, ILog log)
    {
        if (options.Headless) return exitCode;
        GameLanguages.Apply(LanguageChoice.ForProblem(options.Language, dataFolder, CultureInfo.CurrentUICulture));
        ErrorScreen.Show(message, SerilogLog.LogFolder(dataFolder), options, log);
        return exitCode;
    }
}
