/*
 * Exercises score adding and listing over HTTP against a real server. Each test starts its own
 * TestLeaderboard with its own temporary folder, so no scores carry over between tests. Scores go
 * in through add requests, and results are read back from the list as "name|score" lines in the
 * order served. The same assertions run on SQLite or PostgreSQL, depending on the environment
 * variable that TestLeaderboard reads.
 */
using System.Globalization;
using System.Net;

namespace Featherstorm.Leaderboard.Tests;

[Trait("Board", "protocol")]
public sealed class ScoreRecordingTests
{
    [Fact]
    public async Task List_holds_each_names_best_score_highest_first_and_ties_in_order_reached()
    {
        await using var lb = await TestLeaderboard.StartAsync();

        await lb.AddOkAsync("Ann", 50);
        await lb.AddOkAsync("Bob", 80);
        await lb.AddOkAsync("Ann", 90); // better: replaces 50
        await lb.AddOkAsync("Bob", 10); // worse: 80 stays
        await lb.AddOkAsync("Cy", 80); // ties Bob, reached later
        await lb.AddOkAsync("Bob", 80); // equal again: Bob keeps his earlier place
        await lb.AddOkAsync("Dee", 70);
        await lb.AddOkAsync("Dee", 80); // now ties too, reached last

        Assert.Equal(["Ann|90", "Bob|80", "Cy|80", "Dee|80"], await lb.ListAsync());
    }

    [Fact]
    public async Task Zero_and_extreme_scores_are_kept_and_ranked()
    {
        await using var lb = await TestLeaderboard.StartAsync();

        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Max", "2147483647"));
        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Zero", "0"));
        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("One", "1"));
        // Leading zeros are accepted and not kept: "007" is stored as the number 7, so the list
        // shows Lead|7.
        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Lead", "007"));
        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Zero", "-0")); // minus zero is zero, not negative

        Assert.Equal(["Max|2147483647", "Lead|7", "One|1", "Zero|0"], await lb.ListAsync());
    }

    [Theory]
    [InlineData("Ann+Lee", "Ann Lee")]
    [InlineData("a%2fb", "a/b")]
    [InlineData("50%25", "50%")]
    [InlineData("%c3%a9", "é")]
    [InlineData("%C3%A9", "é")]
    [InlineData("e%cc%81", "é")] // decomposed form is kept composed, so both spellings are one player
    [InlineData("x_y-z.~(1)*", "x_y-z.~(1)*")]
    [InlineData("..", "..")]
    [InlineData("%f0%9f%90%a6+Jay", "🐦 Jay")]
    [InlineData("%40%26%3b%3a%3c%3e%3d%3f%22%27%5c%21%23%2b%24%2c%7b%7d%5e%5b%5d%60", "@&;:<>=?\"'\\!#+$,{}^[]`")]
    public async Task Escaped_names_are_decoded(string escaped, string expected)
    {
        // AddOkAsync puts the escaped text into the path unchanged, and RawUri turns off
        // canonicalisation. Without that, a name such as ".." would be folded away on the client
        // before the server saw it.
        await using var lb = await TestLeaderboard.StartAsync();

        await lb.AddOkAsync(escaped, 3);

        Assert.Equal([$"{expected}|3"], await lb.ListAsync());
    }

    [Theory]
    [InlineData("x", 24, true)]
    [InlineData("x", 25, false)]
    [InlineData("e%cc%81", 24, true)] // counted as what a player sees: one letter each
    [InlineData("e%cc%81", 25, false)]
    [InlineData("%f0%9f%91%8d%f0%9f%8f%bd", 24, true)] // thumbs up with skin tone: one text element, four chars
    [InlineData("x%cc%81%cc%81%cc%81%cc%81%cc%81", 16, true)]
    [InlineData("x%cc%81%cc%81%cc%81%cc%81%cc%81", 17, false)] // few text elements but too many chars overall
    public async Task Names_are_limited_in_text_elements(string escapedUnit, int repeat, bool accepted)
    {
        await using var lb = await TestLeaderboard.StartAsync();

        // Two limits apply. An x with five combining accents is one text element but six chars, as
        // it has no composed form: 16 repeats give 96 chars and pass, 17 give 102 and are refused
        // although 17 elements are fewer than 24.
        var status = await lb.AddAsync(string.Concat(Enumerable.Repeat(escapedUnit, repeat)), "1");

        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
        // A refused name must also leave nothing on the board, so the list is checked as well as
        // the status.
        Assert.Equal(accepted ? 1 : 0, (await lb.ListAsync()).Length);
    }

    [Fact]
    public async Task List_is_cut_at_the_configured_limit()
    {
        await using var lb = await TestLeaderboard.StartAsync(options => options.ListLimit = 3);
        // Scores are added out of order, so the expected three are the highest, not the first
        // three added.
        foreach (var (name, score) in new[] { ("A", 1), ("B", 5), ("C", 3), ("D", 4), ("E", 2) })
        {
            await lb.AddOkAsync(name, score);
        }

        Assert.Equal(["B|5", "D|4", "C|3"], await lb.ListAsync());
    }

    [Fact]
    public async Task Concurrent_adds_for_one_name_keep_the_highest()
    {
        await using var lb = await TestLeaderboard.StartAsync();

        // All 40 requests are started before any is awaited, so their arrival order is not fixed;
        // 40 must win wherever it lands.
        var statuses = await Task.WhenAll(Enumerable.Range(1, 40).Select(score => lb.AddAsync("Rush", score.ToString(CultureInfo.InvariantCulture))));

        // An add that does not beat the current best is still answered OK.
        Assert.All(statuses, status => Assert.Equal(HttpStatusCode.OK, status));
        Assert.Equal(["Rush|40"], await lb.ListAsync());
    }
}
