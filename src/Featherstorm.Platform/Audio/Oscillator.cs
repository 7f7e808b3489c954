namespace Featherstorm.Platform;

/// <summary>
/// The band-limited oscillator, noise source and low-pass that sound effects (<see cref="SoundSynth"/>) and the
/// music's voices share, so a square wave sounds the same in both.
/// </summary>
internal static class Oscillator
{
    /// <summary>
    /// One sample of a periodic <paramref name="wave"/> at <paramref name="phase"/> (0..1), advancing by
    /// <paramref name="step"/> cycles a sample. Noise is not periodic: its caller holds a <see cref="NoiseSource"/> value.
    /// </summary>
    public static float Tone(Waveform wave, float phase, float step, float duty) => wave switch
    {
        Waveform.Square => Square(phase, step, duty),
        Waveform.Saw => 2f * phase - 1f - PolyBlep(phase, step),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        _ => 0f,
    };

    /// <summary>The one-pole coefficient of a cutoff in Hz at a sample rate.</summary>
    public static float LowPassCoefficient(float cutoff, int sampleRate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);

    // Band-limited edges (PolyBLEP) keep square and saw waves from aliasing into harsh overtones.
    private static float Square(float phase, float step, float duty)
    {
        var v = phase < duty ? 1f : -1f;
        v += PolyBlep(phase, step);
        var shifted = phase - duty;
        if (shifted < 0f) shifted += 1f;
        return v - PolyBlep(shifted, step);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

/// <summary>White noise in -1..1 from a xorshift generator: the same seed, the same noise.</summary>
internal struct NoiseSource(uint seed)
{
    private uint state = seed * 2654435761u | 1u;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}

/// <summary>Two one-pole stages: a soft 12 dB per octave roll-off.</summary>
internal struct LowPassFilter
{
    private float a, b;

    public float Apply(float v, float coefficient)
    {
        a += coefficient * (v - a);
        b += coefficient * (a - b);
        return b;
    }
}
