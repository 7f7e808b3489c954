using System.Collections.Immutable;
using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Content;
using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// Plays a replay again on an engine of its own: the game scene alone, built from the run's seed at the clock every
/// run starts at (a file of an older format: where it says), with the recorded stick, fire clicks, pauses and
/// revivals fed in step by step, from the highscore, the stars, the skin and the time of day the run began with.
/// Its settings live in memory, so
/// a replay never touches the player's stars, skins, highscore or board. The replay is a game of its own: it runs
/// beside any other game of the process (a played one, or other replays on other threads) and sees none of its state.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly Replay replay;
    private RunTape? tape;
    private int framesRun;

    /// <param name="replay">The run to play again.</param>
    /// <param name="options">How the engine is set up (its log, whether exceptions are caught); its settings must be fresh.</param>
    public ReplayPlayback(Replay replay, EngineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        this.replay = replay;
        Engine = new Engine(options ?? new EngineOptions { Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
        // The recorded clicks are single presses: the fire button must not repeat a held one on its own.
        Engine.Settings.SetInt(OptionKeys.HoldToFire, 0);
        // The highscore the run was measured against: its beating plays as it did, and the lose menu says what the player's said.
        if (replay.StartHighscore is { } highscore) Engine.Settings.SetInt(SavedKeys.Highscore, highscore);
        // The stars the player owned and the skin the craft wore: the run looks as it did (neither steers it).
        if (replay.StartStars is { } stars) Engine.Settings.SetInt(SavedKeys.Stars, stars);
        if (replay.Skin is { } skin) Engine.Settings.SetInt(SavedKeys.UsedSkin, skin);
        Content = FeatherstormGame.Install(Engine, new GameConfig { Version = replay.GameVersion, Playback = replay });
        Engine.Ads = new ReplayVideoService(Engine, replay, NoteFault);
        ScoreManager.currentScore = 0;
        Currency.currentStars = 0;
        Engine.LoadSceneNow(SceneIndex.Game);
        // A benchmark's late-game start sets the score just after the scene is built, and a start at night the sky, as here.
        ScoreManager.currentScore = replay.StartScore;
        if (replay.StartsAtNight == true) DayNight.BeginAtNight(Engine);
    }

    public Engine Engine { get; }

    public GameContent Content { get; }

    public Replay Replay => replay;

    /// <summary>Frames played so far.</summary>
    public int Frame => framesRun;

    /// <summary>The run has ended: its lose menu opened, or every recorded step has been played.</summary>
    public bool Finished => Tape?.Result != null || framesRun >= replay.Steps.Count;

    /// <summary>What the replayed run came to so far (at its end: the result to compare with the claim).</summary>
    public RunResult Result => final ?? Tape?.Result ?? new RunResult(ScoreManager.currentScore, Currency.currentStars, framesRun);

    private RunResult? final;

    private RunTape? Tape => tape.Exists() ? tape : tape = Engine.FindObjectOfType<RunTape>();

    /// <summary>
    /// The first thing in the replay that no real run does (a time scale the game did not set, a revival it did not
    /// offer), or null. Watching goes on past it; a verification refuses the replay for it.
    /// </summary>
    public string? Fault { get; private set; }

    private void NoteFault(string fault) => Fault ??= fault;

    /// <summary>The time scale the simulation left for the next step (it starts every run at 1).</summary>
    private float simulatedScale = 1f;

    /// <summary>The last time scale a step ran at other than 0: what a pause or a video gives back when it ends.</summary>
    private float scaleBeforeStop = 1f;

    /// <summary>Plays the next recorded step; false once the run has ended.</summary>
    public bool Step()
    {
        if (Finished) return false;
        var step = replay.Steps[framesRun];
        CheckTimeScale(step.TimeScale);
        var input = Engine.Input;
        input.Clear();
        if (step.Fire) input.Press(GameAction.Fire);
        // The step runs at the scale it ran at (what pauses, videos and the death's slow motion left it at).
        Engine.Time.TimeScale = step.TimeScale;
        Engine.Step(Engine.Time.FixedDeltaTime);
        simulatedScale = Engine.Time.TimeScale;
        framesRun++;
        return true;
    }

    /// <summary>
    /// A step's time scale comes from outside the simulation only when it is 0 (a pause or a video stops time);
    /// any other is the one the game itself set (its slow motion, or full speed), or, just after time stood still,
    /// the one the pause or video gave back as it ended (or full speed: the death's slow motion ends at once when
    /// it finds its time over after a stop).
    /// </summary>
    private void CheckTimeScale(float recorded)
    {
        if (recorded == 0f) return;
        var resumed = framesRun > 0 && replay.Steps[framesRun - 1].TimeScale == 0f && (recorded == scaleBeforeStop || recorded == 1f);
        if (recorded != simulatedScale && !resumed)
            NoteFault($"frame {framesRun + 1} runs at a time scale the game did not set there ({recorded.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        scaleBeforeStop = recorded;
    }

    /// <summary>
    /// After the end, a step with no input, so a watched run's last screen (the lose menu coming in, the sky going
    /// on) is seen as the player saw it. The result is already taken; nothing here changes it.
    /// </summary>
    public void StepAfterEnd()
    {
        if (!Finished) return;
        final ??= Result;
        Engine.Input.Clear();
        Engine.Step(Engine.Time.FixedDeltaTime);
    }

    /// <summary>Plays the run to its end.</summary>
    public RunResult RunToEnd(Func<bool>? keepGoing = null)
    {
        while (Step())
            if (keepGoing != null && (framesRun & 255) == 0 && !keepGoing()) break;
        return Result;
    }

    /// <summary>
    /// Plays a replay to its end and compares what it came to with its claim. A replay of other tuning is refused
    /// before it is played: it would not play back the same.
    /// </summary>
    public static ReplayVerdict Verify(Replay replay, Func<bool>? keepGoing = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.TuningHash != TuningHash.Value)
            return ReplayVerdict.Refused($"The replay was made with other tuning (game {replay.GameVersion}, tuning {replay.TuningHash:x16}; this game has {TuningHash.Value:x16}).");
        using var playback = new ReplayPlayback(replay);
        var result = playback.RunToEnd(keepGoing);
        if (!playback.Finished) return ReplayVerdict.Refused($"The replay was stopped after {playback.Frame} of its {replay.Steps.Count} frames.");
        // A file of an older format was recorded by a game whose slow motion counted from the clock, so its time scales
        // need not be this simulation's to the last bit: it is compared by its result alone, as it always was.
        if (playback.Fault is { } fault && replay.StartClock == null) return ReplayVerdict.Refused($"The replay does what no run of the game does: {fault}.");
        // The ending is the re-simulation's: the lose menu opens in the last frame, or, for a run left, never.
        var reachedLoseMenu = playback.Tape?.Result != null;
        if (replay.Ending == RunEnding.LoseMenu && !reachedLoseMenu)
            return ReplayVerdict.Refused("The replay claims the run ended at its lose menu, but playing it the lose menu does not open.");
        if (replay.Ending == RunEnding.Left && reachedLoseMenu)
            return ReplayVerdict.Refused("The replay claims the player left the run, but playing it the run reaches its lose menu first.");
        return new ReplayVerdict(result, result == replay.Claim, null);
    }

    /// <summary>
    /// A replay to watch in the window: the file is read (and refused with a reason), and the player's sound choices
    /// are copied in so it sounds as the game does; nothing is ever written back to the player's settings.
    /// </summary>
    /// <exception cref="InvalidReplayException">The file is not a replay this game plays back.</exception>
    public static ReplayPlayback ForWatching(byte[] file, ISettingsStore player, bool sessionMuted)
    {
        ArgumentNullException.ThrowIfNull(player);
        var replay = ReplayFormat.Read(file);
        if (replay.TuningHash != TuningHash.Value) throw new InvalidReplayException($"The replay was made by Featherstorm {replay.GameVersion} with other tuning; it cannot be played back here.");
        return WithChoices(replay, player.GetInt, sessionMuted);
    }

    /// <summary>A playback whose settings hold the player's sound and comfort choices (read through <paramref name="playerChoice"/>, key and default) and nothing else.</summary>
    internal static ReplayPlayback WithChoices(Replay replay, Func<string, int, int> playerChoice, bool sessionMuted)
    {
        var settings = new MemorySettingsStore();
        foreach (var key in WatchedChoices)
        {
            var value = playerChoice(key, int.MinValue);
            if (value != int.MinValue) settings.SetInt(key, value);
        }
        var playback = new ReplayPlayback(replay, new EngineOptions { Settings = settings, Log = NullLog.Instance, CatchComponentExceptions = true });
        playback.Engine.Audio.SessionMuted = sessionMuted;
        return playback;
    }

    /// <summary>
    /// The player's choices a watched replay keeps: the sound switch, the mix, the shake, the hit flashes, reduced
    /// motion and the high-contrast HUD (all only how the run looks and sounds).
    /// </summary>
    private static readonly ImmutableArray<string> WatchedChoices =
        [SavedKeys.hasSound, OptionKeys.MasterVolume, OptionKeys.EffectsVolume, OptionKeys.MusicVolume, OptionKeys.Shake, OptionKeys.HitFlashes,
            OptionKeys.ReducedMotion, OptionKeys.HighContrastHud];

    private UIText? caption;

    /// <summary>A line across the top of the picture (the watching controls, the speed, the end).</summary>
    public void ShowCaption(string text)
    {
        if (caption == null)
        {
            var canvas = UiKit.Canvas(Engine, "ReplayCaption", order: 900);
            var bar = UiKit.Element(Engine, "ReplayBar", canvas, new Vector2(0.5f, 0f), new Vector2(1400, 64), new Vector2(0, 140));
            UiKit.Panel(bar, Theme.Shade, corner: 18);
            bar.GetComponent<UIPanel>()!.BlocksInput = false;
            caption = UiKit.Text(Engine, "ReplayCaptionText", bar, text, Theme.SmallSize, new Vector2(0.5f, 0.5f), new Vector2(1380, 64));
        }
        caption.Text = text;
    }

    /// <summary>What the run came to so far, and what the file claims.</summary>
    public string ResultText => $"{Result} (the run claimed {replay.Claim})";

    public void Dispose() => Engine.Dispose();
}

/// <summary>What playing a replay again showed: the result, whether it is the one claimed, or why it was not played.</summary>
public sealed record ReplayVerdict(RunResult Result, bool Matches, string? Refusal)
{
    public static ReplayVerdict Refused(string why) => new(default, false, why);
}
