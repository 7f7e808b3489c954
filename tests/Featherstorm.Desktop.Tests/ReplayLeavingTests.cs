using System.Globalization;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game;
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Leaving a watched replay with Escape, in a real window opened in this process: the host's own window, replay
/// watching and input reading, with the key put into Raylib's input state as the window system's events put it
/// there. The key goes down when the log says the replay is being watched, so nothing waits on a clock.
/// </summary>
[Collection(nameof(InProcessWindow))]
public sealed class ReplayLeavingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-leaving-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The Escape that leaves the replay is the replay's: the main menu's input of that frame holds no Escape press and
    /// its "Quit Featherstorm?" stays closed. The next Escape, pressed for the menu, does open it (the menu was
    /// listening all along).
    /// </summary>
    [WindowFact]
    public void The_escape_that_leaves_a_replay_does_not_reach_the_main_menu()
    {
        var kept = RecordARun();

        var log = new ActOnLog();
        log.On(line => line.StartsWith("Watching the replay", StringComparison.Ordinal), () => Raylib.PlayAutomationEvent(ActOnLog.Key(ActOnLog.KeyDown, KeyboardKey.Escape)));
        using var engine = MainMenu(log);
        using var surface = Window(engine, log);
        try
        {
            // As "Best run" asks: the next frame's input reading plays the replay until Escape leaves it.
            engine.Window.Request(new WatchReplayRequest(kept));
            surface.BeforeStep(engine);
            Assert.Contains(log.Lines, l => l.StartsWith("Left the replay", StringComparison.Ordinal));
            Assert.True(log.Fired, "the key never went down");
            Assert.False(engine.Input.WasPressed(Key.Escape), "the Escape that left the replay is also the menu's press");
            Frame(engine, surface, readInput: false);
            Assert.False(QuitAsked(engine), "the menu asks to quit");

            // Let go of the key, then press it again for the menu.
            Raylib.PlayAutomationEvent(ActOnLog.Key(ActOnLog.KeyUp, KeyboardKey.Escape));
            Frame(engine, surface);
            Raylib.PlayAutomationEvent(ActOnLog.Key(ActOnLog.KeyDown, KeyboardKey.Escape));
            Frame(engine, surface);
            Assert.True(QuitAsked(engine), "an Escape for the menu does not ask to quit");
        }
        finally
        {
            Raylib.PlayAutomationEvent(ActOnLog.Key(ActOnLog.KeyUp, KeyboardKey.Escape));
        }
    }

    /// <summary>
    /// Keys tapped faster than a frame still count while a replay is watched, and F12 keeps one picture of what is on
    /// screen. Space pauses and F12 saves at frame 0; a second F12, while paused, saves frame 0 again under the next free
    /// name (unpaused, the run would have gone on to frame 1); Escape then leaves.
    /// </summary>
    [WindowFact]
    public void Quick_taps_steer_a_watched_replay_and_F12_keeps_one_picture()
    {
        var kept = RecordARun();

        var log = new ActOnLog();
        log.On(line => line.StartsWith("Watching the replay", StringComparison.Ordinal), () =>
        {
            // Put between two frames, the taps are in Raylib's key queue but its key state never has them down.
            ActOnLog.Tap(KeyboardKey.Space);
            ActOnLog.Tap(KeyboardKey.F12);
            // Later keys come from the X server (the pointer gives the window the keyboard), read with the next frame's events.
            var corner = Raylib.GetWindowPosition();
            XdotoolDriver.Xdotool("mousemove", ((int)corner.X + 200).ToString(CultureInfo.InvariantCulture), ((int)corner.Y + 200).ToString(CultureInfo.InvariantCulture));
        });
        log.On(line => line.EndsWith("replay-frame-0.png.", StringComparison.Ordinal), () => XdotoolDriver.Xdotool("key", "--delay", "0", "F12"));
        log.On(line => line.StartsWith("Screenshot saved: ", StringComparison.Ordinal), () => XdotoolDriver.Xdotool("key", "--delay", "0", "Escape"));
        using var engine = MainMenu(log);
        using var surface = Window(engine, log);
        // Only a guard against a hang when taps are lost: it closes the window, and the checks below say what was missed.
        using var guard = new Timer(_ => engine.Window.RequestQuit(), null, TimeSpan.FromMinutes(2), Timeout.InfiniteTimeSpan);
        try
        {
            engine.Window.Request(new WatchReplayRequest(kept));
            surface.BeforeStep(engine);
            Assert.Contains(log.Lines, l => l.StartsWith("Left the replay", StringComparison.Ordinal));
            var pictures = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal);
            Assert.True(pictures.SequenceEqual(["replay-frame-0-2.png", "replay-frame-0.png"]), string.Join(", ", pictures) + "\n" + string.Join("\n", log.Lines));
        }
        finally
        {
        }
    }

    /// <summary>A short run of the game's own, recorded by the real program into the test's data folder.</summary>
    private string RecordARun()
    {
        var record = GameProcess.Run(["--headless", "--scene", "1", "--frames", "120", "--seed", "3", "--data-dir", folder]);
        Assert.True(record.ExitCode == 0, record.Output + record.Error);
        return Directory.GetFiles(Path.Combine(folder, "replays"), "run-*.fsreplay").Single();
    }

    /// <summary>The game at its main menu, its kept runs in the test's data folder.</summary>
    private Engine MainMenu(ILog log)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Log = log, Settings = new MemorySettingsStore(), CatchComponentExceptions = true });
        FeatherstormGame.Install(engine, new GameConfig { Version = LaunchCommand.Version, Replays = new ReplayLibrary(Path.Combine(folder, "replays")) });
        engine.LoadSceneNow(SceneIndex.MainMenu);
        return engine;
    }

    /// <summary>The host's own window with replay watching, as the game runs in it.</summary>
    private ReplayWatching Window(Engine engine, ILog log)
    {
        var options = new LaunchOptions { Windowed = true, Mute = true, DataDir = folder };
        return new ReplayWatching(new GameWindow(options, folder, log, engine.Settings, WindowKeeper.ReadStart(options, engine.Settings)), log, folder);
    }

    private static void Frame(Engine engine, IFrameSurface surface, bool readInput = true)
    {
        if (readInput) surface.BeforeStep(engine);
        engine.Step(FrameLoop.FixedStep);
        surface.AfterStep(engine);
    }

    private static bool QuitAsked(Engine engine) => engine.FindObjectsOfType<ConfirmPrompt>().Any(p => p.isOpen());
}

/// <summary>
/// A test that opens a window inside the test process: Raylib's window and input state are the process's own, so
/// such tests run one at a time, with no other test running beside them.
/// </summary>
[CollectionDefinition(nameof(InProcessWindow), DisableParallelization = true)]
public sealed class InProcessWindow;
