/*
 * Tests the game's songs by rendering them to samples and examining the sound, instead of checking
 * the notation alone. GameMusic.Build supplies the songs once for the whole class; single songs go
 * through a fresh SongRenderer, and the layered run music goes through MusicSystem and MusicMixer.
 * The song text is also parsed again in a changed form, to give the loop test something to compare
 * with.
 */
using System.Text.RegularExpressions;
using Featherstorm.Game.Content.Music;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Properties of the whole soundtrack as written in content/music, checked on the rendered sound.</summary>
public partial class SoundtrackTests
{
    private static readonly GameMusic Music = GameMusic.Build();

    public static TheoryData<string> Songs => new(Music.All.Select(s => s.Name));

    private static Song Named(string name) => Music.All.Single(s => s.Name == name);

    private static string TextOf(string name) => name switch
    {
        "menu" => Soundtrack.MenuText,
        "day" => Soundtrack.DayText,
        "night" => Soundtrack.NightText,
        "drive" => Soundtrack.DriveText,
        "death" => Soundtrack.DeathText,
        "highscore" => Soundtrack.HighscoreText,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A new renderer for each call starts the song from its beginning, so two renders can be
    /// compared sample by sample.
    /// </summary>
    private static float[] Render(Song song, long samples)
    {
        var output = new float[samples];
        new SongRenderer(song).Render(output);
        return output;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_song_stays_well_below_full_scale_and_renders_the_same_every_time(string name)
    {
        var song = Named(name);
        // A looping song has no end, so one pass plus a second is rendered, which takes in the
        // loop point. A song that ends is rendered for as long as it plays.
        var length = song.Loops ? song.LengthSamples + Song.SampleRate : new SongRenderer(song).PlayedSamples;

        var samples = Render(song, length);

        // Each song alone leaves room for the others it plays with and for the sound effects.
        Assert.InRange(Peak(samples), 0.2f, 0.6f);
        Assert.Equal(samples, Render(song, length));
        // The row count must fill whole groups of four beats, so a song cannot stop or loop
        // partway through one.
        Assert.Equal(0, song.Rows % (4 * song.RowsPerBeat));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("day")]
    [InlineData("night")]
    [InlineData("drive")]
    public void A_theme_loops_without_a_seam(string name)
    {
        var song = Named(name);
        Assert.True(song.Loops);
        // Builds a reference without a loop by repeating the order list on its own line: "order A
        // B" becomes "order A B A B". The second half then plays what the looped song should sound
        // like after its return.
        var unrolled = SongNotation.Parse("unrolled", "loop off\n" + OrderLine().Replace(TextOf(name), m => m.Value + " " + m.Groups[1].Value));
        var length = song.LengthSamples;

        // Around the loop point the looped song sounds exactly as its song order played twice in a row.
        var looped = Render(song, length + 44100);
        var continuous = Render(unrolled, length + 44100);
        // Compares the last second before the loop point and the first second after it, so a note
        // tail that is cut or doubled at the return shows up.
        for (var i = length - 44100; i < looped.Length; i++)
            Assert.True(MathF.Abs(looped[i] - continuous[i]) < 1e-6f, $"{name}: sample {i} differs across the loop point");
    }

    [Fact]
    public void The_run_layers_keep_in_step_and_the_stings_are_short()
    {
        // Layers of equal length return to their start at the same moment; any difference would
        // grow with each pass.
        Assert.Equal(Music.DayTheme.LengthSamples, Music.NightTheme.LengthSamples);
        Assert.Equal(Music.DayTheme.LengthSamples, Music.Drive.LengthSamples);
        Assert.Equal(Music.DayTheme.Tempo, Music.NightTheme.Tempo);
        foreach (var sting in new[] { Music.DeathSting, Music.HighscoreSting })
        {
            Assert.False(sting.Loops);
            Assert.InRange(new SongRenderer(sting).PlayedSamples / (double)Song.SampleRate, 1, 5);
        }
    }

    [Fact]
    public void The_busiest_mix_of_a_run_never_clips_and_hardly_needs_the_limiter()
    {
        var system = new MusicSystem();
        system.Play(Music.Run);
        // Full gain on all layers at once is the loudest the run's own layers are set to here.
        foreach (var layer in Music.Run.Layers) system.SetLayerGain(layer.Name, 1f);
        var mixer = new MusicMixer(system);
        var chunk = new float[1024];
        var peak = 0f;
        var lowestLimiter = 1f;
        for (var at = 0L; at < Music.DayTheme.LengthSamples; at += chunk.Length)
        {
            if (at == 5 * 44100) system.PlaySting(Music.DeathSting);
            if (at == 9 * 44100) system.PlaySting(Music.HighscoreSting);
            mixer.Render(chunk);
            peak = MathF.Max(peak, Peak(chunk));
            // A gain of 1 would mean an untouched mix. The gain is read after each chunk of 1024
            // samples, and the lowest reading is kept for the final check.
            lowestLimiter = MathF.Min(lowestLimiter, mixer.LimiterGain);
        }

        Assert.True(peak <= MusicMixer.Ceiling, $"peak {peak}");
        Assert.True(lowestLimiter > 0.75f, $"the limiter took the mix down to {lowestLimiter}");
    }

    /// <summary>
    /// Multiline lets the anchors match at each line, so the order line is found anywhere in the
    /// text. Group 1 holds the list without the keyword, ready to be appended.
    /// </summary>
    [GeneratedRegex(@"^\s*order (.*)$", RegexOptions.Multiline)]
    private static partial Regex OrderLine();
}
