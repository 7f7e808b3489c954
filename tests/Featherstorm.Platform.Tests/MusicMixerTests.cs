/*
 * Listens to MusicMixer's output as raw samples and checks its levels, fades and limits. A test
 * changes a MusicSystem, as a game would, and pulls sound from the mixer with Next; the mixer
 * picks up the changes on later renders. Expected values mostly come from rendering the same song
 * alone through MusicFixtures.Render and scaling it by hand. Time passes only through the samples
 * asked for, so the order and the lengths of the Next calls decide where in a fade or song a check
 * lands.
 */
namespace Featherstorm.Platform.Tests;

public class MusicMixerTests
{
    /// <summary>
    /// The songs are static and shared by all tests, while each test makes its own system and
    /// mixer. Low and High hold a single note for the whole pattern, so their level is steady and a
    /// change in the peak comes from the mixer.
    /// </summary>
    private static readonly Song Low = MusicFixtures.Parse("tempo 120\ninstrument x triangle volume=0.5 attack=0.01\npattern p\nx C3*16\norder p", "low");
    private static readonly Song High = MusicFixtures.Parse("tempo 120\ninstrument x triangle volume=0.5 attack=0.01\npattern p\nx G4*16\norder p", "high");
    /// <summary>
    /// Three voices at full volume, far more than fits into full scale when summed.
    /// </summary>
    private static readonly Song Loud = MusicFixtures.Parse("tempo 120\ninstrument x square volume=1\ninstrument y saw volume=1\npattern p\nx C3*16\ny E3*16\nx G3*16\norder p", "loud");
    private static readonly Song Sting = MusicFixtures.Parse("loop off\ntempo 120\ninstrument x square volume=0.4 release=0.1\npattern p\nx C5*4\norder p", "sting");

    /// <summary>
    /// Renders the next stretch and moves the mixer on by that much. Calls whose result is dropped
    /// are there to let time pass.
    /// </summary>
    private static float[] Next(MusicMixer mixer, double seconds)
    {
        var output = new float[(int)(seconds * Song.SampleRate)];
        mixer.Render(output);
        return output;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 0.7f)]
    public void Layers_play_in_step_at_the_levels_the_game_sets(float low, float high)
    {
        var music = new MusicSystem();
        // Both layers start at 0.5, so in each case at least one level really has to move.
        var cue = new MusicCue("pair", new MusicLayer("low", Low, 0.5f), new MusicLayer("high", High, 0.5f));
        music.Play(cue);
        var mixer = new MusicMixer(music);
        Next(mixer, 0.3);
        music.SetLayerGain("low", low);
        music.SetLayerGain("high", high);
        // Long enough for the fade-in and the level change to be over, so the stretch compared
        // below has constant gains.
        Next(mixer, MusicMixer.CrossfadeSeconds + MusicMixer.GlideSeconds);

        var heard = Next(mixer, 0.5);

        // The same stretch of each song on its own, mixed at those levels by hand.
        var skip = (int)((0.3 + MusicMixer.CrossfadeSeconds + MusicMixer.GlideSeconds) * Song.SampleRate);
        var lowAlone = MusicFixtures.Render(Low, skip + heard.Length);
        var highAlone = MusicFixtures.Render(High, skip + heard.Length);
        for (var i = 0; i < heard.Length; i++)
            Assert.True(MathF.Abs(heard[i] - (low * lowAlone[skip + i] + high * highAlone[skip + i])) < 1e-4f, $"sample {i}");
    }

    [Fact]
    public void Levels_glide_instead_of_jumping()
    {
        var music = new MusicSystem();
        music.Play(new MusicCue("one", new MusicLayer("low", Low)));
        var mixer = new MusicMixer(music);
        Next(mixer, 1.5);
        var before = Next(mixer, 0.01);

        music.SetLayerGain("low", 0f);
        // Stops half way through the glide: the first 200 samples must still be loud.
        var after = Next(mixer, MusicMixer.GlideSeconds / 2);

        Assert.True(MusicFixtures.Peak(after.AsSpan(0, 200)) > 0.5f * MusicFixtures.Peak(before), "still near full level right after the change");
        // This stretch ends one and a half glides after the change, and its last 2000 samples must
        // be silent.
        Assert.True(MusicFixtures.Peak(Next(mixer, MusicMixer.GlideSeconds).AsSpan(^2000)) < 1e-3f, "silent once the glide is over");
    }

    [Fact]
    public void The_sum_of_loud_layers_and_stings_never_reaches_full_scale()
    {
        var music = new MusicSystem();
        // The same song three times over runs in phase, so the peaks add up and press hardest on
        // the limiter.
        music.Play(new MusicCue("loud", new MusicLayer("a", Loud), new MusicLayer("b", Loud), new MusicLayer("c", Loud)));
        var mixer = new MusicMixer(music);
        Next(mixer, 0.5);
        music.PlaySting(Sting);
        music.PlaySting(Sting);

        var heard = Next(mixer, 2);

        // Both stings fall within this stretch, on top of the layers.
        Assert.True(MusicFixtures.Peak(heard) <= MusicMixer.Ceiling);
        Assert.True(MusicFixtures.Peak(heard) > 0.8f * MusicMixer.Ceiling, "the limiter holds the level up near the ceiling, not far below");
    }

    [Fact]
    public void A_new_cue_fades_in_while_the_old_one_fades_out_and_a_sting_plays_once()
    {
        var music = new MusicSystem();
        music.Play(new MusicCue("first", new MusicLayer("low", Low)));
        var mixer = new MusicMixer(music);
        var fadingIn = Next(mixer, MusicMixer.CrossfadeSeconds);
        Assert.True(MusicFixtures.Peak(fadingIn.AsSpan(0, 2000)) < 0.1f * MusicFixtures.Peak(fadingIn.AsSpan(^2000)), "the first cue fades in");

        music.Play(new MusicCue("second", new MusicLayer("high", High)));
        // The extra 0.1 s is a margin past the end of the crossfade.
        Next(mixer, MusicMixer.CrossfadeSeconds + 0.1);
        var second = Next(mixer, 0.5);
        var highAlone = MusicFixtures.Render(High, (int)((2 * MusicMixer.CrossfadeSeconds + 0.1) * Song.SampleRate) + second.Length);
        // The peaks are compared and not the samples: a rest of the first cue would change the
        // loudness.
        Assert.True(MathF.Abs(MusicFixtures.Peak(second) - MusicFixtures.Peak(highAlone.AsSpan(^second.Length))) < 1e-3f, "only the second cue is left");

        music.Stop();
        Next(mixer, MusicMixer.CrossfadeSeconds + 0.1);
        // Exactly zero, not just quiet: after a stop and its fade nothing is mixed in any more.
        Assert.Equal(0f, MusicFixtures.Peak(Next(mixer, 0.2)));
        // A sting needs no cue: it is heard although the music has been stopped.
        music.PlaySting(Sting);
        var sting = Next(mixer, 1.5);
        Assert.True(MusicFixtures.Peak(sting.AsSpan(0, 22050)) > 0.1f);
        Assert.Equal(0f, MusicFixtures.Peak(sting.AsSpan(^10000)));
        // Another second of silence shows that the sting does not start over.
        Assert.Equal(0f, MusicFixtures.Peak(Next(mixer, 1)));
    }

    /// <summary>
    /// The two factors multiply: 0.5 and 0.5 give 0.25, and a volume of 0 silences the music
    /// whatever the duck.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 0.3f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Volume_and_duck_scale_the_music(float volume, float duck, float level)
    {
        var music = new MusicSystem();
        music.Play(new MusicCue("one", new MusicLayer("low", Low)));
        var mixer = new MusicMixer(music);
        var full = Next(mixer, 1.5);
        music.Volume = volume;
        music.Duck = duck;
        // Volume and duck glide like the layer levels, so the measurement waits until they have
        // arrived.
        Next(mixer, MusicMixer.GlideSeconds + 0.05);

        var heard = Next(mixer, 0.5);

        // Rendered to the same total length, so its tail covers the same part of the song as the
        // stretch heard.
        var alone = MusicFixtures.Render(Low, full.Length + (int)((MusicMixer.GlideSeconds + 0.05) * Song.SampleRate) + heard.Length);
        Assert.True(MathF.Abs(MusicFixtures.Peak(heard) - level * MusicFixtures.Peak(alone.AsSpan(^heard.Length))) < 1e-3f);
    }

    [Fact]
    public void Fading_out_for_quitting_ends_in_silence_within_its_time()
    {
        var music = new MusicSystem();
        music.Play(new MusicCue("one", new MusicLayer("low", Low)));
        var mixer = new MusicMixer(music);
        Next(mixer, 1.2);

        mixer.FadeOut();
        var fading = Next(mixer, MusicMixer.FadeOutSeconds + 0.01);

        // Rendering drives the fade: FadedOut is read after enough samples have been pulled.
        Assert.True(mixer.FadedOut);
        // The start of the fade is still loud, so the sound is not simply cut off.
        Assert.True(MusicFixtures.Peak(fading.AsSpan(0, 100)) > 0.3f);
        Assert.Equal(0f, MusicFixtures.Peak(fading.AsSpan(^300)));
        // The triangle wave climbs and falls gently, so a larger step between neighbouring samples
        // can only be a break in the fade, heard as a click.
        for (var i = 1; i < fading.Length; i++) Assert.True(MathF.Abs(fading[i] - fading[i - 1]) < 0.01f, $"a jump at {i}");
    }
}
