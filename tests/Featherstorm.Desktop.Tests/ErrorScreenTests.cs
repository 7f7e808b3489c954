/*
 * Checks that the error screen's text is wrapped to a pixel width without losing characters, and
 * that message, log location and closing hint come in that order, using a fixed-width measure so
 * widths can be counted by hand.
 */
using Featherstorm.Desktop.Hosting;

namespace Featherstorm.Desktop.Tests;

public class ErrorScreenTests
{
    /// <summary>A monospaced stand-in for the font: 10 px a character.</summary>
    private static int Measure(string text) => text.Length * 10;

    [Theory]
    [InlineData("short", 200)]
    [InlineData("Leaderboard settings: the URL must end in the board's path /lb/ so the codes can follow it", 200)]
    [InlineData("a word-that-is-far-too-long-for-one-line-such-as-/home/ann/.local/share/Featherstorm/logs here", 200)]
    [InlineData("  spaced   out  words ", 60)]
    public void Lines_fit_the_width_and_keep_every_character_in_order(string text, int width)
    {
        var lines = ErrorScreen.Wrap(text, Measure, width).ToList();

        Assert.All(lines, line => Assert.True(Measure(line) <= width, $"'{line}' is too wide"));
        // Spaces are removed from both sides because wrapping may drop them at a break, and a word
        // wider than the line is split without one.
        Assert.Equal(string.Concat(text.Split(' ', StringSplitOptions.RemoveEmptyEntries)), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void The_screen_says_the_message_then_where_the_log_is_then_how_to_close_it()
    {
        // 880 px holds 88 characters, so nothing here wraps and the lines can be compared whole.
        var lines = ErrorScreen.Lines("Bad URL.\nSecond paragraph.", "/data/logs", Measure, 880);

        Assert.Equal(["Bad URL.", "Second paragraph.", "", "The log is in /data/logs", "", ErrorScreen.CloseHint], lines);
        Assert.Contains("Nothing was written to a log.", ErrorScreen.Lines("x", null, Measure, 880));
    }
}
