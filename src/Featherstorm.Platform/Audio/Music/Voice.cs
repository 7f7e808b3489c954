namespace Featherstorm.Platform;

/// <summary>
/// One sounding note: oscillator, envelope (attack, decay to the sustain level, release after the note ends),
/// pitch drop, vibrato and a soft low-pass. Its state lives here, sample by sample, so a song renders the same
/// however its output is cut into chunks.
/// </summary>
internal sealed class Voice
{
    /// <summary>The shortest attack and release: anything quicker would click.</summary>
    private const float MinAttack = 0.001f, MinRelease = 0.004f;

    private Instrument instrument = null!;
    private double phase;
    private float baseFrequency;
    private long age;
    private long releaseAt;
    private float level;
    private float releaseFrom;
    private long releaseAge;
    private float held;
    private uint noise;
    private float filterA, filterB, filterK;

    public bool Active { get; private set; }

    /// <summary>When it started, so the oldest can give way if every voice is busy.</summary>
    public long StartedAt { get; private set; }

    public int Instrument { get; private set; }

    public void Start(Instrument sound, int instrumentIndex, int midi, long start, long lengthSamples, uint seed)
    {
        instrument = sound;
        Instrument = instrumentIndex;
        baseFrequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        phase = 0;
        age = 0;
        StartedAt = start;
        releaseAt = Math.Max(1, lengthSamples);
        level = 0;
        releaseAge = -1;
        noise = seed * 2654435761u | 1u;
        held = NextNoise();
        filterA = filterB = 0;
        filterK = sound.LowPass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * sound.LowPass / Song.SampleRate) : 1f;
        Active = true;
    }

    /// <summary>Adds as many samples of this voice as <paramref name="dry"/> holds into the dry mix and the echo send.</summary>
    public void Render(Span<float> dry, Span<float> send)
    {
        var sound = instrument;
        var volume = sound.Volume;
        var echo = sound.Echo;
        for (var i = 0; i < dry.Length; i++)
        {
            var envelope = Envelope();
            if (!Active) return;
            var v = Oscillate() * envelope * volume;
            if (sound.LowPass > 0)
            {
                filterA += filterK * (v - filterA);
                filterB += filterK * (filterA - filterB);
                v = filterB;
            }
            dry[i] += v;
            send[i] += v * echo;
            age++;
        }
    }

    private float Oscillate()
    {
        var sound = instrument;
        var f = baseFrequency;
        var t = age / (float)Song.SampleRate;
        var semitones = 0f;
        if (sound.Drop != 0f && t < sound.DropTime)
        {
            var left = 1f - t / sound.DropTime;
            semitones += sound.Drop * left * left;
        }
        if (sound.Vibrato > 0f && t > sound.VibratoDelay)
        {
            var into = t - sound.VibratoDelay;
            var fadeIn = MathF.Min(1f, into / 0.15f);
            semitones += sound.Vibrato * fadeIn * MathF.Sin(2f * MathF.PI * sound.VibratoRate * into);
        }
        if (semitones != 0f) f *= MathF.Exp(semitones * 0.057762265f); // 2^(s/12)
        var step = MathF.Min(f, Song.SampleRate * 0.45f) / Song.SampleRate;
        phase += step;
        if (sound.Wave == Waveform.Noise)
        {
            if (phase >= 0.5) { phase -= 0.5; held = NextNoise(); }
            return held;
        }
        if (phase >= 1.0) phase -= 1.0;
        var p = (float)phase;
        return sound.Wave switch
        {
            Waveform.Square => Square(p, step, sound.Duty),
            Waveform.Saw => 2f * p - 1f - PolyBlep(p, step),
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
            _ => 0f,
        };
    }

    private float Envelope()
    {
        var sound = instrument;
        var rate = (float)Song.SampleRate;
        if (releaseAge < 0 && age >= releaseAt)
        {
            releaseAge = 0;
            releaseFrom = level;
        }
        if (releaseAge >= 0)
        {
            var release = MathF.Max(MinRelease, sound.Release) * rate;
            var left = 1f - releaseAge / release;
            releaseAge++;
            if (left <= 0f) { Active = false; return 0f; }
            level = releaseFrom * left * left;
            return level;
        }
        var attack = MathF.Max(MinAttack, sound.Attack) * rate;
        if (age < attack)
        {
            level = age / attack;
            return level;
        }
        var intoDecay = age - attack;
        var decay = sound.Decay * rate;
        if (intoDecay < decay)
        {
            var left = 1f - intoDecay / decay;
            level = sound.Sustain + (1f - sound.Sustain) * left * left;
            return level;
        }
        level = sound.Sustain;
        // A struck sound (no sustain) has died once its decay is over; a short fade-out guards the last sample.
        if (level <= 0f) Active = false;
        return level;
    }

    private float NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2f - 1f;
    }

    // Band-limited edges (PolyBLEP) keep pulse and saw waves from aliasing into harsh overtones.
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
