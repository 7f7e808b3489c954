/*
 * Keeps a sample array with its rate and gives each clip a number, so clips that share a name can
 * still be told apart.
 */
namespace Featherstorm.Platform;

/// <summary>A mono sound held in memory as samples in -1..1.</summary>
public sealed class SoundClip
{
    private static int nextId;

    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentException($"Sound '{name}' needs a positive sample rate.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        // The atomic increment gives clips built on different threads different numbers, starting
        // at 1.
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Duration => Samples.Length / (float)SampleRate;

    public override string ToString() => $"Sound {Name} {Duration:0.00}s";
}
