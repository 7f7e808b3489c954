using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

public class LeaderboardClientTests
{
    [Theory]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("a/b", "a%2fb")]
    [InlineData("50%", "50%25")]
    [InlineData("é", "%c3%a9")]
    [InlineData("x_y-z.~(1)*", "x_y-z.~(1)*")]
    [InlineData("", "")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("tab\there\u007f", "tab%09here%7f")]
    [InlineData("AZaz09", "AZaz09")]
    public void Names_are_escaped_byte_by_byte(string name, string escaped) =>
        Assert.Equal(escaped, Leaderboard.escapeName(name));

    [Theory]
    [InlineData("Ann Lee", 120, "Ann+Lee/120")]
    [InlineData("bob", 0, "bob/0")]
    [InlineData("neg", -5, "neg/-5")]
    [InlineData("low", int.MinValue, "low/-2147483648")]
    [InlineData("big", 1234567, "big/1234567")]
    public void An_upload_joins_address_write_code_name_and_decimal_score(string name, int score, string tail)
    {
        using var rig = new LeaderboardRig();
        rig.Http.Requests.Clear();
        Leaderboard.addNewHighscore(name, score);
        Assert.Equal(LeaderboardRig.AddUrl + tail, rig.Http.Requests[0]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_successful_upload_is_logged_and_followed_by_a_fresh_list(string? noError)
    {
        using var rig = new LeaderboardRig();
        rig.Respond = url => (url.Contains("/add/", StringComparison.Ordinal) ? "OK" : "Ann|120\n", noError);
        rig.Http.Requests.Clear();
        Leaderboard.addNewHighscore("Ann", 120);
        Assert.Equal(new[] { LeaderboardRig.AddUrl + "Ann/120", LeaderboardRig.ListUrl }, rig.Http.Requests);
        Assert.Equal(new[] { "Upload Successful", "Ann: 120" }, rig.World.Log.Infos);
        Assert.Equal("Ann", rig.Client.getHighscoresList()![0].username);
    }

    [Theory]
    [InlineData("500 Internal Server Error")]
    [InlineData("Connection refused (scores.test:80)")]
    public void A_failed_upload_is_logged_and_nothing_else_happens(string error)
    {
        using var rig = new LeaderboardRig();
        rig.Serve("Ann|120\n");
        Leaderboard.addNewHighscore("Ann", 120); // a first list to keep
        var list = rig.Client.getHighscoresList();
        rig.World.Log.Clear();
        rig.Http.Requests.Clear();
        rig.Respond = _ => (null, error);

        Leaderboard.addNewHighscore("Bob", 95);
        rig.World.Frames(10);

        Assert.Equal(new[] { LeaderboardRig.AddUrl + "Bob/95" }, rig.Http.Requests);
        Assert.Equal(new[] { (LogLevel.Error, "Error Uploading" + error) }, rig.World.Log.Lines);
        Assert.Same(list, rig.Client.getHighscoresList());
    }

    [Fact]
    public void A_failed_download_is_logged_and_leaves_list_and_rows_as_they_were()
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve("Ann|120\n");
        rig.Client.downloadHighscores();
        var list = rig.Client.getHighscoresList();
        rig.World.Log.Clear();
        rig.Respond = _ => (null, "503 Service Unavailable");

        rig.Client.downloadHighscores();

        Assert.Equal(new[] { (LogLevel.Error, "Error Downloading503 Service Unavailable") }, rig.World.Log.Lines);
        Assert.Same(list, rig.Client.getHighscoresList());
        Assert.Equal("1. Ann: 120", rig.Rows[0].Text);
    }

    [Fact]
    public void An_error_text_that_echoes_the_url_is_logged_without_the_write_code()
    {
        using var rig = new LeaderboardRig();
        rig.Respond = url => (null, "Could not reach " + url);
        Leaderboard.addNewHighscore("Ann", 1);
        Assert.Equal("Error UploadingCould not reach " + LeaderboardRig.BaseUrl + "(write code)/add/Ann/1", rig.World.Log.Errors.Single());
        // LeaderboardRig.Dispose checks every line for the code.
    }

    public static TheoryData<string, string[]> Lists => new()
    {
        { "\nAnn|120|x\n\nBob|95", new[] { "Ann: 120", "Bob: 95" } },
        { "Ann|120\r\nBob|95\r\n", new[] { "Ann: 120", "Bob: 95" } },
        { "Zed|-7\nPat|+3\nSam| 12 \n", new[] { "Zed: -7", "Pat: 3", "Sam: 12" } },
        { " Lee |0\n", new[] { " Lee : 0" } },
        { "a%2fb|1\n", new[] { "a%2fb: 1" } },
        { "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_is_read_in_order_and_each_record_logged(string body, string[] logged)
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve(body);
        rig.World.Log.Clear();

        rig.Client.downloadHighscores();

        Assert.Equal(logged, rig.World.Log.Infos);
        Assert.Empty(rig.World.Log.Errors);
        Assert.Equal(logged, rig.Client.getHighscoresList()!.Select(h => h.username + ": " + h.score));
        Assert.Equal("1. " + (logged.Length > 0 ? logged[0] : ""), rig.Rows[0].Text); // the display was called
    }

    [Theory]
    [InlineData("Ann|120\nBob|abc\nCid|7\n")]
    [InlineData("Ann|120\nBob\nCid|7\n")]
    [InlineData("Ann|120\n\r\nCid|7\n")]
    [InlineData("Ann|120\nBob|2147483648\nCid|7\n")]
    [InlineData("Ann|120\nBob|1 2\nCid|7\n")]
    public void A_bad_record_ends_the_response_there_and_the_display_is_not_called(string body)
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve("Old|1\n");
        rig.Client.downloadHighscores();
        rig.World.Log.Clear();
        rig.Serve(body);

        rig.Client.downloadHighscores();

        Assert.Equal(new[] { new Leaderboard.highscore("Ann", 120), new Leaderboard.highscore("", 0), new Leaderboard.highscore("", 0) },
            rig.Client.getHighscoresList());
        Assert.Equal(new[] { "Ann: 120" }, rig.World.Log.Infos);
        Assert.Single(rig.World.Log.Errors);
        Assert.Equal("1. Old: 1", rig.Rows[0].Text);

        rig.Serve("Cid|7\n");
        rig.Client.downloadHighscores();
        Assert.Equal("1. Cid: 7", rig.Rows[0].Text);
    }

    [Theory]
    [InlineData("alice|5\nBob|3\n", "Alice", 0)]
    [InlineData("alice|5\nBob|3\n", "alice", 1)]
    [InlineData("alice|5\nBob|3\n", "Bob", 1)]
    [InlineData("alice|5\nBob|3\n", "Bob ", 0)]
    [InlineData("", "anyone", 0)]
    public void A_name_is_available_unless_exactly_on_the_last_list(string list, string lookedUp, int available)
    {
        using var rig = new LeaderboardRig();
        rig.Serve(list);
        rig.Client.downloadHighscores();
        rig.Store.SetInt(SavedKeys.Available, -1);

        Leaderboard.checkNameAvailability(lookedUp);

        Assert.Equal(available, rig.Store.GetInt(SavedKeys.Available, -1));
    }

    [Fact]
    public void Before_the_first_list_a_name_counts_as_taken()
    {
        using var rig = new LeaderboardRig(start: false);
        Assert.False(Leaderboard.hasHighscoresList());
        Leaderboard.checkNameAvailability("Ann");
        Assert.Equal(1, rig.Store.GetInt(SavedKeys.Available, 0));
    }

    [Fact]
    public void Without_a_live_client_the_class_operations_do_nothing()
    {
        using var rig = new LeaderboardRig();
        rig.World.Engine.Destroy(rig.Holder);
        rig.World.Frames(1);
        rig.Http.Requests.Clear();
        rig.World.Log.Clear();

        Leaderboard.addNewHighscore("Ann", 1);
        Leaderboard.checkNameAvailability("Ann");

        Assert.Empty(rig.Http.Requests);
        Assert.Empty(rig.World.Log.Lines);
        Assert.False(rig.Store.HasInt(SavedKeys.Available));
    }

    [Fact]
    public void Every_new_client_takes_over_and_survives_scene_loads()
    {
        using var rig = new LeaderboardRig();
        Assert.Same(rig.Client, Leaderboard.instance);
        var second = rig.World.Entity("Second").AddComponent<Leaderboard>(l => l.settings = LeaderboardRig.Settings);
        Assert.Same(second, Leaderboard.instance);
        Assert.True(rig.Client.Exists()); // the earlier one is not removed

        rig.World.Engine.LoadSceneNow(0);

        Assert.True(rig.Holder.Exists());
        Assert.True(second.Exists());
    }

    [Fact]
    public void A_request_that_has_not_answered_holds_only_its_routine()
    {
        using var rig = new LeaderboardRig(start: false);
        rig.Http.AnswerAtOnce = false;
        rig.Serve("Ann|120\n");
        rig.World.Frames(1);
        Leaderboard.addNewHighscore("Ann", 120);

        rig.World.Seconds(5f);
        Assert.Empty(rig.World.Log.Lines);
        Assert.Null(rig.Client.getHighscoresList());

        rig.Http.CompletePending();
        rig.World.Frames(1);
        Assert.Contains("Upload Successful", rig.World.Log.Infos);
        Assert.Contains("Ann: 120", rig.World.Log.Infos);
    }

    /// <summary>The board's third field marks a verified score; an older board's two fields, or another third field, mark none.</summary>
    [Fact]
    public void A_third_field_verified_marks_the_score_and_shows_the_mark_old_lines_read_as_before()
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve("Ann|120|verified\nBob|95\nCid|7|verified\r\nDee|3|other\n");

        rig.Client.downloadHighscores();

        Assert.Equal([true, false, true, false], rig.Client.getHighscoresList()!.Select(h => h.verified));
        Assert.Equal(["Ann: 120", "Bob: 95", "Cid: 7", "Dee: 3"], rig.Client.getHighscoresList()!.Select(h => h.username + ": " + h.score));
        Assert.Equal("1. Ann: 120" + Online.DisplayHighscores.VerifiedMark, rig.Rows[0].Text);
        Assert.Equal("2. Bob: 95", rig.Rows[1].Text);
        Assert.Empty(rig.World.Log.Errors);
    }

    /// <summary>How the best run's upload goes on from the board's answer to the verify request.</summary>
    [Theory]
    [InlineData("404 Not Found", true, false)]
    [InlineData("405 Method Not Allowed", true, false)]
    [InlineData("409 Conflict", true, false)]
    [InlineData("422 Unprocessable Entity", false, true)]
    public void A_board_that_cannot_verify_gets_the_plain_add_and_one_that_disproved_the_run_gets_nothing(string answer, bool plainAdd, bool logged)
    {
        var folder = Directory.CreateTempSubdirectory("fs-verify-client-").FullName;
        try
        {
            var run = RecordedRuns.IdleAndFire(seed: 3, "test", seconds: 5);
            var library = new ReplayLibrary(folder);
            library.Keep(run, NullLog.Instance);
            using var rig = new LeaderboardRig();
            rig.Client.replays = library;
            rig.Respond = url => url.Contains("/verify/", StringComparison.Ordinal) ? (null, answer) : ("OK", null);

            Leaderboard.addNewHighscore("Ann", run.Claim.Score);
            rig.World.Frames(2);

            Assert.Equal(ReplayFormat.Write(run), Assert.Single(rig.Http.Posted));
            Assert.Equal(plainAdd, rig.Http.Requests.Any(u => u.StartsWith(LeaderboardRig.AddUrl + "Ann/", StringComparison.Ordinal)));
            Assert.Equal(logged, rig.World.Log.Errors.Any(e => e.StartsWith("Error Uploading422", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
