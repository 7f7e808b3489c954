namespace Featherstorm.Platform;

/// <summary>Seedable random numbers with the ranges the game expects.</summary>
// The one place System.Random may be used: always seeded, so a run can be replayed from its seed.
#pragma warning disable RS0030
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private Random rng;

    public GameRandom(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>The seed the numbers started from (at construction or the last <see cref="Reseed"/>).</summary>
    public int Seed { get; private set; }

    /// <summary>How many numbers the generator has produced since <see cref="Seed"/> (a draw over more than 2³¹ values takes two).</summary>
    public long Samples { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Samples = 0;
        rng = new Random(seed);
    }

    /// <summary>Puts the generator where it was after <paramref name="samples"/> numbers from <paramref name="seed"/>, so what it gives next is the same.</summary>
    public void Restore(int seed, long samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        Reseed(seed);
        // A draw from two values takes one number of the generator, as every draw of a smaller range does.
        for (long i = 0; i < samples; i++) rng.Next(0, 2);
        Samples = samples;
    }

    /// <summary>Uniform integer in [min, max): max is excluded. Returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Samples += (long)max - min > int.MaxValue ? 2 : 1;
        return rng.Next(min, max);
    }

    /// <summary>Uniform float in [min, max]: both ends can come up.</summary>
    public float Range(float min, float max)
    {
        Samples++;
        var t = rng.Next(0, FloatSteps + 1) / (float)FloatSteps;
        // min + (max - min) × 1 can round past max; the top draw is max itself.
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
}
#pragma warning restore RS0030
