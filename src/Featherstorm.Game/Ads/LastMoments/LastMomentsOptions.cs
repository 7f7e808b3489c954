namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>How the revive's video behaves. Times are real (unscaled) seconds: the run stands still while it plays.</summary>
public sealed class LastMomentsOptions
{
    /// <summary>Seconds a load takes: long enough that the loaded event visibly arrives later, as with any video
    /// service, short enough that a video is ready before a first death.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Seconds of the run shown before the craft went down: the dodge that failed and what came at it.</summary>
    public float SecondsBefore { get; init; } = 5f;

    /// <summary>Seconds of the run shown after the hit: the explosion and the craft falling.</summary>
    public float SecondsAfter { get; init; } = 1f;

    /// <summary>How fast the recording plays: at half speed the six seconds take twelve, long enough to see what happened.</summary>
    public float Speed { get; init; } = 0.5f;

    /// <summary>
    /// Recorded frames played per frame while the clip winds on to its start, unseen: a playback must go through the
    /// whole run before it, and this many (a few milliseconds' work) keep the window smooth; a ten-minute run takes a
    /// second.
    /// </summary>
    public int WindStepsPerFrame { get; init; } = 600;

    /// <summary>Seconds the still of the game's art plays when there is no recording to show.</summary>
    public float StillSeconds { get; init; } = 5f;

    /// <summary>Every load fails (to try the game's not-available path).</summary>
    public bool FailLoads { get; init; }

    /// <summary>What watching to the end earns; the game revives on any reward.</summary>
    public Reward Reward { get; init; } = new("Revival", 1);
}
