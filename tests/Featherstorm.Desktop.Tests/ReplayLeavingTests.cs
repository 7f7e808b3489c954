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
        var record = GameProcess.Run(["--headless", "--scene", "1", "--frames", "120", "--seed", "3", "--data-dir", folder]);
        Assert.True(record.ExitCode == 0, record.Output + record.Error);
        var kept = Directory.GetFiles(Path.Combine(folder, "replays"), "run-*.fsreplay").Single();

        var log = new KeyOnLog(line => line.StartsWith("Watching the replay", StringComparison.Ordinal), KeyboardKey.Escape);
        var options = new LaunchOptions { Windowed = true, Mute = true, DataDir = folder };
        GameStatics.ResetAll();
        using var engine = new Engine(new EngineOptions { Seed = 1, Log = log, Settings = new MemorySettingsStore(), CatchComponentExceptions = true });
        FeatherstormGame.Install(engine, new GameConfig { Version = LaunchCommand.Version, Replays = new ReplayLibrary(Path.Combine(folder, "replays")) });
        engine.LoadSceneNow(SceneIndex.MainMenu);
        using var surface = new ReplayWatching(new GameWindow(options, folder, log, engine.Settings, WindowKeeper.ReadStart(options, engine.Settings)), log, folder);
        try
        {
            // As "Best run" asks: the next frame's input reading plays the replay until Escape leaves it.
            engine.Window.RequestWatch(kept);
            surface.BeforeStep(engine);
            Assert.Contains(log.Lines, l => l.StartsWith("Left the replay", StringComparison.Ordinal));
            Assert.True(log.Pressed, "the key never went down");
            Assert.False(engine.Input.WasPressed(Key.Escape), "the Escape that left the replay is also the menu's press");
            Frame(engine, surface, readInput: false);
            Assert.False(QuitAsked(engine), "the menu asks to quit");

            // Let go of the key, then press it again for the menu.
            Raylib.PlayAutomationEvent(KeyOnLog.Event(KeyUp, KeyboardKey.Escape));
            Frame(engine, surface);
            Raylib.PlayAutomationEvent(KeyOnLog.Event(KeyDown, KeyboardKey.Escape));
            Frame(engine, surface);
            Assert.True(QuitAsked(engine), "an Escape for the menu does not ask to quit");
        }
        finally
        {
            Raylib.PlayAutomationEvent(KeyOnLog.Event(KeyUp, KeyboardKey.Escape));
            GameStatics.ResetAll();
        }
    }

    /// <summary>Raylib's automation event types for a key (rcore's AutomationEventType).</summary>
    private const uint KeyUp = 1, KeyDown = 2;

    private static void Frame(Engine engine, IFrameSurface surface, bool readInput = true)
    {
        if (readInput) surface.BeforeStep(engine);
        engine.Step(FrameLoop.FixedStep);
        surface.AfterStep(engine);
    }

    private static bool QuitAsked(Engine engine) => engine.FindObjectsOfType<ConfirmPrompt>().Any(p => p.isOpen());

    /// <summary>A log that, on the first line matching, puts a key down in Raylib's input state (as a key event from the window system would).</summary>
    private sealed class KeyOnLog(Func<string, bool> trigger, KeyboardKey key) : ILog
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines) return [.. lines];
            }
        }

        public bool Pressed { get; private set; }

        public void Info(string message) => Line(message);

        public void Error(string message) => Line(message);

        private void Line(string message)
        {
            lock (lines) lines.Add(message);
            // Only the window's own thread may touch Raylib: the replay's lines are logged there, in its frame loop.
            if (Pressed || !trigger(message)) return;
            Pressed = true;
            Raylib.PlayAutomationEvent(Event(KeyDown, key));
        }

        public static unsafe AutomationEvent Event(uint type, KeyboardKey key)
        {
            var e = new AutomationEvent { Type = type };
            e.Params[0] = (int)key;
            return e;
        }
    }
}

/// <summary>
/// A test that opens a window inside the test process: Raylib's window and input state are the process's own, so
/// such tests run one at a time, with no other test running beside them.
/// </summary>
[CollectionDefinition(nameof(InProcessWindow), DisableParallelization = true)]
public sealed class InProcessWindow;
