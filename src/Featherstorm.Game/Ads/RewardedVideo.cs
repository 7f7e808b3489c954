namespace Featherstorm.Game.Ads;

/// <summary>A reward earned by watching a video to its end.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>An ad request with no options set.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

/// <summary>The service's single shared rewarded-video object. Its events are raised on the game loop.</summary>
public interface IRewardedVideo
{
    bool IsLoaded();
    void LoadAd(string adUnitId, AdRequest request);
    void Show();

    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action<Reward>? OnUserEarnedReward;
    event Action? OnAdClosed;
}

/// <summary>A rewarded-video advertising service, installed on an engine with <see cref="EngineAds"/>.</summary>
public interface IRewardedVideoService
{
    void Initialize(string appId);
    IRewardedVideo RewardedVideo { get; }

    /// <summary>Called once per frame on the game loop (after the frame's clicks, before its physics), so the service can raise its events there.</summary>
    void Tick(float unscaledDeltaTime);
}
