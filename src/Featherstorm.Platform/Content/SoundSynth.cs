namespace Featherstorm.Platform;

/// <summary>
/// Turns <see cref="SfxParams"/> into mono samples in -1..1 at 44.1 kHz. Pure and deterministic: the same
/// parameters always give the same samples, so sounds can be built in code instead of shipped as files.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The last milliseconds are faded so a sound never ends on a click.</summary>
    private const float DeclickSeconds = 0.002f;

    public static SoundClip Render(string name, SfxParams p) => new(name, RenderSamples(p), SampleRate);

    public static float[] RenderSamples(SfxParams p)
    {
        var count = Math.Max(1, (int)MathF.Round(p.Duration * SampleRate));
        var samples = new float[count];
        var noise = new NoiseSource((uint)p.Seed);
        double phase = 0;
        var held = noise.Next();
        var filter = new LowPassFilter();
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var progress = p.Duration > 0 ? t / p.Duration : 0f;
            var f = Frequency(p, t, progress);
            var step = f / SampleRate;
            phase += step;
            // Noise changes value twice per cycle, which makes its pitch follow the frequency.
            if (p.Wave == Waveform.Noise && phase >= 0.5) { held = noise.Next(); phase -= 0.5; }
            else if (phase >= 1.0) phase -= 1.0;
            var v = Wave(p, (float)phase, (float)step, held);
            if (p.LowPass > 0f)
            {
                var cutoff = p.LowPass + ((p.LowPassEnd ?? p.LowPass) - p.LowPass) * progress;
                v = filter.Apply(v, Oscillator.LowPassCoefficient(MathF.Max(10f, cutoff), SampleRate));
            }
            samples[i] = Math.Clamp(v * Envelope(p, t) * p.Volume * Declick(t, p.Duration), -1f, 1f);
        }
        return samples;
    }

    /// <summary>
    /// Plays several layers together, each starting after its delay in seconds. Where the sum would pass
    /// <paramref name="maxPeak"/> the whole mix is scaled down, so layering never clips.
    /// </summary>
    public static SoundClip Mix(string name, float maxPeak, params (SfxParams Sound, float Delay)[] layers)
    {
        var rendered = layers.Select(l => (Samples: RenderSamples(l.Sound), Start: (int)MathF.Round(l.Delay * SampleRate))).ToList();
        var length = rendered.Count == 0 ? 1 : rendered.Max(r => r.Start + r.Samples.Length);
        var mix = new float[length];
        foreach (var (s, start) in rendered)
            for (var i = 0; i < s.Length; i++) mix[start + i] += s[i];
        var peak = mix.Length == 0 ? 0f : mix.Max(MathF.Abs);
        if (peak > maxPeak)
        {
            var scale = maxPeak / peak;
            for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i] * scale, -maxPeak, maxPeak);
        }
        return new SoundClip(name, mix, SampleRate);
    }

    private static float Frequency(SfxParams p, float t, float progress)
    {
        var start = MathF.Max(1f, p.StartFrequency);
        var end = MathF.Max(1f, p.EndFrequency);
        var shaped = MathF.Pow(Math.Clamp(progress, 0f, 1f), MathF.Max(0.01f, p.SlideCurve));
        var f = start * MathF.Pow(end / start, shaped);
        if (p.Arpeggio.Count > 0)
        {
            var stepLength = p.ArpeggioStep > 0 ? p.ArpeggioStep : p.Duration / p.Arpeggio.Count;
            var note = Math.Min(p.Arpeggio.Count - 1, (int)(t / stepLength));
            f *= MathF.Pow(2f, p.Arpeggio[note] / 12f);
        }
        if (p.VibratoDepth > 0f) f *= 1f + p.VibratoDepth * MathF.Sin(2f * MathF.PI * p.VibratoSpeed * t);
        return MathF.Min(f, SampleRate * 0.45f);
    }

    private static float Wave(SfxParams p, float phase, float step, float held) =>
        p.Wave == Waveform.Noise ? held : Oscillator.Tone(p.Wave, phase, step, Math.Clamp(p.DutyCycle, 0.01f, 0.99f));

    private static float Envelope(SfxParams p, float t)
    {
        if (t < p.Attack) return t / p.Attack;
        t -= p.Attack;
        if (t < p.Sustain) return 1f;
        t -= p.Sustain;
        if (p.Decay <= 0f) return 0f;
        var left = 1f - Math.Clamp(t / p.Decay, 0f, 1f);
        return left * left;
    }

    private static float Declick(float t, float duration)
    {
        var left = duration - t;
        return left >= DeclickSeconds ? 1f : MathF.Max(0f, left / DeclickSeconds);
    }
}
