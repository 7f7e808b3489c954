/*
 * Checks the samples that SongRenderer makes from parsed songs, mostly by comparing one rendering
 * with another instead of with stored audio. The loop tests render several passes and compare them
 * with an unrolled song or with each other. The last two tests use songs that do not loop and look
 * at how the sound begins, rings out and ends. A renderer keeps its position between calls, so
 * successive calls to Render continue the same performance.
 */
namespace Featherstorm.Platform.Tests;

public class SongRendererTests
{
    [Fact]
    public void Rendering_is_deterministic_and_independent_of_the_chunk_sizes()
    {
        var song = MusicFixtures.Parse(MusicFixtures.Busy);
        // Two passes and 5000 samples more, so the comparison crosses the loop point twice.
        var whole = MusicFixtures.Render(song, (int)song.LengthSamples * 2 + 5000);

        var again = MusicFixtures.Render(song, whole.Length);
        var chunked = new float[whole.Length];
        var renderer = new SongRenderer(song);
        var random = new Random(5);
        for (var at = 0; at < chunked.Length;)
        {
            // Sizes run from 1 to 2999, the last one cut to what is left. Voices, echo and noise
            // must carry over from call to call for the pieces to equal the whole.
            var size = Math.Min(chunked.Length - at, random.Next(1, 3000));
            renderer.Render(chunked.AsSpan(at, size));
            at += size;
        }

        Assert.Equal(whole, again);
        Assert.Equal(whole, chunked);
        Assert.True(MusicFixtures.Peak(whole) > 0.1f, "the fixture makes sound");
    }

    [Fact]
    public void The_loop_point_sounds_exactly_like_playing_the_song_order_twice_in_a_row()
    {
        var song = MusicFixtures.Parse(MusicFixtures.Busy);
        var length = (int)song.LengthSamples;
        var looped = MusicFixtures.Render(song, length * 2);
        var unrolled = MusicFixtures.Render(MusicFixtures.Unrolled(MusicFixtures.Busy, 2), length * 2);

        // Notes and echo from the end of the first pass ring on into the second, as in a continuous performance.
        Assert.Equal(unrolled.Length, looped.Length);
        for (var i = 0; i < looped.Length; i++)
            Assert.True(MathF.Abs(looped[i] - unrolled[i]) < 1e-6f, $"sample {i} differs ({looped[i]} against {unrolled[i]})");
        // The first sample of the second pass against the last of the first. The jump is measured
        // against the steps within the first pass, since a lively tune has large steps of its own.
        var boundaryJump = MathF.Abs(looped[length] - looped[length - 1]);
        var largestJump = 0f;
        for (var i = 1; i < length; i++) largestJump = MathF.Max(largestJump, MathF.Abs(looped[i] - looped[i - 1]));
        Assert.True(boundaryJump <= largestJump, $"the loop point jumps by {boundaryJump}, more than anywhere inside the loop ({largestJump})");
    }

    [Fact]
    public void A_loop_repeats_with_the_period_its_rows_give_once_its_first_pass_has_rung_out()
    {
        // No echo: after the first pass every pass is preceded by the same tail, so the passes are equal (to rounding).
        // Noise draws new values in every pass, so the hats become a tone here.
        var song = MusicFixtures.Parse(MusicFixtures.Busy.Replace("echo 0.75 0.4\n", "").Replace("hat noise", "hat triangle"));
        var length = (int)song.LengthSamples;
        var samples = MusicFixtures.Render(song, length * 3);

        // 32 rows at 150 bpm with 4 rows to the beat last 3.2 s, or 141120 samples.
        Assert.Equal(Math.Round(32 * 60.0 / (150 * 4) * 44100), length);
        // Compares the second pass with the third; the first has no tail sounding into it and
        // would differ.
        for (var i = 0; i < length; i++) Assert.True(MathF.Abs(samples[length + i] - samples[2 * length + i]) < 1e-5f, $"sample {i} of the pass differs");
        // Guards against a hollow success: silence or a constant signal would also repeat
        // perfectly, so two stretches 1000 samples apart must differ.
        Assert.NotEqual(samples.AsSpan(length, 2000).ToArray(), samples.AsSpan(length + 1000, 2000).ToArray());
    }

    [Fact]
    public void A_sting_plays_its_rows_and_tail_then_falls_silent_and_reports_it()
    {
        var song = MusicFixtures.Parse("loop off\ntempo 120\necho 0.5 0.3\ninstrument x square release=0.2 echo=0.5 volume=0.4\npattern p\nx C5*4 E5*4\norder p");
        var renderer = new SongRenderer(song);
        // The extra 4410 samples, a tenth of a second, are there to show the silence after the
        // song's end.
        var samples = new float[renderer.PlayedSamples + 4410];

        // Stops exactly where the rows end. The release and echo are still to come, so the
        // renderer must not report itself finished yet.
        renderer.Render(samples.AsSpan(0, (int)song.LengthSamples));
        Assert.False(renderer.Finished);
        renderer.Render(samples.AsSpan((int)song.LengthSamples));

        Assert.True(renderer.Finished);
        Assert.Equal(44100, song.LengthSamples);                           // 8 sixteenths at 120 bpm
        Assert.True(MusicFixtures.Peak(samples.AsSpan((int)song.LengthSamples, 4410)) > 0.01f, "the last note rings on after the rows");
        Assert.Equal(0f, MusicFixtures.Peak(samples.AsSpan((int)renderer.PlayedSamples)));
        // The last 441 samples, 10 ms, must already be faint; otherwise the exact zero that
        // follows would be heard as a cut.
        Assert.True(MusicFixtures.Peak(samples.AsSpan((int)renderer.PlayedSamples - 441, 441)) < 0.01f, "the end fades instead of cutting");
    }

    [Fact]
    public void A_voice_starts_and_ends_without_a_click()
    {
        // A loud square wave with the shortest envelope the notation allows: its first and last samples stay small.
        var song = MusicFixtures.Parse("loop off\ninstrument x square attack=0 release=0 volume=1\npattern p\nx A4*4\norder p");
        var samples = MusicFixtures.Render(song, (int)song.LengthSamples + 2000);
        var end = (int)song.LengthSamples;

        Assert.True(MathF.Abs(samples[0]) < 0.05f);
        Assert.True(MathF.Abs(samples[1]) < 0.1f);
        // From the end of the rows on, the level may grow by no more than 0.05 from one sample to
        // the next, so a voice that sprang back to full volume during its release would fail.
        for (var i = end; i < samples.Length - 1; i++)
            Assert.True(MathF.Abs(samples[i + 1]) <= MathF.Abs(samples[i]) + 0.05f || MathF.Abs(samples[i + 1]) < 0.05f,
                $"the release jumps at sample {i}");
    }
}
