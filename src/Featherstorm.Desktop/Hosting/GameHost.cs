using Featherstorm.Autoplay.Soak;
using Featherstorm.Desktop.Autoplay;
using Featherstorm.Desktop.Bench;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Localization;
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
        // Tried first, since without a display no window can show any other problem; it is told when a window would open.
        var noDisplay = options.Headless ? null : DisplayCheck.Problem();
        DataFolderChoice folder;
        try
        {
            folder = options.Autoplay ? AutoplayDataFolder.Resolve(options.DataDir) : DataFolder.Resolve(options.DataDir);
        }
        catch (NoDataFolderException ex)
        {
            return StartupProblem.Report(ex.Message, ExitCodes.UsageError, options, canShowWindow: noDisplay == null);
        }
        try
        {
            return RunInFolder(options, folder, noDisplay);
        }
        finally
        {
            if (folder.RemoveAfterRun) AutoplayDataFolder.RemoveAfterRun(folder.Path, options.KeepData);
        }
    }

    private static int RunInFolder(LaunchOptions options, DataFolderChoice folder, string? noDisplay)
    {
        try
        {
            if (folder.RemoveAfterRun) CreateFreshFolder(folder.Path);
            else Directory.CreateDirectory(folder.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return StartupProblem.Report($"Cannot use the data folder {folder.Path}: {ex.Message}", ExitCodes.Failed, options, canShowWindow: noDisplay == null);
        }

        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(folder.Path);
        }
        catch (DataFolderLockException ex)
        {
            // Nothing is written to the folder, not even to the log: it belongs to the copy that holds it.
            return StartupProblem.Report(ex.Message, ex.InUse ? ExitCodes.AlreadyRunning : ExitCodes.Failed, options, canShowWindow: noDisplay == null);
        }
        using (folderLock)
        {
            using var log = SerilogLog.Create(folder.Path);
            log.Info($"Featherstorm {LaunchCommand.Version} starting; data folder {folder.Path} (from {folder.Reason}).");
            try
            {
                return RunGame(options, folder.Path, log, noDisplay);
            }
            catch (Exception ex)
            {
                log.Error($"The game stopped on an unexpected error: {ex}");
                return ExitCodes.Failed;
            }
        }
    }

    /// <summary>A folder for this run alone, readable by this user only; one that is already there is not adopted.</summary>
    private static void CreateFreshFolder(string path)
    {
        if (Directory.Exists(path) || File.Exists(path)) throw new IOException("it exists already, so it is not a fresh folder");
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    // noDisplay: why no window can open (null when one can); it is told once the command line's own mistakes are.
    private static int RunGame(LaunchOptions options, string dataFolder, SerilogLog log, string? noDisplay)
    {
        var seed = options.Seed ?? SeedFromClock();
        // An autoplay run counts the error lines of everything it runs, the leaderboard service included.
        var soakLog = options.Autoplay ? new SoakLog(log) : null;
        ILog gameLog = soakLog ?? (ILog)log;
        using var leaderboard = LeaderboardSetup.PrepareOrExplain(options.Leaderboard, dataFolder, gameLog, out var refused);
        if (leaderboard == null)
            return noDisplay == null ? StartupProblem.Show(refused!, ExitCodes.UsageError, options, dataFolder, log) : ExitCodes.UsageError;
        using var http = new DotNetHttpClient();
        using var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = gameLog,
            // An option's bad value falls back alone; one bad progress value still keeps the whole file aside.
            Settings = new FileSettingsStore(Path.Combine(dataFolder, "settings.json"), gameLog, TimeProvider.System, lenientPrefixes: FeatherstormGame.LenientSettingsPrefixes),
            Http = http,
            CatchComponentExceptions = true,
        });
        if (!SceneIndex.Exists(options.Scene))
        {
            log.Error($"There is no scene {options.Scene}; use --scene 0 (main menu) or --scene 1 (game).");
            return ExitCodes.UsageError;
        }
        if (options.FrameCap is { } asked && GameOptions.FrameCapIndex(asked) < 0)
        {
            log.Error($"--frame-cap is one of {string.Join(", ", GameOptions.FrameCaps)} (0: no cap), not {asked}.");
            return ExitCodes.UsageError;
        }
        if (noDisplay != null)
        {
            log.Error(noDisplay);
            return ExitCodes.NoDisplay;
        }
        // The content (pixel art, synthesized sounds, templates) and the first scene are built on a worker while
        // this thread opens the window: Raylib wants the main thread, and building the game needs none of Raylib.
        // The window's saved choices are read first; until the worker is done, only it touches the engine.
        var windowStart = WindowKeeper.ReadStart(options, engine.Settings);
        // Before anything is built: the scenes take their texts from the UI culture.
        var language = LanguageChoice.Apply(options, engine.Settings);
        gameLog.Info($"Interface language: {language.Code}.");
        // The revive's video plays the run's recording on a game of its own, into the window once it is open.
        var clips = new WindowRunClips(engine.Settings, () => engine.Audio.SessionMuted, gameLog);
        var building = Task.Run(() =>
        {
            var content = FeatherstormGame.Install(engine, new GameConfig
            {
                Version = LaunchCommand.Version,
                Leaderboard = leaderboard.Settings,
                LeaderboardStarting = leaderboard.Ready,
                LeaderboardIsLocal = leaderboard.IsLocal,
                AdsAlwaysFail = options.AdsFail,
                Replays = new ReplayLibrary(Path.Combine(dataFolder, "replays")),
                TestSwitches = TestSwitchesOf(options),
                LanguageChosen = GameLanguages.Apply,
            });
            engine.Ads = LastMomentsVideoService.ForGame(engine, content, clips);
            // The flags hold for this run only; the saved choices stay as the player left them.
            engine.Audio.SessionMuted = options.Mute;
            if (options.Fullscreen) engine.Window.Fullscreen = true;
            if (options.Windowed) engine.Window.Fullscreen = false;
            if (options.IntegerScaling is { } whole) engine.Window.IntegerScaling = whole;
            if (options.FrameCap is { } cap) engine.Window.FrameCap = cap;
            if (options.Monitor is { } screen) engine.Window.Monitor = screen;
            BenchStartScore.Apply(engine, options.StartScore);
            BenchNight.Apply(engine, options.Night);
            BenchOptionsPage.Apply(engine, options.OptionsPage);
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
            clips.Window = window;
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
            ? new AutoplayRun(engine, soakLog, seed, Path.Combine(dataFolder, "settings.json"), dataFolder, steady: options.StartScore != null, leaderboard.Ready)
            : null;
        // The player's window can watch a kept replay; without a window the frames go nowhere.
        IFrameSurface screen = window != null ? new ReplayWatching(window, log, dataFolder) : new HeadlessSurface();
        // The game's own leaderboard starts once the first frame is on screen; the menu shows "Fetching..." till then.
        using (var surface = Surfaces(screen, options, log, autoplay, afterFirstFrame: leaderboard.StartInBackground))
        {
            var frames = FrameLoop.Run(engine, surface, options.FrameLimit);
            log.Info($"Ran {frames} frames.");
            // However the frames stopped (the window closed, the frame or time limit), a run still going ends here, so
            // its replay holds the frames it really had: anything after (the board settling) is no part of it.
            engine.FindObjectOfType<RunTape>()?.Finish(RunEnding.Left);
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

    /// <summary>The switches that begin a run as no player's begins; its replay says so, and it is never sent as proof.</summary>
    internal static TestSwitches TestSwitchesOf(LaunchOptions options) =>
        (options.StartScore != null ? TestSwitches.StartScore : TestSwitches.None)
        | (options.Night ? TestSwitches.Night : TestSwitches.None)
        | (options.Scene == SceneIndex.Game ? TestSwitches.StraightIntoRun : TestSwitches.None);

    private static int SeedFromClock() => (int)(DateTime.UtcNow.Ticks % int.MaxValue);
}
