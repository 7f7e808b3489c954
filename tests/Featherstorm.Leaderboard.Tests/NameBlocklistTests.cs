using Featherstorm.Leaderboard.Protocol;

namespace Featherstorm.Leaderboard.Tests;

public sealed class NameBlocklistTests
{
    private static readonly NameBlocklist List = NameBlocklist.Parse(
        ["# the operator's list", "", "  Admin  ", "*nazi*", "mod?", @"star\*", @"back\\slash", "x*y*z"],
        "test");

    [Theory]
    [InlineData("Admin", true)]
    [InlineData("ADMIN", true)] // case folded
    [InlineData("Ａｄｍｉｎ", true)] // full-width letters are the letters they look like (NFKC)
    [InlineData("Admin2", false)] // an exact entry matches the whole name only
    [InlineData(" Admin", false)]
    [InlineData("grammarNAZIs", true)]
    [InlineData("nazi", true)] // a star also stands for nothing
    [InlineData("Mod1", true)]
    [InlineData("Mod", false)] // '?' is exactly one character
    [InlineData("Mod12", false)]
    [InlineData("star*", true)]
    [InlineData("stars", false)] // an escaped star is a plain one
    [InlineData(@"back\slash", true)]
    [InlineData("x-y-z", true)]
    [InlineData("xyz", true)]
    [InlineData("x-y-", false)]
    [InlineData("Ann", false)]
    public void Entries_are_exact_names_or_whole_name_globs_compared_folded(string name, bool blocked) =>
        Assert.Equal(blocked, List.Blocks(name));

    [Fact]
    public void A_pattern_built_to_backtrack_still_answers_at_once()
    {
        var list = NameBlocklist.Parse([string.Concat(Enumerable.Repeat("a*", 150)) + "b"], "test");
        var name = new string('a', 96);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 100; i++)
        {
            Assert.False(list.Blocks(name));
        }

        // Bounded by name × entry length: a regular expression with this shape would take exponential time.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"100 checks took {watch.Elapsed}");
    }

    [Theory]
    [InlineData("ok\n*\n", "test, line 2: '*' would block every name")]
    [InlineData("ok\n\nends\\\n", "test, line 3: '\\' at the end")]
    public void A_bad_line_is_refused_with_its_number(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => NameBlocklist.Parse(text.Split('\n'), "test"));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
