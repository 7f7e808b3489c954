namespace Featherstorm.Platform;

/// <summary>Frames of an animation and how fast they play. Playback lives in <see cref="Animator"/>.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float framesPerSecond = 8f, bool loop = true)
    {
        if (frames.Count == 0) throw new ArgumentException($"Animation '{name}' has no frames.");
        if (framesPerSecond <= 0) throw new ArgumentException($"Animation '{name}' needs a positive frame rate.");
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    public float FramesPerSecond { get; }
    public bool Loop { get; }
    public float Length => Frames.Count / FramesPerSecond;

    /// <summary>The frame shown after <paramref name="seconds"/> of playback.</summary>
    public Sprite FrameAt(float seconds)
    {
        var index = (int)MathF.Floor(seconds * FramesPerSecond);
        index = Loop ? ((index % Frames.Count) + Frames.Count) % Frames.Count : Math.Clamp(index, 0, Frames.Count - 1);
        return Frames[index];
    }
}
