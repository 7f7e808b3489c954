using Featherstorm.Desktop.Autoplay;
using Featherstorm.Desktop.Bench;
using Featherstorm.Desktop.Soak;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game;
using Featherstorm.Game.Ads.House;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>Starts the game from launch options: data folder, log, engine and game, the window, the frame loop; and tears it all down.</summary>
internal static class GameHost
{
    public static int Run(LaunchOptions options)
    {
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

    // noDisplay: why no window can open (null when one can); it is told when the window would open.
    private static int RunGame(LaunchOptions options, string dataFolder, SerilogLog log, string? noDisplay)
    {
        var seed = options.Seed ?? SeedFromClock();
        // An autoplay run counts the error lines of everything it runs, the leaderboard service included.
        var soakLog = options.Autoplay ? new SoakLog(log) : null;
        ILog gameLog = soakLog ?? (ILog)log;
        using var leaderboard = LeaderboardSetup.StartOrExplain(options.Leaderboard, dataFolder, gameLog, out var refused);
        if (leaderboard == null)
            return noDisplay == null ? StartupProblem.Show(refused!, ExitCodes.UsageError, options, dataFolder, log) : ExitCodes.UsageError;
        using var http = new DotNetHttpClient();
        using var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Log = gameLog,
            // An option's bad value falls back alone; one bad progress value still keeps the whole file aside.
            Settings = new FileSettingsStore(Path.Combine(dataFolder, "settings.json"), gameLog, lenientPrefix: OptionKeys.Prefix),
            Http = http,
            CatchComponentExceptions = true,
        });
        var content = FeatherstormGame.Install(engine, new GameConfig { Version = LaunchCommand.Version, Leaderboard = leaderboard.Settings, AdsAlwaysFail = options.AdsFail });
        engine.Ads = HouseVideoService.ForGame(engine, content);
        // The flags hold for this run only; the saved choices stay as the player left them.
        engine.Audio.SessionMuted = options.Mute;
        if (options.Fullscreen) engine.Window.Fullscreen = true;
        if (options.Windowed) engine.Window.Fullscreen = false;
        BenchStartScore.Apply(engine, options.StartScore);
        if (!TryLoadScene(engine, options.Scene, log)) return ExitCodes.UsageError;
        log.Info($"Scene {options.Scene} ({engine.CurrentSceneName}) loaded with seed {seed}.");

        var autoplay = soakLog != null
            ? new AutoplayRun(engine, soakLog, seed, Path.Combine(dataFolder, "settings.json"), dataFolder, steady: options.StartScore != null)
            : null;
        if (noDisplay != null)
        {
            log.Error(noDisplay);
            return ExitCodes.NoDisplay;
        }
        var window = options.Headless ? null : new GameWindow(options, dataFolder, log, engine.Settings);
        // The surfaces wrap each other and dispose inwards; the window is closed by the innermost.
        IFrameSurface surface = window != null ? new BenchFirstFrame(window, log) : new HeadlessSurface();
        if (autoplay != null) surface = autoplay.Wrap(surface);
        if (options.BenchDrawSeconds is { } benchSeconds) surface = new BenchDrawSurface(surface, benchSeconds, log);
        using (surface)
        {
            var frames = FrameLoop.Run(engine, surface, options.FrameLimit);
            log.Info($"Ran {frames} frames.");
            if (options.ScreenshotPath != null) window?.SaveWindowPicture(options.ScreenshotPath);
        }
        return autoplay?.Finish() ?? ExitCodes.Ok;
    }

    private static bool TryLoadScene(Engine engine, int scene, ILog log)
    {
        try
        {
            engine.LoadSceneNow(scene);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            log.Error($"There is no scene {scene}; use --scene 0 (main menu) or --scene 1 (game).");
            return false;
        }
    }

    private static int SeedFromClock() => (int)(DateTime.UtcNow.Ticks % int.MaxValue);
}
