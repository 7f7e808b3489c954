/*
 * Runs the game as its own process against a private NullSink and judges the music by the samples
 * recorded there. Recording starts before the game and stops after the run, so the opening and the
 * closing fade can both be caught. The game finds the sink through sink.Environment and its
 * settings through the test's data folder. One amplitude threshold, 0.002, separates sound from
 * silence throughout, whether a test expects music or none.
 */
namespace Featherstorm.Desktop.Tests;

/// <summary>The music as the sound card gets it: recorded from a null sink while the real game plays.</summary>
[Collection(PointerTests.Name)]
public sealed class MusicPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so settings saved by one run can't reach another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-music-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static float Rms(ReadOnlySpan<float> samples)
    {
        // Summed in double, as a float total would lose small squares over many samples; an empty
        // span gives 0 instead of NaN.
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    [SoundFact]
    public void The_menu_plays_its_music_without_clipping_and_fades_out_on_quit()
    {
        using var sink = new NullSink();
        sink.StartRecording();

        var result = GameProcess.Run(["--frames", "300", "--data-dir", folder, "--seed", "1"], sink.Environment);
        var heard = sink.StopRecording();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        // At 16 bits 0.002 is about 65.5 steps, so values from 66 up count; more than 44100 of
        // them is over a second of sound.
        var loud = Array.FindAll(heard, s => MathF.Abs(s) > 0.002f);
        Assert.True(loud.Length > 44100, $"only {loud.Length} samples of sound were recorded");
        // The menu theme alone (no effects play untouched): steady, and well below full scale.
        Assert.True(Rms(loud) > 0.02f, $"RMS {Rms(loud)}");
        Assert.True(heard.Max(MathF.Abs) < 0.95f, $"peak {heard.Max(MathF.Abs)}");
        // The end is a fade, not a cut: the last 20 ms of sound are far quieter than the second before them.
        var last = Array.FindLastIndex(heard, s => MathF.Abs(s) > 0.002f);
        // 20 ms at 44.1 kHz is 882 samples. Both slices count back from the last audible sample,
        // which skips trailing silence; it must lie at index 44982 or later, or slicing throws.
        var tail = heard.AsSpan(last - 882, 882);
        var before = heard.AsSpan(last - 882 - 44100, 44100);
        Assert.True(Rms(tail) < 0.5f * Rms(before), $"the last 20 ms ({Rms(tail)}) against the second before ({Rms(before)})");
    }

    [SoundFact]
    public void Muted_the_game_plays_no_music_at_all()
    {
        using var sink = new NullSink();
        sink.StartRecording();

        var result = GameProcess.Run(["--frames", "180", "--data-dir", folder, "--seed", "1", "--mute"], sink.Environment);
        var heard = sink.StopRecording();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        // Max throws on an empty array, so the length is tested first.
        Assert.True(heard.Length == 0 || heard.Max(MathF.Abs) < 0.002f, "a muted game made sound");
    }

    [SoundFact]
    public void Turning_the_sound_on_in_a_muted_session_brings_the_music_in()
    {
        using var sink = new NullSink();
        sink.StartRecording();
        // The inner block disposes the game before the recording is read, while the sink outlives
        // both.
        using (var game = new RunningGame(["--frames", "600", "--data-dir", folder, "--seed", "1", "--mute"], sink.Environment))
        {
            game.WaitForLine("Download Successful", TimeSpan.FromMinutes(1)); // the board starts after the first frame
            // With --sync the search waits for a window to exist; the first id is used if several
            // match.
            var window = XdotoolDriver.Xdotool("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
            // The speaker at the main menu's top right of the fresh 1280×720 window.
            XdotoolDriver.Xdotool("mousemove", "--window", window, "1212", "66", "sleep", "0.2", "mousedown", "1", "sleep", "0.3", "mouseup", "1");
            game.WaitForLine("Ran 600 frames", TimeSpan.FromMinutes(1));
        }
        var heard = sink.StopRecording();

        var loud = Array.FindAll(heard, s => MathF.Abs(s) > 0.002f);
        Assert.True(loud.Length > 44100, $"only {loud.Length} samples of sound were recorded after the sound was turned on");
    }

    [SoundFact]
    public void The_options_music_volume_drives_the_music()
    {
        using var sink = new NullSink();
        // Must be written before launch for this run to start with the volume at 0; --mute is left
        // out so that the setting alone accounts for the silence.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{"ints":{"options.musicVolume":0},"strings":{}}""");
        sink.StartRecording();

        var result = GameProcess.Run(["--frames", "180", "--data-dir", folder, "--seed", "1"], sink.Environment);
        var heard = sink.StopRecording();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.True(heard.Length == 0 || heard.Max(MathF.Abs) < 0.002f, "the music played with its volume at 0");
    }
}
