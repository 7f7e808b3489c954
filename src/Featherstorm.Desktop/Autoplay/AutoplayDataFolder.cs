using System.Security.Cryptography;
using Featherstorm.Desktop.Startup;

namespace Featherstorm.Desktop.Autoplay;

/// <summary>
/// Where an autoplay run keeps its data. The bot spends stars, buys skins and registers a name, so unless a
/// folder is named (--data-dir or FEATHERSTORM_DATA_DIR) it plays in a fresh folder under the temporary
/// directory and leaves the player's own save alone. That folder is the run's alone and is removed when the run
/// ends, unless --keep-data asks to keep it (to look into a failed soak).
/// </summary>
internal static class AutoplayDataFolder
{
    private const string RandomAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public static DataFolderChoice Resolve(string? flag) => Resolve(flag, Environment.GetEnvironmentVariable, Path.GetTempPath(), DateTime.UtcNow);

    public static DataFolderChoice Resolve(string? flag, Func<string, string?> environment, string tempDirectory, DateTime now)
    {
        if (!string.IsNullOrWhiteSpace(flag) || !string.IsNullOrWhiteSpace(environment(DataFolder.EnvironmentVariable)))
            return DataFolder.Resolve(flag, environment, DataFolder.CurrentSystem);
        // The random tail keeps the name out of reach of anyone who would make the folder first.
        var name = $"featherstorm-autoplay-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}-{RandomNumberGenerator.GetString(RandomAlphabet, 10)}";
        return new DataFolderChoice(Path.Combine(tempDirectory, name), "--autoplay without a data folder: a fresh one, so the player's save is untouched", RemoveAfterRun: true);
    }

    /// <summary>Removes the run's own folder when it ends (its log too: the console had every line), unless asked to keep it.</summary>
    public static void RemoveAfterRun(string path, bool keep)
    {
        if (!Directory.Exists(path)) return;
        if (keep)
        {
            Console.WriteLine($"Kept the run's data folder {path}.");
            return;
        }
        try
        {
            Directory.Delete(path, recursive: true);
            Console.WriteLine($"Removed the run's data folder {path} (--keep-data keeps it).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the run's data folder {path}: {ex.Message}");
        }
    }
}
