using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>What the revive's video shows, moved on by the video service one frame at a time: a stretch of the run's recording, or a still.</summary>
internal abstract class ClipContent
{
    /// <summary>Real seconds it plays, once under way.</summary>
    public abstract float Seconds { get; }

    /// <summary>Real seconds of it played so far.</summary>
    public abstract float Elapsed { get; }

    /// <summary>Still winding on to its start, unseen (the still shows meanwhile).</summary>
    public virtual bool Winding => false;

    /// <summary>The engine to show in the picture, or null: the still shows.</summary>
    public virtual Engine? Picture => null;

    /// <summary>Moves on by a frame of <paramref name="seconds"/> real seconds; true once it has played to its end.</summary>
    public abstract bool Advance(float seconds);

    /// <summary>The video is closed: what it played on is let go.</summary>
    public virtual void End()
    {
    }
}

/// <summary>
/// The stretch of the run's recording from frame <paramref name="from"/> to frame <paramref name="to"/>, played on a
/// playback of its own: wound on to its start unseen (<see cref="LastMomentsOptions.WindStepsPerFrame"/> recorded
/// frames per frame), then shown at <see cref="LastMomentsOptions.Speed"/>. The picture after recorded frame
/// <paramref name="from"/> is the first one shown, the one after <paramref name="to"/> the last.
/// </summary>
internal sealed class RecordedStretch(IRunClip clip, int from, int to, LastMomentsOptions options, float frameSeconds) : ClipContent
{
    private float owed;
    private bool ended;

    public int From => from;

    public int To => to;

    /// <summary>Recorded frames played so far.</summary>
    public int Frame => clip.Frame;

    public override float Seconds => (to - from) * frameSeconds / options.Speed;

    public override float Elapsed => Math.Clamp(clip.Frame - from, 0, to - from) * frameSeconds / options.Speed;

    public override bool Winding => !ended && clip.Frame < from;

    public override Engine? Picture => Winding ? null : clip.Picture;

    public override bool Advance(float seconds)
    {
        if (ended) return true;
        if (clip.Frame < from)
        {
            Wind();
            return ended;
        }
        owed += seconds * options.Speed;
        // A hair under a whole frame counts: half of a 1/60 s frame twice is not always 1/60 s to the last bit.
        while (owed >= frameSeconds * 0.999f && clip.Frame < to)
        {
            owed -= frameSeconds;
            if (!clip.Step()) ended = true;
        }
        if (clip.Frame >= to) ended = true;
        return ended;
    }

    private void Wind()
    {
        for (var i = 0; i < options.WindStepsPerFrame && clip.Frame < from && !ended; i++)
            if (!clip.Step()) ended = true;
        // The frames wound through are not heard: the clip's sound begins with its first picture.
        if (clip.Frame >= from) clip.Picture?.Audio.TakePending();
    }

    public override void End() => clip.Dispose();
}

/// <summary>The still of the game's art, for <paramref name="seconds"/>: the video when there is no recording to show.</summary>
internal sealed class StillContent(float seconds) : ClipContent
{
    private float elapsed;

    public override float Seconds => seconds;

    public override float Elapsed => Math.Min(elapsed, seconds);

    public override bool Advance(float dt)
    {
        elapsed += dt;
        return elapsed >= seconds;
    }
}
