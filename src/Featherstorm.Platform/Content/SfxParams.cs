namespace Featherstorm.Platform;

public enum Waveform
{
    Square,
    Saw,
    Triangle,
    Sine,
    /// <summary>Seeded random values held for half a cycle of the frequency: higher frequencies hiss, lower ones rumble.</summary>
    Noise,
}

/// <summary>
/// The few numbers that describe one synthesized sound effect. Times in seconds, frequencies in Hz;
/// <see cref="SoundSynth"/> turns them into samples. The length is attack + sustain + decay.
/// </summary>
public sealed record SfxParams
{
    public Waveform Wave { get; init; } = Waveform.Square;

    public float StartFrequency { get; init; } = 440f;

    /// <summary>The frequency reached at the end; equal to the start for a steady tone.</summary>
    public float EndFrequency { get; init; } = 440f;

    /// <summary>Shape of the slide (in pitch, not Hz): 1 even, above 1 slow then fast, below 1 fast then slow.</summary>
    public float SlideCurve { get; init; } = 1f;

    /// <summary>Rise from silence to full level.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Time held at full level.</summary>
    public float Sustain { get; init; } = 0.05f;

    /// <summary>Fall from full level to silence (curved, like a struck sound).</summary>
    public float Decay { get; init; } = 0.1f;

    /// <summary>Pitch wobble as a fraction of the frequency (0.05 = ±5 %).</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Pitch wobbles per second.</summary>
    public float VibratoSpeed { get; init; }

    /// <summary>Share of each square-wave cycle spent high: 0.5 is hollow, 0.125 thin and nasal.</summary>
    public float DutyCycle { get; init; } = 0.5f;

    /// <summary>Cut-off of a gentle low-pass filter in Hz at the start; 0 leaves the sound unfiltered.</summary>
    public float LowPass { get; init; }

    /// <summary>Cut-off reached at the end (a closing or opening filter); empty keeps <see cref="LowPass"/>.</summary>
    public float? LowPassEnd { get; init; }

    /// <summary>Semitone offsets played one after another (a chord broken into notes); empty for none.</summary>
    public IReadOnlyList<float> Arpeggio { get; init; } = [];

    /// <summary>Seconds per arpeggio note; 0 spreads the notes evenly over the sound.</summary>
    public float ArpeggioStep { get; init; }

    /// <summary>Peak level, 0..1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Seed of the noise waveform, so the same parameters always give the same samples.</summary>
    public int Seed { get; init; } = 1;

    public float Duration => Attack + Sustain + Decay;
}
