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
    private LeaderboardServer? server;

    /// <summary>A local service not yet started (see <see cref="Prepare"/>): how to start it.</summary>
    private readonly Func<Task<LeaderboardSetup>>? startLocal;
    private readonly TaskCompletionSource<LeaderboardSettings?> ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? starting;
    private readonly ILog? log;

    private LeaderboardSetup(LeaderboardSettings? settings, LeaderboardServer? server)
    {
        Settings = settings == null ? null : Paced(settings);
        this.server = server;
        ready.SetResult(Settings);
    }

    /// <summary>The client paces its requests by the real clock, also when a headless run races through game time.</summary>
    private static LeaderboardSettings Paced(LeaderboardSettings settings) =>
        new(settings.BaseUrl, settings.WriteCode, settings.ReadCode) { WallClock = TimeProvider.System };

    private LeaderboardSetup(Func<Task<LeaderboardSetup>> startLocal, ILog log)
    {
        this.startLocal = startLocal;
        this.log = log;
    }

    /// <summary>
    /// The settings once the board can be used: at once for a configured service, once the local service
    /// answers for the game's own (after <see cref="StartInBackground"/>); null when it could not start.
    /// </summary>
    public Task<LeaderboardSettings?> Ready => ready.Task;

    /// <summary>
    /// What the game is handed as <see cref="GameConfig.Leaderboard"/>; null when the local service could not
    /// start, or (see <see cref="Prepare"/>) has not started yet.
    /// </summary>
    public LeaderboardSettings? Settings { get; }

    /// <summary>The game runs its own leaderboard in this process (or will, once started).</summary>
    public bool IsLocal => server != null || startLocal != null;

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
        var remote = ResolveRemote(flags, dataFolder, log, environment, fileFolder);
        return remote != null ? new LeaderboardSetup(remote, null) : await StartLocalAsync(dataFolder, log).ConfigureAwait(false);
    }

    /// <summary>The configured board, logged with its address masked; null when none is configured.</summary>
    private static LeaderboardSettings? ResolveRemote(LeaderboardValues flags, string dataFolder, ILog log,
        Func<string, string?>? environment, string? fileFolder)
    {
        var searchFolders = fileFolder != null ? [fileFolder] : LeaderboardConfiguration.SearchFolders(dataFolder);
        if (LeaderboardConfiguration.FindFile(searchFolders) is { } file) log.Info($"Leaderboard settings file: {file}");
        var remote = LeaderboardConfiguration.Resolve(flags, environment ?? Environment.GetEnvironmentVariable, searchFolders);
        if (remote != null) log.Info($"Leaderboard: {SecretText.Url(remote.BaseUrl)}");
        return remote;
    }

    private static async Task<LeaderboardSetup> StartLocalAsync(string dataFolder, ILog log)
    {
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
            return new LeaderboardSetup((LeaderboardSettings?)null, null);
        }
    }

    /// <summary>
    /// Resolves the settings now but leaves the local service (Kestrel and SQLite take a good part of the
    /// start-up) for <see cref="StartInBackground"/>, so the window need not wait for it. A configured service
    /// is <see cref="Ready"/> at once.
    /// </summary>
    /// <param name="flags">The values given on the command line.</param>
    /// <param name="dataFolder">Where the local service keeps its scores and codes (and a leaderboard.json is looked for).</param>
    /// <param name="log">The game's log.</param>
    /// <param name="environment">Reads the environment variables; the process's own when null.</param>
    /// <param name="fileFolder">The one folder searched for leaderboard.json (tests); null searches the working folder, the data folder and the program's folder.</param>
    /// <exception cref="LeaderboardConfigurationException">The configured settings are incomplete or malformed.</exception>
    public static LeaderboardSetup Prepare(LeaderboardValues flags, string dataFolder, ILog log,
        Func<string, string?>? environment = null, string? fileFolder = null)
    {
        var remote = ResolveRemote(flags, dataFolder, log, environment, fileFolder);
        return remote != null ? new LeaderboardSetup(remote, null) : new LeaderboardSetup(() => StartLocalAsync(dataFolder, log), log);
    }

    /// <summary>
    /// <see cref="Prepare"/>, or, when the configured settings are unusable, logs what is wrong and returns null:
    /// the host then stops rather than quietly playing on a board the player did not ask for.
    /// </summary>
    /// <param name="flags">The values given on the command line.</param>
    /// <param name="dataFolder">Where the local service keeps its scores and codes.</param>
    /// <param name="log">The game's log.</param>
    /// <param name="refused">The message logged when the settings are refused (for the error screen).</param>
    public static LeaderboardSetup? PrepareOrExplain(LeaderboardValues flags, string dataFolder, ILog log, out string? refused)
    {
        try
        {
            refused = null;
            return Prepare(flags, dataFolder, log);
        }
        catch (LeaderboardConfigurationException ex)
        {
            refused = "Leaderboard settings: " + ex.Message;
            log.Error(refused);
            return null;
        }
    }

    /// <summary>Starts a prepared local service on a worker thread; <see cref="Ready"/> completes when it answers. Once only; nothing for a configured service.</summary>
    public void StartInBackground()
    {
        if (startLocal == null || starting != null) return;
        starting = Task.Run(async () =>
        {
            try
            {
                var started = await startLocal().ConfigureAwait(false);
                server = started.server;
                ready.SetResult(started.Settings);
            }
            catch (Exception ex)
            {
                // The expected faults already come back as a setup without settings; whatever else goes wrong,
                // the game must hear that there is no board rather than wait for one.
                log?.Error($"Leaderboard: the local service could not start, so there is no leaderboard this run: {ex.Message}");
                ready.TrySetResult(null);
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (starting != null)
        {
            // A service still starting is let finish, so it can be stopped rather than left running.
            await starting.ConfigureAwait(false);
        }
        if (server != null) await server.StopAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
