using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.House;

/// <summary>
/// The house service's one shared rewarded video. Loads and playback move on only in <see cref="Tick"/>, which
/// the engine calls in its frame step, so every event is raised on the game loop and never from inside a call.
/// While a clip plays the game's time stands still, so nothing hits the craft meanwhile.
/// </summary>
public sealed class HouseRewardedVideo : IRewardedVideo
{
    private readonly Engine engine;
    private readonly HouseClipArt art;
    private readonly HouseVideoOptions options;
    private PendingLoad? load;
    private bool loaded;
    private HouseVideoScreen? playing;
    private float pausedTimeScale = 1f;

    internal HouseRewardedVideo(Engine engine, HouseClipArt art, HouseVideoOptions options)
    {
        this.engine = engine;
        this.art = art;
        this.options = options;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    /// <summary>The application id the service was initialised with; empty until then.</summary>
    internal string AppId { get; set; } = "";

    /// <summary>The clip on screen now, or null.</summary>
    public HouseVideoScreen? Playing => playing;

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
        if (options.FailLoads) return "No fill: the house video service is set to fail every load";
        if (AppId.Length == 0) return "The video service was not initialised with an application id";
        if (string.IsNullOrWhiteSpace(adUnitId)) return "No ad unit id was given";
        return null;
    }

    /// <summary>Plays the loaded clip; without one (or while one plays) nothing happens.</summary>
    public void Show()
    {
        if (!loaded || playing != null) return;
        loaded = false;
        pausedTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        playing = HouseVideoOverlay.Open(engine, art, options);
    }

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

    private void TickPlaying(HouseVideoScreen screen, float dt)
    {
        // A close asked for before this frame counts at the time it was pressed: the clip has not moved on since.
        if (!screen.Exists() || screen.CloseRequested)
        {
            Close(screen);
            return;
        }
        if (screen.Advance(dt)) OnUserEarnedReward?.Invoke(options.Reward);
    }

    /// <summary>Takes the overlay away and gives the game its time back. A scene load that swept the overlay away closes the clip too.</summary>
    private void Close(HouseVideoScreen screen)
    {
        playing = null;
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
