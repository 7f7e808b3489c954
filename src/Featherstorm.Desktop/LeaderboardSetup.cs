using Featherstorm.Game;
using Featherstorm.Game.Online;
using Featherstorm.Leaderboard;
using Featherstorm.Platform;

namespace Featherstorm.Desktop;

/// <summary>
/// The leaderboard the game talks to for this run. A remote one when configured (see
/// <see cref="LeaderboardConfiguration"/>); otherwise the same service runs inside the game on loopback, with
/// its scores and its per-installation codes kept in the data folder, so registration, uploads and the list
/// work on a fresh machine. Dispose it when the game ends: that stops the local service.
/// </summary>
public sealed class LeaderboardSetup : IAsyncDisposable, IDisposable
{
    private readonly LeaderboardServer? server;

    private LeaderboardSetup(LeaderboardSettings? settings, LeaderboardServer? server)
    {
        Settings = settings;
        this.server = server;
    }

    /// <summary>What the game is handed as <see cref="GameConfig.Leaderboard"/>; null when the local service could not start.</summary>
    public LeaderboardSettings? Settings { get; }

    /// <summary>The game runs its own leaderboard in this process.</summary>
    public bool IsLocal => server != null;

    /// <summary>
    /// Resolves the settings and, when none are given, starts the local service. A local service that cannot
    /// start (say, a damaged codes file) is logged and leaves the game without a leaderboard rather than
    /// without a game.
    /// </summary>
    /// <param name="flags">The values given on the command line.</param>
    /// <param name="dataFolder">Where the local service keeps its scores and codes (and a leaderboard.json is looked for).</param>
    /// <param name="log">The game's log.</param>
    /// <param name="environment">Reads the environment variables; the process's own when null.</param>
    /// <param name="fileFolder">The one folder searched for leaderboard.json (tests); null searches the working folder, the data folder and the program's folder.</param>
    /// <exception cref="LeaderboardConfigurationException">The configured settings are incomplete or malformed.</exception>
    public static async Task<LeaderboardSetup> StartAsync(LeaderboardValues flags, string dataFolder, ILog log,
        Func<string, string?>? environment = null, string? fileFolder = null)
    {
        var searchFolders = fileFolder != null ? [fileFolder] : LeaderboardConfiguration.SearchFolders(dataFolder);
        if (LeaderboardConfiguration.FindFile(searchFolders) is { } file) log.Info($"Leaderboard settings file: {file}");
        var remote = LeaderboardConfiguration.Resolve(flags, environment ?? Environment.GetEnvironmentVariable, searchFolders);
        if (remote != null)
        {
            log.Info($"Leaderboard: {SecretText.Url(remote.BaseUrl)}");
            return new LeaderboardSetup(remote, null);
        }
        try
        {
            var local = await LeaderboardServer.StartAsync(LeaderboardServerOptions.ForDataFolder(dataFolder, new LeaderboardLogBridge(log))).ConfigureAwait(false);
            log.Info($"Leaderboard: this computer's own at {local.BaseAddress} (scores in {local.DatabasePath})");
            return new LeaderboardSetup(new LeaderboardSettings(local.BaseAddress.ToString(), local.PrivateCode, local.PublicCode), local);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // The service's messages never carry the write code.
            log.Error($"Leaderboard: the local service could not start, so there is no leaderboard this run: {ex.Message}");
            return new LeaderboardSetup(null, null);
        }
    }

    /// <summary><see cref="StartAsync"/> for a host that starts up synchronously.</summary>
    public static LeaderboardSetup Start(LeaderboardValues flags, string dataFolder, ILog log) =>
        StartAsync(flags, dataFolder, log).GetAwaiter().GetResult();

    /// <summary>
    /// <see cref="Start"/>, or, when the configured settings are unusable, logs what is wrong and returns null:
    /// the host then stops rather than quietly playing on a board the player did not ask for.
    /// </summary>
    /// <param name="flags">The values given on the command line.</param>
    /// <param name="dataFolder">Where the local service keeps its scores and codes.</param>
    /// <param name="log">The game's log.</param>
    /// <param name="refused">The message logged when the settings are refused (for the error screen).</param>
    public static LeaderboardSetup? StartOrExplain(LeaderboardValues flags, string dataFolder, ILog log, out string? refused)
    {
        try
        {
            refused = null;
            return Start(flags, dataFolder, log);
        }
        catch (LeaderboardConfigurationException ex)
        {
            refused = "Leaderboard settings: " + ex.Message;
            log.Error(refused);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server != null) await server.StopAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
