namespace Featherstorm.Game.Replays;

/// <summary>The things from outside the simulation that a run's replay must know about.</summary>
public enum RunEventKind : byte
{
    /// <summary>The player paid stars and the craft was revived.</summary>
    RevivedWithStars = 1,

    /// <summary>The player watched a video to its reward and the craft was revived.</summary>
    RevivedByVideo = 2,

    /// <summary>The player asked to revive with stars and had too few (nothing changes).</summary>
    TooFewStars = 3,

    /// <summary>A video closed without its reward (nothing changes).</summary>
    VideoWithoutReward = 4,

    /// <summary>The player declined the revival: the lose menu opens.</summary>
    Declined = 5,
}

/// <summary>One outside event, at the run's frame (1 is the first frame of the run).</summary>
public readonly record struct RunEvent(int Frame, RunEventKind Kind)
{
    /// <summary>Whether the event revives the craft (the others change nothing in the simulation).</summary>
    public bool Revives => Kind is RunEventKind.RevivedWithStars or RunEventKind.RevivedByVideo;
}
