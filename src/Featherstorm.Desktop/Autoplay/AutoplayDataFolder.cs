using Featherstorm.Desktop.Startup;

namespace Featherstorm.Desktop.Autoplay;

/// <summary>
/// Where an autoplay run keeps its data. The bot spends stars, buys skins and registers a name, so unless a
/// folder is named (--data-dir or FEATHERSTORM_DATA_DIR) it plays in a fresh folder under the temporary
/// directory and leaves the player's own save alone. The folder stays afterwards, with the run's log in it.
/// </summary>
internal static class AutoplayDataFolder
{
    public static DataFolderChoice Resolve(string? flag) => Resolve(flag, Environment.GetEnvironmentVariable, Path.GetTempPath(), DateTime.UtcNow);

    public static DataFolderChoice Resolve(string? flag, Func<string, string?> environment, string tempDirectory, DateTime now)
    {
        if (!string.IsNullOrWhiteSpace(flag) || !string.IsNullOrWhiteSpace(environment(DataFolder.EnvironmentVariable)))
            return DataFolder.Resolve(flag, environment, DataFolder.CurrentSystem, tempDirectory);
        var name = $"featherstorm-autoplay-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}";
        return new DataFolderChoice(Path.Combine(tempDirectory, name), "--autoplay without a data folder: a fresh one, so the player's save is untouched", false);
    }
}
