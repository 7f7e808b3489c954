using System.Numerics;
using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The run's recorder, one per game scene. While recording it is where the craft reads the stick (quantized, so
/// the run flies exactly as its replay will) and it notes every fire click, every paused frame and the outside
/// events; when the run ends (the lose menu, or leaving the run) it keeps the replay. While playing a replay back it
/// hands the craft the recorded stick instead, and notes what the run came to.
/// </summary>
/// <remarks>
/// Frame 1 of a run is the first engine step after its scene was built; every step of the run is recorded, paused
/// ones included, because routines and the camera shake go on while game time stands still. The time scale each
/// step ran at is recorded exactly: a pause or a video stops time from outside the run, and the death's slow motion
/// changes it from inside, within a frame, for the next one. The player's game speed is no part of a step's scale:
/// it is the engine's <see cref="GameTime.Pace"/>, set once for the whole run and recorded once.
/// </remarks>
public sealed class RunTape : Component
{
    /// <summary>The stick the craft flies by (recording).</summary>
    public VirtualJoystick? js;

    /// <summary>The replay being played back; none while a run is recorded.</summary>
    public Replay? playback;

    /// <summary>Where a finished recording is kept (none: it is only held here).</summary>
    public ReplayLibrary? library;

    public string gameVersion = "dev";

    /// <summary>The test switches the host started the game with (a run begun with one is recorded as a test run).</summary>
    public TestSwitches testSwitches;

    /// <summary>
    /// The game clock every run starts at: the clock is moved there when the run's scene is built, however long the
    /// menus ran before, so a run's timers add up the same in the run and in every replay of it.
    /// </summary>
    public const double RunClock = 0;

    private readonly List<StepInput> steps = [];
    private readonly List<RunEvent> events = [];
    private long builtAtFrame;
    private int runSeed;
    private long randomSamples;
    private int startScore;
    private int startHighscore;
    private int startStars;
    private int skin;
    private bool startsAtNight;
    private int speedPercent = GameOptions.FullSpeed;
    private bool fireThisFrame;
    private bool started;

    /// <summary>What the run came to, once it has ended (recording or playing back).</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The file the finished recording was kept in (none without a library, or when writing failed).</summary>
    public string? KeptPath { get; private set; }

    /// <summary>The finished recording, once the run has ended (recording only).</summary>
    public Replay? Recorded { get; private set; }

    public bool IsPlayback => playback != null;

    /// <summary>The game speed the run goes at, in percent (the player's choice when it began, or the replay's).</summary>
    public int SpeedPercent => speedPercent;

    /// <summary>The run goes slower than the game's own speed: it is kept and watched, but counts for no best and no board.</summary>
    public bool Assisted => speedPercent != GameOptions.FullSpeed;

    /// <summary>The run's frame now: 1 in the first step after the scene was built.</summary>
    public int Frame => (int)(Time.FrameCount - builtAtFrame);

    /// <summary>
    /// Called while the scene is built, before anything else of it exists: where the random numbers stand (their seed
    /// and how many have been drawn since) is noted, or, in a replay, put back, so the run draws the same numbers.
    /// </summary>
    public void BeginRun(Engine engine)
    {
        builtAtFrame = engine.Time.FrameCount;
        // Every run starts at the same clock and at full speed, whatever the menus left them at (a replay of a file
        // from before the clock was fixed starts where its run did).
        engine.RestartClock(playback?.StartClock ?? RunClock);
        engine.Time.TimeScale = 1f;
        // The game speed is the player's choice as the run begins (a replay's: the one its run had), for the whole run.
        speedPercent = playback?.SpeedPercent ?? GameOptions.GameSpeed(engine.Settings);
        engine.Time.Pace = GameOptions.Pace(speedPercent);
        if (playback != null) engine.Random.Restore(playback.RunSeed, playback.RandomSamples);
        runSeed = engine.Random.Seed;
        randomSamples = engine.Random.Samples;
        // The saved highscore only moves when the lose menu opens, so this is the one the run is measured against.
        startHighscore = engine.Settings.GetInt(SavedKeys.Highscore, 0);
        // What the player owned and flew when the run began, for a watched run to show (a negative value, from a
        // hand-edited file, is kept as 0: the starter skin, which the craft wears for any index it has no skin for).
        startStars = Math.Max(0, engine.Settings.GetInt(SavedKeys.Stars, 0));
        skin = Math.Max(0, engine.Settings.GetInt(SavedKeys.UsedSkin, 0));
    }

    protected override void Start()
    {
        started = true;
        // The score a run begins at is 0, but for a benchmark's late-game start; and it begins by day, but for a
        // picture's or a benchmark's start at night. Both are set after the scene is built, before this first frame.
        startScore = ScoreManager.currentScore;
        startsAtNight = DayNight.IsNight(Engine);
    }

    protected override void Update() => RecordThisFrame();

    /// <summary>The stick's deflection for the craft this frame: quantized while recording, the recorded one in a replay.</summary>
    public Vector2 Axis()
    {
        if (playback != null)
        {
            var frame = Frame;
            return frame >= 1 && frame <= playback.Steps.Count ? playback.Steps[frame - 1].Axis : Vector2.Zero;
        }
        RecordThisFrame();
        return steps.Count >= Frame && Frame >= 1 ? steps[Frame - 1].Axis : Vector2.Zero;
    }

    /// <summary>The fire button was clicked this frame (recorded even when the weapon is not ready: it is the player's input).</summary>
    public void NoteFire()
    {
        if (playback != null || Result != null) return;
        fireThisFrame = true;
        // A click after this frame's step was written (not the order of a frame, but safe): it goes into the step.
        if (steps.Count == Frame && Frame >= 1) steps[^1] = steps[^1] with { Fire = true };
    }

    /// <summary>An outside event of this frame (a revival, or an attempt that changed nothing).</summary>
    public void NoteEvent(RunEventKind kind)
    {
        if (playback != null || Result != null || Frame < 1) return;
        events.Add(new RunEvent(Frame, kind));
    }

    /// <summary>The run ends here (the lose menu opens): its result is taken now, and a recording is kept.</summary>
    public void Finish(RunEnding ending = RunEnding.LoseMenu)
    {
        if (Result != null || Frame < 1) return;
        if (playback == null) RecordThisFrame();
        Result = new RunResult(ScoreManager.currentScore, Currency.currentStars, Frame);
        if (playback != null) return;
        Recorded = MakeReplay(steps, events, ending, Result.Value);
        KeptPath = library?.Keep(Recorded, Log);
    }

    /// <summary>The run's frame that was the engine's frame <paramref name="engineFrame"/> (1 in the first step after the scene was built).</summary>
    public int RunFrameOf(long engineFrame) => (int)(engineFrame - builtAtFrame);

    /// <summary>
    /// The recording of the run's first <paramref name="frames"/> frames (at most those recorded so far), as a run
    /// left there: played back, it shows the run exactly as it went up to that frame (its claim is the score and stars
    /// now, which nothing checks). Null in a replay, or before the first frame is recorded. The run goes on recording.
    /// </summary>
    public Replay? RecordingSoFar(int frames)
    {
        if (playback != null) return null;
        var count = Math.Min(frames, steps.Count);
        if (count < 1) return null;
        return MakeReplay(steps.GetRange(0, count), events.FindAll(e => e.Frame <= count), RunEnding.Left,
            new RunResult(ScoreManager.currentScore, Currency.currentStars, count));
    }

    private Replay MakeReplay(List<StepInput> recordedSteps, List<RunEvent> recordedEvents, RunEnding ending, RunResult claim) =>
        new()
        {
            GameVersion = gameVersion,
            TuningHash = TuningHash.Value,
            RunSeed = runSeed,
            RandomSamples = randomSamples,
            StartScore = startScore,
            TestStart = testSwitches | (startScore != 0 ? TestSwitches.StartScore : 0) | (startsAtNight ? TestSwitches.Night : 0),
            StartHighscore = startHighscore,
            StartStars = startStars,
            Skin = skin,
            StartsAtNight = startsAtNight,
            SpeedPercent = speedPercent,
            Ending = ending,
            Claim = claim,
            Steps = recordedSteps.ToArray(),
            Events = recordedEvents.ToArray(),
        };

    /// <summary>Leaving the scene before the lose menu (pause, then the main menu) ends the run where it stood.</summary>
    protected override void OnDestroy()
    {
        if (started) Finish(RunEnding.Left);
        // The menus, and the next run until it takes the player's choice, go at the game's own speed.
        Time.Pace = 1f;
    }

    /// <summary>Writes this frame's step once: the stick as the UI left it, the fire clicks so far, whether game time stood still.</summary>
    private void RecordThisFrame()
    {
        if (playback != null || Result != null) return;
        var frame = Frame;
        if (frame < 1 || steps.Count >= frame) return;
        // A step with no recording (none should be missed; kept safe) repeats the last one.
        while (steps.Count < frame - 1) steps.Add(steps.Count > 0 ? steps[^1] with { Fire = false } : new StepInput(0, 0, false));
        var (x, y) = StepInput.Quantize(js?.Horizontal ?? 0f, js?.Vertical ?? 0f);
        steps.Add(new StepInput(x, y, fireThisFrame, Time.FrameTimeScale));
        fireThisFrame = false;
    }
}
