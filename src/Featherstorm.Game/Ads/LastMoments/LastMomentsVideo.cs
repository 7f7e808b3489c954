using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>
/// The revive's one shared video: the last seconds of the player's own run before the craft went down, played
/// again from its recording at half speed. Loads and playback move on only in <see cref="Tick"/>, which the engine
/// calls in its frame step, so every event is raised on the game loop and never from inside a call. While it plays
/// the run's time stands still, so nothing hits the craft meanwhile; the recording plays on an engine of its own
/// (<see cref="IRunClips"/>), so nothing of the run is touched. Without a recording to play, a still of the game's
/// art plays instead.
/// </summary>
public sealed class LastMomentsVideo : IRewardedVideo
{
    private readonly Engine engine;
    private readonly StillArt art;
    private readonly LastMomentsOptions options;
    private readonly IRunClips? clips;
    private PendingLoad? load;
    private bool loaded;
    private LastMomentsScreen? playing;
    private float pausedTimeScale = 1f;

    internal LastMomentsVideo(Engine engine, StillArt art, LastMomentsOptions options, IRunClips? clips)
    {
        this.engine = engine;
        this.art = art;
        this.options = options;
        this.clips = clips;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    /// <summary>The application id the service was initialised with; empty until then.</summary>
    internal string AppId { get; set; } = "";

    /// <summary>The video on screen now, or null.</summary>
    public LastMomentsScreen? Playing => playing;

    public bool IsLoaded() => loaded;

    /// <summary>Starts a load; its answer is an event a little later. A load already under way answers for both.</summary>
    public void LoadAd(string adUnitId, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (load != null) return;
        load = new PendingLoad(options.LoadSeconds, FailureFor(adUnitId));
    }

    private string? FailureFor(string adUnitId)
    {
        if (options.FailLoads) return "No fill: the video service is set to fail every load";
        if (AppId.Length == 0) return "The video service was not initialised with an application id";
        if (string.IsNullOrWhiteSpace(adUnitId)) return "No ad unit id was given";
        return null;
    }

    /// <summary>Plays the loaded video; without one (or while one plays) nothing happens.</summary>
    public void Show()
    {
        if (!loaded || playing != null) return;
        loaded = false;
        pausedTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        var skin = engine.Settings.GetInt(SavedKeys.UsedSkin, 0);
        playing = LastMomentsOverlay.Open(engine, art.Craft(skin), art.Cloud, Content());
    }

    /// <summary>
    /// The run's last moments: from <see cref="LastMomentsOptions.SecondsBefore"/> before the craft went down (or the
    /// run's start, for a short run) to <see cref="LastMomentsOptions.SecondsAfter"/> after it (or the last frame
    /// recorded); the still when there is no recording or no way to play it.
    /// </summary>
    private ClipContent Content()
    {
        var tape = engine.FindObjectOfType<RunTape>();
        if (clips == null || tape == null) return Still();
        var frameSeconds = engine.Time.FixedDeltaTime;
        int Frames(float seconds) => (int)MathF.Round(seconds / frameSeconds);
        var diedIn = engine.FindObjectOfType<PlayerDeath>()?.getDiedInFrame() ?? -1;
        var downAt = diedIn >= 0 ? tape.RunFrameOf(diedIn) : tape.Frame;
        var recording = tape.RecordingSoFar(downAt + Frames(options.SecondsAfter));
        if (recording == null || recording.Steps.Count < 2) return Still();
        var to = recording.Steps.Count;
        var from = Math.Clamp(downAt - Frames(options.SecondsBefore), 1, to - 1);
        var clip = clips.Open(ReplayFormat.Write(recording));
        return clip != null ? new RecordedStretch(clip, from, to, options, frameSeconds) : Still();
    }

    private StillContent Still() => new(options.StillSeconds);

    internal void Tick(float unscaledDeltaTime)
    {
        TickLoad(unscaledDeltaTime);
        if (playing != null) TickPlaying(playing, unscaledDeltaTime);
    }

    private void TickLoad(float dt)
    {
        if (load == null) return;
        load.SecondsLeft -= dt;
        if (load.SecondsLeft > 0) return;
        var failure = load.Failure;
        load = null;
        loaded = failure == null;
        if (failure == null) OnAdLoaded?.Invoke();
        else OnAdFailedToLoad?.Invoke(failure);
    }

    private void TickPlaying(LastMomentsScreen screen, float dt)
    {
        // A close asked for before this frame counts at the time it was pressed: the video has not moved on since.
        if (!screen.Exists() || screen.CloseRequested)
        {
            Close(screen);
            return;
        }
        if (screen.Advance(dt)) OnUserEarnedReward?.Invoke(options.Reward);
    }

    /// <summary>Takes the video away and gives the run its time back. A scene load that swept the overlay away closes the video too.</summary>
    private void Close(LastMomentsScreen screen)
    {
        playing = null;
        screen.End();
        if (screen.Exists()) engine.Destroy(screen.Entity);
        engine.Time.TimeScale = pausedTimeScale;
        OnAdClosed?.Invoke();
    }

    private sealed class PendingLoad(float seconds, string? failure)
    {
        public float SecondsLeft { get; set; } = seconds;
        public string? Failure { get; } = failure;
    }
}
