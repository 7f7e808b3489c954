/*
 * Checks how the leaderboard rows follow the downloaded list: their texts, their colours and the
 * download timing. Each test builds a LeaderboardRig, gives it a list through Serve and then
 * downloads, either by calling downloadHighscores or by letting the test clock run. A list reaches
 * the rows only once RegistrationBegun has been called, so tests that expect records call it
 * before they download.
 */
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class DisplayHighscoresTests
{
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color FirstColour = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Builds name and score lines with falling scores: List(3) gives P1 with 999, P2 with 998 and
    /// P3 with 997, so a row's name and score both tell which record it shows.
    /// </summary>
    private static string List(int records) =>
        string.Concat(Enumerable.Range(1, records).Select(i => $"P{i}|{1000 - i}\n"));

    [Fact]
    public void Rows_read_fetching_until_a_list_arrives_after_registration_began()
    {
        using var rig = new LeaderboardRig(rows: 3);
        Assert.Equal(new[] { "1. Fetching...", "2. Fetching...", "3. Fetching..." }, rig.RowTexts);

        rig.Serve("Ann|120\n");
        rig.Client.downloadHighscores(); // "isInLeaderboard" still reads its default 1
        Assert.Equal("1. Fetching...", rig.Rows[0].Text);

        // Nothing new is served here; the same answer now fills the rows, so registration alone
        // made the difference.
        rig.RegistrationBegun();
        rig.Client.downloadHighscores();
        Assert.Equal(new[] { "1. Ann: 120", "2. ", "3. " }, rig.RowTexts);
    }

    [Fact]
    public void The_first_download_is_at_once_and_then_one_every_30_seconds()
    {
        // The rig is left unstarted so that the first request can be pinned to the first frame.
        using var rig = new LeaderboardRig(start: false);
        rig.World.Frames(1);
        Assert.Equal(new[] { LeaderboardRig.ListUrl }, rig.Http.Requests);

        // Counted from the first download, 29.9 seconds is just short of the interval and 30.1
        // just past it. Sixty seconds more reach 90.1, which adds the downloads at 60 and 90 and
        // makes four.
        rig.World.Seconds(29.9f);
        Assert.Single(rig.Http.Requests);
        rig.World.Seconds(0.2f);
        Assert.Equal(2, rig.Http.Requests.Count);
        rig.World.Seconds(60f);
        Assert.Equal(4, rig.Http.Requests.Count);
        Assert.All(rig.Http.Requests, url => Assert.Equal(LeaderboardRig.ListUrl, url));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(25)]
    public void The_rows_show_the_first_records_in_order_and_only_their_number_past_the_end(int records)
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve(List(records));
        rig.Client.downloadHighscores();

        // With 3 records, row 4 must read "4. " and nothing more; with 25, the ten rows stop at
        // P10.
        var expected = Enumerable.Range(1, 10).Select(row => row <= records ? $"{row}. P{row}: {1000 - row}" : $"{row}. ");
        Assert.Equal(expected, rig.RowTexts);
    }

    [Fact]
    public void The_own_row_is_green_and_a_row_without_a_record_keeps_its_colour()
    {
        using var rig = new LeaderboardRig(rows: 3);
        // A colour that is neither white nor green, so a row left alone can be told from one
        // painted white.
        foreach (var row in rig.Rows) row.Color = FirstColour;
        rig.RegistrationBegun();
        rig.Store.SetString(SavedKeys.playerName, "Bob");

        rig.Serve("Ann|120\nBob|95\n");
        rig.Client.downloadHighscores();
        Assert.Equal(new[] { White, Green, FirstColour }, rig.Rows.Select(r => r.Color));

        rig.Serve("Ann|120\n"); // Bob gone and row 2 empty: it stays green
        rig.Client.downloadHighscores();
        Assert.Equal(new[] { White, Green, FirstColour }, rig.Rows.Select(r => r.Color));
        Assert.Equal("2. ", rig.Rows[1].Text);

        // The saved name is "Bob", so a "bob" in row 2 must turn that row from green back to
        // white.
        rig.Serve("Ann|120\nbob|90\nCid|80\n"); // row 2 has a record again, not the player's (case counts)
        rig.Client.downloadHighscores();
        Assert.Equal(new[] { White, White, White }, rig.Rows.Select(r => r.Color));

        // Saved as typed (e and a combining diaeresis), listed as the board stores it (composed): the player's row.
        rig.Store.SetString(SavedKeys.playerName, "Zoe\u0308");
        rig.Serve("Ann|120\nZo\u00EB|90\n");
        rig.Client.downloadHighscores();
        Assert.Equal(new[] { White, Green, White }, rig.Rows.Select(r => r.Color));
    }

    /// <summary>
    /// No name is saved in this test. The second case lists a record whose name is empty, and that
    /// one counts as the player's own.
    /// </summary>
    [Theory]
    [InlineData("Ann|120\nBob|95\n", false)]
    [InlineData("Ann|120\n|95\n", true)]
    public void Without_a_registered_name_only_a_nameless_record_is_green(string list, bool secondGreen)
    {
        using var rig = new LeaderboardRig(rows: 2);
        rig.RegistrationBegun();
        rig.Serve(list);
        rig.Client.downloadHighscores();
        Assert.Equal(White, rig.Rows[0].Color);
        Assert.Equal(secondGreen ? Green : White, rig.Rows[1].Color);
    }

    [Fact]
    public void After_the_rows_died_with_their_scene_downloads_go_on_and_new_rows_show_the_last_list()
    {
        using var rig = new LeaderboardRig(rows: 2);
        rig.RegistrationBegun();
        rig.Serve("Ann|120\n");
        rig.World.Engine.LoadSceneNow(0); // the rows go, the leaderboard entity stays
        Assert.True(rig.Holder.Exists());
        Assert.False(rig.Rows[0].Exists());

        // Long enough for one scheduled download after the first, now with no living rows to write
        // to. The debug line below shows that the list was still read.
        rig.World.Seconds(31f);
        Assert.Equal(2, rig.Http.Requests.Count(url => url == LeaderboardRig.ListUrl));
        Assert.Contains("Ann: 120", rig.World.Log.Debugs);

        var fresh = new[] { rig.World.Entity("New1").AddComponent<UIText>(), rig.World.Entity("New2").AddComponent<UIText>() };
        // No download happens between making these rows and showing them, so their text can come
        // only from the list the display kept.
        rig.Display.showOnRows(fresh);
        Assert.Equal(new[] { "1. Ann: 120", "2. " }, fresh.Select(r => r.Text));
    }

    [Fact]
    public void New_rows_read_fetching_while_no_list_has_arrived()
    {
        using var rig = new LeaderboardRig(rows: 1);
        // From here every request returns an error and no body, and 31 seconds is long enough for
        // a scheduled download to meet it.
        rig.Respond = _ => (null, "Connection refused");
        rig.World.Seconds(31f);
        var fresh = new[] { rig.World.Entity("New1").AddComponent<UIText>() };
        rig.Display.showOnRows(fresh);
        Assert.Equal("1. Fetching...", fresh[0].Text);
    }
}
