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
    /// <exception cref="LeaderboardConfigurationException">The configured settings are incomplete or malformed.</exception>
    public static async Task<LeaderboardSetup> StartAsync(LeaderboardValues flags, string dataFolder, ILog log,
        Func<string, string?>? environment = null, string? programFolder = null)
    {
        var remote = LeaderboardConfiguration.Resolve(flags, environment ?? Environment.GetEnvironmentVariable, programFolder ?? AppContext.BaseDirectory);
        if (remote != null)
        {
            log.Info($"Leaderboard: {remote.BaseUrl}");
            return new LeaderboardSetup(Paced(remote), null);
        }
        try
        {
            var local = await LeaderboardServer.StartAsync(LeaderboardServerOptions.ForDataFolder(dataFolder, new LeaderboardLogBridge(log))).ConfigureAwait(false);
            log.Info($"Leaderboard: this computer's own at {local.BaseAddress} (scores in {local.DatabasePath})");
            return new LeaderboardSetup(Paced(new LeaderboardSettings(local.BaseAddress.ToString(), local.PrivateCode, local.PublicCode)), local);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // The service's messages never carry the write code.
            log.Error($"Leaderboard: the local service could not start, so there is no leaderboard this run: {ex.Message}");
            return new LeaderboardSetup(null, null);
        }
    }

    /// <summary>The client paces its requests by the real clock, also when a headless run races through game time.</summary>
    private static LeaderboardSettings Paced(LeaderboardSettings settings) =>
        new(settings.BaseUrl, settings.WriteCode, settings.ReadCode) { WallClock = TimeProvider.System };

    /// <summary><see cref="StartAsync"/> for a host that starts up synchronously.</summary>
    public static LeaderboardSetup Start(LeaderboardValues flags, string dataFolder, ILog log) =>
        StartAsync(flags, dataFolder, log).GetAwaiter().GetResult();

    /// <summary>
    /// <see cref="Start"/>, or, when the configured settings are unusable, logs what is wrong and returns null:
    /// the host then stops rather than quietly playing on a board the player did not ask for.
    /// </summary>
    public static LeaderboardSetup? StartOrExplain(LeaderboardValues flags, string dataFolder, ILog log)
    {
        try
        {
            return Start(flags, dataFolder, log);
        }
        catch (LeaderboardConfigurationException ex)
        {
            log.Error("Leaderboard settings: " + ex.Message);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server != null) await server.StopAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
