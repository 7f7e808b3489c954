/*
 * Checks the sound half of the content pipeline: turning samples into WAV bytes, rendering effects
 * from parameters and mixing layers. WavEncoder is tested byte by byte against the header layout.
 * SoundSynth is tested through measurable traits of its samples, such as length, peak and zero
 * crossings, so the exact waveform may change without breaking the tests.
 */
using System.Buffers.Binary;
using System.Text;

namespace Featherstorm.Platform.Tests;

public class ContentPipelineSoundTests
{
    [Fact]
    public void Wav_has_a_pcm_mono_header_and_one_16_bit_value_per_sample()
    {
        var clip = new SoundClip("Beep", [0f, 1f, -1f, 0.5f, 2f]);

        var wav = WavEncoder.Encode(clip);

        Assert.Equal(44 + 5 * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 44100 samples × 2 bytes × 1 channel.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples are scaled by 32767, so -1 gives -32767 and not -32768, and 0.5 gives 16383.5,
        // rounded up to 16384. The 2 is out of range and is clamped, since it would not fit into
        // 16 bits.
        short[] expected = [0, 32767, -32767, 16384, 32767];
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)));
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Noise)]
    public void Synth_is_deterministic_sized_by_its_envelope_and_stays_in_range(Waveform wave)
    {
        var p = new SfxParams
        {
            Wave = wave, StartFrequency = 200, EndFrequency = 2000, SlideCurve = 0.5f, Attack = 0.01f, Sustain = 0.05f, Decay = 0.1f,
            VibratoDepth = 0.1f, VibratoSpeed = 12, DutyCycle = 0.25f, LowPass = 6000, LowPassEnd = 800, Arpeggio = [0, 7, 12], Volume = 1f,
        };

        var a = SoundSynth.RenderSamples(p);
        var b = SoundSynth.RenderSamples(p);

        Assert.Equal(a, b);
        // Attack, sustain and decay add up to 0.01 + 0.05 + 0.1 = 0.16 s, which is 7056 samples.
        Assert.Equal((int)MathF.Round(0.16f * 44100), a.Length);
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        Assert.True(a.Max(MathF.Abs) > 0.1f, "the sound is audible");
        // The decay has to end close to zero, or the sound would stop with a click.
        Assert.InRange(a[^1], -1e-4f, 1e-4f);
    }

    [Fact]
    public void Noise_follows_its_seed()
    {
        var p = new SfxParams { Wave = Waveform.Noise, StartFrequency = 8000, EndFrequency = 8000, Sustain = 0.05f };

        // Only the seed differs between the two, so any difference in the samples comes from it.
        Assert.NotEqual(SoundSynth.RenderSamples(p), SoundSynth.RenderSamples(p with { Seed = 2 }));
    }

    /// <summary>
    /// At 441 Hz a tenth of a second holds about 88 crossings. Sliding to 882 Hz, or stepping up 12
    /// semitones for the second half, doubles that to about 176.
    /// </summary>
    [Theory]
    [InlineData(441f, 441f, 0, 88)]
    [InlineData(441f, 882f, 0, 176)]
    [InlineData(441f, 441f, 12, 176)]
    public void Pitch_slides_and_arpeggio_steps_land_on_the_asked_frequency(float start, float end, float semitones, int crossingsInLastTenth)
    {
        // A steady sine of f Hz crosses zero 2f times a second; count them in the last 0.1 s of a 1 s sound.
        var p = new SfxParams
        {
            Wave = Waveform.Sine, StartFrequency = start, EndFrequency = end, Attack = 0.001f, Sustain = 0.998f, Decay = 0.001f,
            Arpeggio = [0, semitones], ArpeggioStep = 0.5f, Volume = 1f,
        };
        var s = SoundSynth.RenderSamples(p);

        var crossings = 0;
        // The window is 4410 samples, or 0.1 s, and stops 100 samples before the end to stay clear
        // of the 44-sample decay. A crossing is counted when two neighbouring samples differ in
        // being negative.
        for (var i = s.Length - 4410 - 100; i < s.Length - 100; i++)
            if (s[i - 1] < 0 != s[i] < 0) crossings++;

        // The range is wider downwards because a slide is still short of its end frequency during
        // the last tenth.
        Assert.InRange(crossings, crossingsInLastTenth - 6, crossingsInLastTenth + 2);
    }

    [Fact]
    public void Mix_offsets_layers_and_scales_the_sum_under_the_peak()
    {
        var tone = new SfxParams { Wave = Waveform.Square, Attack = 0.001f, Sustain = 0.1f, Decay = 0.01f, Volume = 0.8f };

        var mix = SoundSynth.Mix("Chord", 0.9f, (tone, 0f), (tone, 0.05f));

        // The later layer sets the length: 0.05 s of offset plus 0.111 s of tone.
        Assert.Equal((int)MathF.Round(0.161f * 44100), mix.Samples.Length);
        // The second layer starts at sample 2205 (0.05 × 44100), so the first 2000 samples,
        // checked next, hold the first layer alone.
        Assert.InRange(mix.Samples.Max(MathF.Abs), 0.85f, 0.9f);
        // The two layers meet in phase (1.6 at their peak), so the lone first layer is scaled to about 0.8 × 0.9 / 1.6.
        Assert.InRange(mix.Samples.Take(2000).Max(MathF.Abs), 0.4f, 0.5f);
    }
}
