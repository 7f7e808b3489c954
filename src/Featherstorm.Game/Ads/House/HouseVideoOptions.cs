using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.House;

/// <summary>How the built-in video service behaves. Times are real (unscaled) seconds: the game is paused while a video plays.</summary>
public sealed class HouseVideoOptions
{
    /// <summary>Seconds a load takes: long enough that the loaded event visibly arrives later, as with a network,
    /// short enough that a video is ready before a first death.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Seconds the clip plays before the reward is earned: a short showcase, not a chore.</summary>
    public float ClipSeconds { get; init; } = 5f;

    /// <summary>Every load fails (to try the game's not-available path).</summary>
    public bool FailLoads { get; init; }

    /// <summary>What watching to the end earns; the game revives on any reward.</summary>
    public Reward Reward { get; init; } = new("Revival", 1);
}
