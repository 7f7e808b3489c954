/*
 * Feeds synthetic interleaved stereo sines to MasterLimiter.Limit, which rewrites the buffer in
 * place and carries its gain from call to call in the ref level, 1 meaning no reduction.
 */
using Featherstorm.Desktop.Audio;

namespace Featherstorm.Desktop.Tests;

public class MasterLimiterTests
{
    [Fact]
    public void Quiet_sound_passes_untouched()
    {
        var samples = Enumerable.Range(0, 2000).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        // Limit writes into its argument, so the comparison needs a copy taken beforehand.
        var original = samples.ToArray();
        var level = 1f;

        MasterLimiter.Limit(samples, 2, ref level);

        Assert.Equal(original, samples);
        Assert.Equal(1f, level);
    }

    [Fact]
    public void A_sum_past_full_scale_is_held_under_the_ceiling_on_both_channels_and_the_gain_comes_back()
    {
        // Three loud sounds at once: a stereo sum swinging to ±2.4.
        var samples = Enumerable.Range(0, 4410 * 2).Select(i => 2.4f * MathF.Sin(i / 2 * 0.07f)).ToArray();
        var level = 1f;

        MasterLimiter.Limit(samples, 2, ref level);

        Assert.All(samples, s => Assert.InRange(s, -MasterLimiter.Ceiling, MasterLimiter.Ceiling));
        Assert.True(samples.Max() > 0.9f * MasterLimiter.Ceiling, "it limits, it does not mute");
        // Integer i / 2 gave both samples of a frame the same value, so any difference here means
        // the channels got different gains.
        for (var i = 0; i < samples.Length; i += 2) Assert.Equal(samples[i], samples[i + 1]);

        // Silence continues from the lowered level.
        var quiet = new float[44100 * 2];
        MasterLimiter.Limit(quiet, 2, ref level);
        Assert.Equal(1f, level);
    }
}
