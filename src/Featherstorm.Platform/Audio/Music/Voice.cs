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
    private NoiseSource noise;
    private LowPassFilter filter;
    private float filterK;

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
        noise = new NoiseSource(seed);
        held = noise.Next();
        filter = default;
        filterK = sound.LowPass > 0 ? Oscillator.LowPassCoefficient(sound.LowPass, Song.SampleRate) : 1f;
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
            if (sound.LowPass > 0) v = filter.Apply(v, filterK);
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
            if (phase >= 0.5) { phase -= 0.5; held = noise.Next(); }
            return held;
        }
        if (phase >= 1.0) phase -= 1.0;
        return Oscillator.Tone(sound.Wave, (float)phase, step, sound.Duty);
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
}
