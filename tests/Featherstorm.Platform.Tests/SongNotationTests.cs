/*
 * Checks the text notation for songs by parsing short tunes and comparing the result. The first
 * test follows notes from patterns through the song order to absolute rows, the second turns
 * tempo, beat and rows into a length in samples, and the third requires a faulty text to be
 * refused with the song's name, the line and the problem.
 */
namespace Featherstorm.Platform.Tests;

public class SongNotationTests
{
    /// <summary>
    /// Both lines of pattern a come to 8 rows: 2+1+1+1+1+1+1 for the lead, 1+3+4 for the bass.
    /// Pattern b also has 8, so the order "a b a" gives 24.
    /// </summary>
    private const string Tune = """
        tempo 120
        beat 4
        instrument lead square duty=0.25 volume=0.4 release=0.05
        instrument bass like=lead volume=0.2   # a copy, quieter
        pattern a
        lead  C4*2 E4 | F#3 - . Bb2 .    # '|' is only for the eye
        bass  A4 .*3 | C-1*4
        pattern b
        lead  G9 .*7
        order a b a
        """;

    [Fact]
    public void Notes_take_their_rows_and_pitches_from_the_patterns_in_song_order()
    {
        var song = SongNotation.Parse("tune", Tune);

        Assert.Equal(24, song.Rows);
        // A note here is its start row, its length in rows, the instrument's index and the pitch,
        // with C4 as 60. "F#3 -" is held for a second row and becomes (3, 2, 0, 54). C-1 and G9
        // give the pitches 0 and 127. The second pattern a repeats the first 16 rows later.
        SongNote[] expected =
        [
            new(0, 2, 0, 60), new(0, 1, 1, 69), new(2, 1, 0, 64), new(3, 2, 0, 54), new(4, 4, 1, 0), new(6, 1, 0, 46),
            new(8, 1, 0, 127),
            new(16, 2, 0, 60), new(16, 1, 1, 69), new(18, 1, 0, 64), new(19, 2, 0, 54), new(20, 4, 1, 0), new(22, 1, 0, 46),
        ];
        // Both sides are sorted alike, so the test does not depend on the order in which the
        // parser lists notes.
        Assert.Equal(expected.OrderBy(n => n.Row).ThenBy(n => n.Instrument), song.Notes.OrderBy(n => n.Row).ThenBy(n => n.Instrument));
        Assert.Equal(0.4f, song.Instruments[0].Volume);
        Assert.Equal(0.2f, song.Instruments[1].Volume);
        // The bass takes its duty of 0.25 from the lead through "like", while its own volume
        // replaces the copied one.
        Assert.Equal(0.25f, song.Instruments[1].Duty);
        // The tune has no loop line, so looping is the default.
        Assert.True(song.Loops);
    }

    /// <summary>
    /// Beat is the number of rows in one beat. For 97, 3 and 7: 7 × 60 / 291 is about 1.4433 s,
    /// times 44100 is 63649.48, rounded to 63649.
    /// </summary>
    [Theory]
    [InlineData(120, 4, 16, 88200)]      // 16 sixteenths at 120 bpm: two seconds
    [InlineData(132, 4, 64, 320727)]     // 64 × 60 / (132 × 4) s, rounded to the sample
    [InlineData(97, 3, 7, 63649)]        // odd figures still give the rounded exact length
    public void Length_is_the_rows_at_the_tempo(float tempo, int beat, int rows, long samples)
    {
        var song = SongNotation.Parse("t", $"tempo {tempo}\nbeat {beat}\ninstrument x sine\npattern p\nx C4*{rows}\norder p");

        Assert.Equal(samples, song.LengthSamples);
        Assert.Equal(Math.Round(rows * 60.0 / (tempo * beat) * 44100), song.LengthSamples);
    }

    /// <summary>
    /// Several texts have no pattern or order line either, yet the fault expected is that of the
    /// bad line, so it must be reported before the missing order is. A missing order is itself
    /// reported at the text's last line.
    /// </summary>
    [Theory]
    [InlineData("tempo 120\ninstrument x sine\npattern p\nx C4 H4\norder p", "line 4", "'H4' is not a note")]
    [InlineData("tempo 120\ninstrument x sine\npattern p\nx C4 .\ny C4 .\norder p", "line 5", "'y' is neither a statement nor an instrument")]
    [InlineData("instrument x sine\npattern p\nx C4 . .\nx C4 .\norder p", "line 4", "this line has 2 rows, its first line 3")]
    [InlineData("instrument x sine\npattern p\nx - C4\norder p", "line 3", "starts with a hold")]
    [InlineData("instrument x sine\npattern p\nx C4 . -\norder p", "line 3", "holds ('-') after a silence")]
    [InlineData("instrument x sine\npattern p\nx C4\norder p q", "line 4", "'q', which is no pattern")]
    [InlineData("instrument x sine\npattern p\nx C4", "line 3", "there is no order line")]
    [InlineData("instrument x wobble\n", "line 1", "'wobble' is no wave")]
    [InlineData("instrument x sine duty=2\n", "line 1", "duty=2: 2 is outside 0.01..0.99")]
    [InlineData("instrument x sine loud=1\n", "line 1", "'loud' is no instrument key")]
    [InlineData("instrument x sine\ninstrument x saw\n", "line 2", "instrument 'x' is defined twice")]
    [InlineData("tempo fast\n", "line 1", "'fast' is not a number")]
    [InlineData("tempo 120 130\n", "line 1", "'130' is one too many")]
    [InlineData("instrument x sine\npattern p\nx C4*0\norder p", "line 3", "the count after * is a whole number")]
    [InlineData("loop maybe\n", "line 1", "loop is 'on' or 'off'")]
    public void Faults_name_the_song_the_line_and_the_problem(string text, string line, string problem)
    {
        var fault = Assert.Throws<SongFormatException>(() => SongNotation.Parse("broken", text));

        Assert.StartsWith($"Song 'broken', {line}:", fault.Message);
        Assert.Contains(problem, fault.Message);
    }
}
