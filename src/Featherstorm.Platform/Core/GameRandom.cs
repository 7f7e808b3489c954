namespace Featherstorm.Platform;

/// <summary>Seedable random numbers with the ranges the game expects.</summary>
// The one place System.Random may be used: always seeded, so a run can be replayed from its seed.
#pragma warning disable RS0030
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Uniform integer in [min, max): max is excluded. Returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max]: both ends can come up.</summary>
    public float Range(float min, float max)
    {
        var t = rng.Next(0, FloatSteps + 1) / (float)FloatSteps;
        // min + (max - min) × 1 can round past max; the top draw is max itself.
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
}
#pragma warning restore RS0030
