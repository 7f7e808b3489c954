using Featherstorm.Autoplay.Soak;
using Featherstorm.Desktop.Autoplay;
using Featherstorm.Desktop.Bench;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game;
using Featherstorm.Game.Ads.House;
using Featherstorm.Game.Content;
using Featherstorm.Game.Options;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>Starts the game from launch options: data folder, log, engine and game, the window, the frame loop; and tears it all down.</summary>
internal static class GameHost
{
    public static int Run(LaunchOptions options)
    {
        // A replay check needs no data folder, log file or board: it plays the file's run in memory and prints.
        if (options.ReplayPath != null) return ReplayCheck.Run(options.ReplayPath, Console.Out, Console.Error);
        var folder = options.Autoplay ? AutoplayDataFolder.Resolve(options.DataDir) : DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(folder.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot use the data folder {folder.Path}: {ex.Message}");
            return ExitCodes.Failed;
        }

        using var log = SerilogLog.Create(folder.Path);
        log.Info($"Featherstorm {LaunchCommand.Version} starting; data folder {folder.Path} (from {folder.Reason}).");
        if (folder.IsFallback) log.Info($"The data folder {folder.Path} is temporary: settings may not survive a restart.");

        var noDisplay = options.Headless ? null : DisplayCheck.Problem(Environment.GetEnvironmentVariable, DataFolder.CurrentSystem);
        if (noDisplay != null)
        {
            log.Error(noDisplay);
            return ExitCodes.NoDisplay;
        }

        try
        {
            return RunGame(options, folder.Path, log);
        }
        catch (Exception ex)
        {
            log.Error($"The game stopped on an unexpected error: {ex}");
            return ExitCodes.Failed;
        }
    }

    private static int RunGame(LaunchOptions options, string dataFolder, SerilogLog log)
    {
        var seed = options.Seed ?? SeedFromClock();
        // An autoplay run counts the error lines of everything it runs, the leaderboard service included.
        var soakLog = options.Autoplay ? new SoakLog(log) : null;
        ILog gameLog = soakLog ?? (ILog)log;
        using var leaderboard = LeaderboardSetup.PrepareOrExplain(options.Leaderboard, dataFolder, gameLog);
        if (leaderboard == null) return ExitCodes.UsageError;
        using var http = new DotNetHttpClient();
        using var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = gameLog,
            // An option's bad value falls back alone; one bad progress value still keeps the whole file aside.
            Settings = new FileSettingsStore(Path.Combine(dataFolder, "settings.json"), gameLog, TimeProvider.System, lenientPrefix: OptionKeys.Prefix),
            Http = http,
            CatchComponentExceptions = true,
        });
        if (!SceneIndex.Exists(options.Scene))
        {
            log.Error($"There is no scene {options.Scene}; use --scene 0 (main menu) or --scene 1 (game).");
            return ExitCodes.UsageError;
        }
        // The content (pixel art, synthesized sounds, templates) and the first scene are built on a worker while
        // this thread opens the window: Raylib wants the main thread, and building the game needs none of Raylib.
        // The window's saved choices are read first; until the worker is done, only it touches the engine.
        var windowStart = WindowKeeper.ReadStart(options, engine.Settings);
        var building = Task.Run(() =>
        {
            var content = FeatherstormGame.Install(engine, new GameConfig
            {
                Version = LaunchCommand.Version,
                Leaderboard = leaderboard.Settings,
                LeaderboardStarting = leaderboard.Ready,
                AdsAlwaysFail = options.AdsFail,
                Replays = new ReplayLibrary(Path.Combine(dataFolder, "replays")),
            });
            engine.Ads = HouseVideoService.ForGame(engine, content);
            // The flags hold for this run only; the saved choices stay as the player left them.
            engine.Audio.SessionMuted = options.Mute;
            if (options.Fullscreen) engine.Window.Fullscreen = true;
            if (options.Windowed) engine.Window.Fullscreen = false;
            BenchStartScore.Apply(engine, options.StartScore);
            BenchNight.Apply(engine, options.Night);
            engine.LoadSceneNow(options.Scene);
            return content;
        });
        GameWindow? window = null;
        try
        {
            window = options.Headless ? null : new GameWindow(options, dataFolder, log, engine.Settings, windowStart);
            var art = building.GetAwaiter().GetResult().Art;
            // The icon is drawn from the game's art, so it goes on once the worker has built it, before the first frame.
            if (window != null) WindowIcon.Apply(art);
        }
        catch
        {
            window?.Dispose();
            // The engine is disposed on the way out: the worker must be done with it first.
            Task.WaitAny(building);
            throw;
        }
        log.Info($"Scene {options.Scene} ({engine.CurrentSceneName}) loaded with seed {seed}.");

        var autoplay = soakLog != null
            ? new AutoplayRun(engine, soakLog, seed, Path.Combine(dataFolder, "settings.json"), dataFolder, steady: options.StartScore != null)
            : null;
        // The player's window can watch a kept replay; without a window the frames go nowhere.
        IFrameSurface screen = window != null ? new ReplayWatching(window, log, dataFolder) : new HeadlessSurface();
        // The game's own leaderboard starts once the first frame is on screen; the menu shows "Fetching..." till then.
        using (var surface = Surfaces(screen, options, log, autoplay, afterFirstFrame: leaderboard.StartInBackground))
        {
            var frames = FrameLoop.Run(engine, surface, options.FrameLimit);
            log.Info($"Ran {frames} frames.");
            if (options.ScreenshotPath != null) window?.SaveWindowPicture(engine, options.ScreenshotPath);
        }
        return autoplay?.Finish() ?? ExitCodes.Ok;
    }

    /// <summary>
    /// What the frames go through: the window (or the headless surface), the work that waits for the first picture,
    /// then only what the options ask for: the benchmarks' timers and the bot's hands. The surfaces wrap each other
    /// and dispose inwards; the window is closed by the innermost.
    /// </summary>
    internal static IFrameSurface Surfaces(IFrameSurface screen, LaunchOptions options, ILog log, AutoplayRun? autoplay, Action afterFirstFrame)
    {
        var surface = screen;
        if (options.BenchStartup) surface = new BenchFirstFrame(surface, log);
        surface = new AfterFirstFrame(surface, afterFirstFrame);
        if (autoplay != null) surface = autoplay.Wrap(surface);
        if (options.BenchDrawSeconds is { } benchSeconds) surface = new BenchDrawSurface(surface, benchSeconds, log);
        return surface;
    }

    private static int SeedFromClock() => (int)(DateTime.UtcNow.Ticks % int.MaxValue);
}
