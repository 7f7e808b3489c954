/*
 * Checks the game's leaderboard client against a faked web: how names and scores go into
 * addresses, how lists are read, when uploads are repeated, and when a best run is posted as
 * proof. LeaderboardRig supplies the world, the recorded requests, the log and the store; a test
 * sets the answers with Respond or Serve, calls the client, steps frames and checks what was sent,
 * logged and kept. The static operations act on the class-wide Leaderboard.instance, which the
 * newest client takes over, so the order in which rigs and clients are made matters. BestRunRig
 * adds a replay library holding a recorded run.
 */
using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

public class LeaderboardClientTests
{
    /// <summary>
    /// A space becomes a plus, and other escaped bytes become a percent sign with two lowercase hex
    /// digits. Characters outside ASCII go by their UTF-8 bytes, so é gives the two escapes c3 and
    /// a9. The slash must be escaped because the address itself uses one between name and score.
    /// </summary>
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

    /// <summary>
    /// The score is written in plain decimal without grouping, with a minus sign where needed;
    /// int.MinValue is the edge, since it has no positive counterpart to take digits from.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", 120, "Ann+Lee/120")]
    [InlineData("bob", 0, "bob/0")]
    [InlineData("neg", -5, "neg/-5")]
    [InlineData("low", int.MinValue, "low/-2147483648")]
    [InlineData("big", 1234567, "big/1234567")]
    public void An_upload_joins_address_write_code_name_and_decimal_score(string name, int score, string tail)
    {
        using var rig = new LeaderboardRig();
        // Drops what the client asked for while starting, so that index 0 is the upload.
        rig.Http.Requests.Clear();
        Leaderboard.addNewHighscore(name, score);
        Assert.Equal(LeaderboardRig.AddUrl + tail, rig.Http.Requests[0]);
    }

    /// <summary>
    /// Null and an empty string both mean that the request succeeded.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_successful_upload_is_logged_and_followed_by_a_fresh_list(string? noError)
    {
        using var rig = new LeaderboardRig();
        // The address decides the answer: an upload gets "OK", anything else gets the list.
        rig.Respond = url => (url.Contains("/add/", StringComparison.Ordinal) ? "OK" : "Ann|120\n", noError);
        rig.Http.Requests.Clear();
        rig.World.Log.Clear();
        Leaderboard.addNewHighscore("Ann", 120);
        // The order counts: the list is fetched after the upload, so it can already hold the new
        // score.
        Assert.Equal(new[] { LeaderboardRig.AddUrl + "Ann/120", LeaderboardRig.ListUrl }, rig.Http.Requests);
        Assert.Equal(new[] { "Upload Successful", "Download Successful: 1 record" }, rig.World.Log.Infos);
        Assert.Equal(new[] { "Ann: 120" }, rig.World.Log.Debugs);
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
        // A failure is a null body with an error text. From here on the upload and any list
        // request would both fail.
        rig.Respond = _ => (null, error);

        Leaderboard.addNewHighscore("Bob", 95);
        // Ten frames are far short of the 30 s refresh, so the single request below is the first
        // attempt and not a retry.
        rig.World.Frames(10);

        Assert.Equal(new[] { LeaderboardRig.AddUrl + "Bob/95" }, rig.Http.Requests);
        Assert.Equal(new[] { (LogLevel.Error, "Error Uploading" + error) }, rig.World.Log.Lines);
        // The same array object, not just equal contents: a failed upload must not replace the
        // list.
        Assert.Same(list, rig.Client.getHighscoresList());
    }

    [Fact]
    public void A_failed_download_is_logged_and_leaves_list_and_rows_as_they_were()
    {
        using var rig = new LeaderboardRig();
        // Each test that reads rig.Rows calls this before the download whose result it expects to
        // see there.
        rig.RegistrationBegun();
        rig.Serve("Ann|120\n");
        rig.Client.downloadHighscores();
        var list = rig.Client.getHighscoresList();
        rig.World.Log.Clear();
        rig.Respond = _ => (null, "503 Service Unavailable");

        rig.Client.downloadHighscores();

        Assert.Equal(new[] { (LogLevel.Error, "Error Downloading503 Service Unavailable") }, rig.World.Log.Lines);
        Assert.Same(list, rig.Client.getHighscoresList());
        // The row still shows the record from before the failure, so an outage does not blank the
        // board.
        Assert.Equal("1. Ann: 120", rig.Rows[0].Text);
    }

    [Fact]
    public void An_error_text_that_echoes_the_url_is_logged_without_the_write_code()
    {
        using var rig = new LeaderboardRig();
        // The error repeats the whole upload address, write code included. Only the code is
        // replaced in the logged line; the base address, name and score stay readable.
        rig.Respond = url => (null, "Could not reach " + url);
        Leaderboard.addNewHighscore("Ann", 1);
        Assert.Equal("Error UploadingCould not reach " + LeaderboardRig.BaseUrl + "(write code)/add/Ann/1", rig.World.Log.Errors.Single());
        // LeaderboardRig.Dispose checks every line for the code.
    }

    /// <summary>
    /// Bodies that must be accepted. Empty lines are skipped, and a carriage return at the end of a
    /// record is dropped. A score may carry a sign or outer spaces, while a name is kept exactly,
    /// spaces and percent escapes included. An unknown third field is ignored, and an empty body is
    /// a valid list of no records.
    /// </summary>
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
    public void A_list_is_read_in_order_summed_up_in_one_line_and_each_record_logged_at_debug_level(string body, string[] logged)
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve(body);
        rig.World.Log.Clear();

        rig.Client.downloadHighscores();

        Assert.Equal(logged, rig.World.Log.Debugs);
        // One record is written in the singular, none or several in the plural: "0 records", "1
        // record", "2 records".
        Assert.Equal(new[] { $"Download Successful: {logged.Length} record{(logged.Length == 1 ? "" : "s")}" }, rig.World.Log.Infos);
        Assert.Empty(rig.World.Log.Errors);
        Assert.Equal(logged, rig.Client.getHighscoresList()!.Select(h => h.username + ": " + h.score));
        // With an empty list the first row keeps its rank and shows no name, giving "1. ".
        Assert.Equal("1. " + (logged.Length > 0 ? logged[0] : ""), rig.Rows[0].Text); // the display was called
    }

    /// <summary>
    /// Each body holds at least one record that cannot be read: a score that is no number, a
    /// missing field, a line of only a carriage return, 2147483648 (one above int.MaxValue), a
    /// space inside the number, a web page, or empty fields. One bad record rejects the whole
    /// answer, even when good ones come before it.
    /// </summary>
    [Theory]
    [InlineData("Ann|120\nBob|abc\nCid|7\n")]
    [InlineData("Ann|120\nBob\nCid|7\n")]
    [InlineData("Ann|120\n\r\nCid|7\n")]
    [InlineData("Ann|120\nBob|2147483648\nCid|7\n")]
    [InlineData("Ann|120\nBob|1 2\nCid|7\n")]
    [InlineData("<!DOCTYPE html>\n<html><body><h1>502 Bad Gateway</h1></body></html>\n")]
    [InlineData("Old|1\nBob|9|x\n|\n")]
    public void A_malformed_answer_is_logged_and_keeps_the_list_and_rows_so_a_taken_name_stays_taken(string body)
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        rig.Serve("Old|1\n");
        rig.Client.downloadHighscores();
        var list = rig.Client.getHighscoresList();
        rig.World.Log.Clear();
        rig.Serve(body);

        rig.Client.downloadHighscores();

        Assert.Same(list, rig.Client.getHighscoresList());
        // Exactly one line is logged, so the good records of a rejected answer are not listed at
        // debug level either.
        Assert.StartsWith("Error Reading Highscores: record ", Assert.Single(rig.World.Log.Lines).Text);
        Assert.Equal("1. Old: 1", rig.Rows[0].Text);
        Leaderboard.checkNameAvailability("Old");
        // Despite the key's name, 1 means that the name is taken and 0 that it is free. The
        // default of 0 makes a missing write fail the test.
        Assert.Equal(1, rig.Store.GetInt(SavedKeys.Available, 0));

        // A rejected answer must not block later ones: the next good list replaces the old one as
        // usual.
        rig.Serve("Cid|7\n");
        rig.Client.downloadHighscores();
        Assert.Equal("1. Cid: 7", rig.Rows[0].Text);
    }

    [Fact]
    public void At_most_the_list_limit_of_records_is_read_and_logged()
    {
        using var rig = new LeaderboardRig();
        // P1 scores 999, P2 998 and so on. The unreadable last line would reject the whole answer
        // if it were reached, so the test also shows that reading stops at the limit. That needs
        // MaxRecords to be no more than 250.
        var body = string.Concat(Enumerable.Range(1, 250).Select(i => $"P{i}|{1000 - i}\n")) + "not a record\n";
        rig.Serve(body);
        rig.World.Log.Clear();

        rig.Client.downloadHighscores();

        var list = rig.Client.getHighscoresList()!;
        Assert.Equal(HighscoreList.MaxRecords, list.Length);
        Assert.Equal(("P1", 999), (list[0].username, list[0].score));
        Assert.Equal("P" + HighscoreList.MaxRecords, list[^1].username);
        Assert.Equal(HighscoreList.MaxRecords, rig.World.Log.Debugs.Count());
        Assert.Equal(new[] { $"Download Successful: {HighscoreList.MaxRecords} records" }, rig.World.Log.Infos);
    }

    [Fact]
    public void An_older_list_answering_after_a_newer_one_is_dropped()
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        // Answers now wait in Pending until the test completes them, which lets it choose their
        // order.
        rig.Http.AnswerAtOnce = false;
        rig.Client.downloadHighscores();
        rig.Client.downloadHighscores();
        // Pending is in the order of asking, so the last entry is the newer request. The order of
        // asking decides which list counts, not the order of arrival.
        var (older, newer) = (rig.Http.Pending[^2], rig.Http.Pending[^1]);

        newer.Complete("New|2\n", null);
        rig.World.Frames(1);
        older.Complete("Old|1\n", null);
        rig.World.Frames(1);

        Assert.Equal(new[] { new Leaderboard.highscore("New", 2) }, rig.Client.getHighscoresList());
        Assert.Equal("1. New: 2", rig.Rows[0].Text);
        Leaderboard.checkNameAvailability("Old");
        // "Old" was only in the dropped answer, so it is free. The default of 1 would show up if
        // the check had written nothing.
        Assert.Equal(0, rig.Store.GetInt(SavedKeys.Available, 1));
    }

    /// <summary>
    /// A board that takes verified scores only refuses a score no kept replay proves: the name goes to the board at 0,
    /// which it takes, so the name is held there; the unproven score is not sent again.
    /// </summary>
    [Fact]
    public void An_unproven_score_refused_by_a_verified_only_board_holds_the_name_at_0()
    {
        using var rig = new LeaderboardRig();
        // The exact address has to be tested first, since the add for score 0 starts with the same
        // prefix and must be accepted.
        rig.Respond = url => url == LeaderboardRig.AddUrl + "Ann/120" ? (null, "403 Forbidden")
            : url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal) ? ("OK", null)
            : ("Ann|0\n", null);
        rig.Http.Requests.Clear();

        Leaderboard.addNewHighscore("Ann", 120);
        rig.World.Seconds(2f);
        // Two refreshes fall within these 61 s; neither may send the refused score or the 0 again.
        rig.World.Seconds(61f);

        Assert.Equal([LeaderboardRig.AddUrl + "Ann/120", LeaderboardRig.AddUrl + "Ann/0"],
            rig.Http.Requests.Where(url => url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)));
        Assert.Null(rig.Client.getPendingUpload());
    }

    [Theory]
    [InlineData("503 Service Unavailable")]
    [InlineData("Request timed out after 10 s")]
    public void A_failed_upload_stays_pending_and_is_sent_again_at_each_refresh_until_the_board_takes_it(string refusal)
    {
        using var rig = new LeaderboardRig();
        // The counter is read and then lowered, so 2 and 1 refuse and 0 accepts: two failures,
        // then success. List requests never reach it, because the address is tested first.
        var failures = 2;
        rig.Respond = url => url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)
            ? failures-- > 0 ? (null, refusal) : ("OK", null)
            : ("Ann|120\n", null);
        rig.Http.Requests.Clear();

        Leaderboard.addNewHighscore("Ann", 120);
        // The pair counts as pending as soon as it is handed over and stays so after the refusal,
        // which is what the refresh later picks up.
        Assert.Equal(new Leaderboard.highscore("Ann", 120), rig.Client.getPendingUpload());
        // The extra half second carries the clock safely past the 30 s refresh, and the two waits
        // below then each cover one more.
        rig.World.Seconds(30.5f); // a refresh: still refused
        rig.World.Seconds(30f); // the next: accepted
        rig.World.Seconds(30f); // nothing left to send

        // One first attempt and two retries; the third refresh finds nothing pending.
        Assert.Equal(3, rig.Http.Requests.Count(url => url == LeaderboardRig.AddUrl + "Ann/120"));
        Assert.Null(rig.Client.getPendingUpload());
        Assert.Equal(2, rig.World.Log.Errors.Count(e => e == "Error Uploading" + refusal));
        Assert.Single(rig.World.Log.Infos, i => i == "Upload Successful");
    }

    [Fact]
    public void A_pair_the_board_refuses_for_good_is_not_sent_again()
    {
        using var rig = new LeaderboardRig();
        // A 400 is final, unlike the 503 and the timeout above: the pair is dropped at the first
        // answer instead of waiting for a refresh.
        rig.Respond = url => url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal) ? (null, "400 Bad Request") : ("", null);
        rig.Http.Requests.Clear();

        Leaderboard.addNewHighscore("Ann", -1);
        // Long enough for two refreshes, each of which would have repeated a pair still pending.
        rig.World.Seconds(61f);

        Assert.Single(rig.Http.Requests, url => url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal));
        Assert.Null(rig.Client.getPendingUpload());
    }

    [Fact]
    public void Uploads_asked_for_while_one_is_out_go_as_one_with_the_latest_pair()
    {
        using var rig = new LeaderboardRig();
        // The first upload must stay unanswered while the next two are asked for; with instant
        // answers nothing would have to wait.
        rig.Http.AnswerAtOnce = false;
        rig.Serve("");
        rig.Http.Requests.Clear();

        Leaderboard.addNewHighscore("Ann", 10);
        Leaderboard.addNewHighscore("Ann", 20);
        Leaderboard.addNewHighscore("Ann", 30);
        // Each round answers what is out and steps a frame so that the client can send its next
        // request. Four rounds leave room for two uploads and the list after each.
        for (var i = 0; i < 4; i++)
        {
            rig.Http.CompletePending();
            rig.World.Frames(1);
        }

        // 10 is already out when 20 and 30 arrive. 30 replaces 20 as the waiting pair, so 20 is
        // never sent.
        Assert.Equal(new[] { "Ann/10", "Ann/30" },
            rig.Http.Requests.Where(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)).Select(u => u[LeaderboardRig.AddUrl.Length..]));
        Assert.Null(rig.Client.getPendingUpload());
    }

    [Fact]
    public void With_a_real_clock_uploads_and_refreshes_keep_their_real_time_gap_however_fast_game_time_runs()
    {
        // This clock moves only through Advance, while stepping the world moves game time alone,
        // so the test can tell which of the two holds a request back.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        using var rig = new LeaderboardRig(clock: clock);
        rig.Serve("");
        rig.Http.Requests.Clear();
        int Lists() => rig.Http.Requests.Count(u => u == LeaderboardRig.ListUrl);
        int Adds() => rig.Http.Requests.Count(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal));

        rig.World.Seconds(95f); // three refresh intervals of game time in no real time
        Assert.Equal(0, Lists());
        Leaderboard.addNewHighscore("Ann", 1);
        Leaderboard.addNewHighscore("Ann", 2);
        rig.World.Frames(1);
        Leaderboard.addNewHighscore("Ann", 3);
        rig.World.Frames(5);
        // The pair with 1 went out at once. The later two wait for the gap, and only the 3 remains
        // to be sent.
        Assert.Equal(1, Adds());

        clock.Advance(Leaderboard.UploadGap);
        rig.World.Frames(1);
        Assert.Equal(2, Adds()); // the latest pair, one gap later
        Assert.Equal(LeaderboardRig.AddUrl + "Ann/3", rig.Http.Requests.Last(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)));

        // Lists are counted from here because the uploads above may have fetched some of their
        // own.
        var listsBefore = Lists();
        clock.Advance(Leaderboard.RefreshGap);
        rig.World.Frames(1);
        Assert.Equal(listsBefore + 1, Lists()); // the refresh that was due in game time goes once real time allows
        rig.World.Seconds(95f);
        // Another 95 s of game time without real time adds no list, just as at the start.
        Assert.Equal(listsBefore + 1, Lists());

        // The first try goes out although a refresh left at this same clock time, so the gap for
        // tries is not measured from refreshes.
        rig.Client.retryDownload(); // a player's tries: one download per gap, however fast they press
        rig.Client.retryDownload();
        clock.Advance(Leaderboard.RetryGap / 2);
        rig.Client.retryDownload();
        Assert.Equal(listsBefore + 2, Lists());
        // The two halves make one whole gap since the try that was sent; the one ignored in
        // between did not start the gap again.
        clock.Advance(Leaderboard.RetryGap / 2);
        rig.Client.retryDownload();
        Assert.Equal(listsBefore + 3, Lists());
    }

    /// <summary>
    /// The last value is what the check stores: 1 for a name on the list, 0 for a free one. Case
    /// and a trailing space make a different name.
    /// </summary>
    [Theory]
    [InlineData("alice|5\nBob|3\n", "Alice", 0)]
    [InlineData("alice|5\nBob|3\n", "alice", 1)]
    [InlineData("alice|5\nBob|3\n", "Bob", 1)]
    [InlineData("alice|5\nBob|3\n", "Bob ", 0)]
    [InlineData("", "anyone", 0)]
    [InlineData("Zo\u00EB|5\n", "Zoe\u0308", 1)] // composed on the board, typed decomposed: one name
    [InlineData("Zoe\u0308|5\n", "Zo\u00EB", 1)]
    [InlineData("Zo\u00EB|5\n", "Zoe", 0)]
    [InlineData("fi|5\n", "\uFB01", 0)] // a ligature is another name: the board composes, it does not fold
    public void A_name_is_available_unless_on_the_last_list_in_the_form_the_board_stores(string list, string lookedUp, int available)
    {
        using var rig = new LeaderboardRig();
        rig.Serve(list);
        rig.Client.downloadHighscores();
        // The check stores only 0 or 1, so -1 left in place would show that it had not run.
        rig.Store.SetInt(SavedKeys.Available, -1);

        Leaderboard.checkNameAvailability(lookedUp);

        Assert.Equal(available, rig.Store.GetInt(SavedKeys.Available, -1));
    }

    [Fact]
    public void Before_the_first_list_a_name_counts_as_taken()
    {
        // The client is not started, so no list has come yet. An unknown name is then treated as
        // taken, since nothing shows that it is free.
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
        // The frame lets the removal take effect; the logs are cleared after it, so that only the
        // calls below are judged.
        rig.World.Frames(1);
        rig.Http.Requests.Clear();
        rig.World.Log.Clear();

        Leaderboard.addNewHighscore("Ann", 1);
        Leaderboard.checkNameAvailability("Ann");

        Assert.Empty(rig.Http.Requests);
        Assert.Empty(rig.World.Log.Lines);
        // Not even a default is stored: with no client the key stays absent, which differs from a
        // stored 0.
        Assert.False(rig.Store.HasInt(SavedKeys.Available));
    }

    [Fact]
    public void Every_new_client_takes_over_and_survives_scene_loads()
    {
        using var rig = new LeaderboardRig();
        Assert.Same(rig.Client, Leaderboard.instance);
        // The newest client becomes the instance, so from here on static calls go to this one and
        // no longer to the rig's.
        var second = rig.World.Entity("Second").AddComponent<Leaderboard>(l => l.settings = LeaderboardRig.Settings);
        Assert.Same(second, Leaderboard.instance);
        Assert.True(rig.Client.Exists()); // the earlier one is not removed

        rig.World.Engine.LoadSceneNow(0);

        // Both holders must outlive the load, the replaced client's as well as the current one's.
        Assert.True(rig.Holder.Exists());
        Assert.True(second.Exists());
    }

    [Fact]
    public void A_request_that_has_not_answered_holds_only_its_routine()
    {
        // The client starts only with the frame below, after answers have been put on hold, so
        // that its first download is held back too.
        using var rig = new LeaderboardRig(start: false);
        rig.Http.AnswerAtOnce = false;
        rig.Serve("Ann|120\n");
        rig.World.Frames(1);
        Leaderboard.addNewHighscore("Ann", 120);

        rig.World.Seconds(5f);
        // Five seconds pass without any answer: the world keeps stepping, and a request still out
        // is neither logged as a failure nor read as an empty list.
        Assert.Empty(rig.World.Log.Lines);
        Assert.Null(rig.Client.getHighscoresList());

        // Answers everything held back, and one frame is enough for the waiting routines to go on
        // from where they stopped.
        rig.Http.CompletePending();
        rig.World.Frames(1);
        Assert.Contains("Upload Successful", rig.World.Log.Infos);
        Assert.Contains("Ann: 120", rig.World.Log.Debugs);
    }

    /// <summary>The board's third field marks a verified score; an older board's two fields, or another third field, mark none.</summary>
    [Fact]
    public void A_third_field_verified_marks_the_score_and_shows_the_mark_old_lines_read_as_before()
    {
        using var rig = new LeaderboardRig();
        rig.RegistrationBegun();
        // Cid's line ends with a carriage return, which must not spoil the match with "verified".
        // Dee's "other" is accepted as a record but marks nothing.
        rig.Serve("Ann|120|verified\nBob|95\nCid|7|verified\r\nDee|3|other\n");

        rig.Client.downloadHighscores();

        Assert.Equal([true, false, true, false], rig.Client.getHighscoresList()!.Select(h => h.verified));
        Assert.Equal(["Ann: 120", "Bob: 95", "Cid: 7", "Dee: 3"], rig.Client.getHighscoresList()!.Select(h => h.username + ": " + h.score));
        Assert.Equal("1. Ann: 120" + Online.DisplayHighscores.VerifiedMark, rig.Rows[0].Text);
        Assert.Equal("2. Bob: 95", rig.Rows[1].Text);
        Assert.Empty(rig.World.Log.Errors);
    }

    /// <summary>A board (see <see cref="LeaderboardRig"/>) whose client keeps a best run, recorded for real, in a scratch folder.</summary>
    private sealed class BestRunRig : IDisposable
    {
        /// <summary>
        /// Each rig has a folder of its own, so kept runs cannot leak from one test into another.
        /// </summary>
        private readonly string folder = Directory.CreateTempSubdirectory("fs-verify-client-").FullName;
        // Recorded first: recording resets the game's class-wide state, the board's client included.
        public readonly Replay Run = RecordedRuns.IdleAndFire(seed: 3, "test", seconds: 5);
        /// <summary>
        /// Field initialisers run in the order they are written, so this one has to stay below Run.
        /// </summary>
        public readonly LeaderboardRig Board = new();

        public BestRunRig()
        {
            var library = new ReplayLibrary(folder);
            library.Keep(Run, NullLog.Instance);
            // The client must exist before it can be given the library, and the library must hold
            // the run before the first upload looks for proof.
            Board.Client.replays = library;
        }

        /// <summary>
        /// The score the recording claims. Tests upload exactly this one, so that the kept run can
        /// serve as its proof.
        /// </summary>
        public int Score => Run.Claim.Score;

        /// <summary>
        /// Counts the adds for Ann only; posts to the verify address are recorded apart, in
        /// Http.Posted.
        /// </summary>
        public int PlainAdds => Board.Http.Requests.Count(u => u.StartsWith(LeaderboardRig.AddUrl + "Ann/", StringComparison.Ordinal));

        public void Dispose()
        {
            // The board goes first, since its client refers to the library in the folder deleted
            // next.
            Board.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// How the best run's upload goes on from the board's answer to the verify request: a board that does not verify,
    /// or cannot verify this run, gets the plain add; one that disproved the run gets nothing; one that failed for a
    /// passing reason (busy, down, too slow to answer) keeps the pair pending for a verified upload later.
    /// </summary>
    [Theory]
    [InlineData("404 Not Found", true, false)]
    [InlineData("405 Method Not Allowed", true, false)]
    [InlineData("409 Conflict", true, false)] // the board verifies another version of the game
    [InlineData("413 Payload Too Large", true, false)] // a run longer than the board verifies
    [InlineData("422 Unprocessable Entity", false, false)]
    [InlineData("503 Service Unavailable", false, true)]
    [InlineData("500 Internal Server Error", false, true)]
    [InlineData("429 Too Many Requests", false, true)]
    [InlineData("Request timed out after 120 s", false, true)]
    [InlineData("Connection refused (127.0.0.1:5057)", false, true)]
    public void The_verify_answer_decides_between_the_plain_add_nothing_and_a_verified_upload_later(string answer, bool plainAdd, bool pending)
    {
        using var rig = new BestRunRig();
        // Only the verify request gets the row's answer. Everything else succeeds, so a plain add
        // that is sent also completes and leaves nothing pending.
        rig.Board.Respond = url => url.Contains("/verify/", StringComparison.Ordinal) ? (null, answer) : ("OK", null);

        Leaderboard.addNewHighscore("Ann", rig.Score);
        rig.Board.World.Frames(2);

        // Whatever the answer, the recording is posted once and byte for byte as ReplayFormat
        // writes it.
        Assert.Equal(ReplayFormat.Write(rig.Run), Assert.Single(rig.Board.Http.Posted));
        Assert.Equal(plainAdd ? 1 : 0, rig.PlainAdds);
        Assert.Equal(pending ? new Leaderboard.highscore("Ann", rig.Score) : null, rig.Board.Client.getPendingUpload());
        // A refusal that leads to the plain add is not logged as an error, because the score still
        // reaches the board; the others are.
        Assert.Equal(!plainAdd, rig.Board.World.Log.Errors.Contains("Error Uploading" + answer));
    }

    /// <summary>
    /// A long run takes the board a while to verify, longer than a list takes to come: the verify request waits two
    /// minutes. One that fails all the same is sent again with the next refresh, as verified, and never as the plain
    /// add, which a board that takes verified runs only refuses (403) without dropping the pair.
    /// </summary>
    [Fact]
    public void A_verify_that_timed_out_is_sent_again_as_verified_at_the_next_refresh()
    {
        using var rig = new BestRunRig();
        // Two timeouts and then success: the first attempt and the first refresh fail, and the
        // second refresh is verified.
        var timeouts = 2;
        rig.Board.Respond = url =>
            url.Contains("/verify/", StringComparison.Ordinal) ? timeouts-- > 0 ? (null, "Request timed out after 120 s") : ("OK verified", null)
            : url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal) ? (null, "403 Forbidden")
            : ("", null);

        Leaderboard.addNewHighscore("Ann", rig.Score);
        rig.Board.World.Frames(2);
        Assert.NotNull(rig.Board.Client.getPendingUpload());
        rig.Board.World.Seconds(30.5f); // a refresh: timed out again
        Assert.NotNull(rig.Board.Client.getPendingUpload());
        rig.Board.World.Seconds(30f); // the next: verified
        rig.Board.World.Seconds(30f); // nothing left to send

        // The third refresh wait adds no post, so an accepted run is not sent again.
        Assert.Equal(3, rig.Board.Http.PostedRequests.Count);
        Assert.All(rig.Board.Http.PostedRequests, r => Assert.True(r.Timeout >= TimeSpan.FromMinutes(2), $"verify timeout {r.Timeout}"));
        Assert.Equal(0, rig.PlainAdds);
        Assert.Null(rig.Board.Client.getPendingUpload());
        Assert.Single(rig.Board.World.Log.Infos, i => i == "Upload Successful (verified)");
    }

    /// <summary>
    /// A best run that proves nothing (begun with a test switch, kept in a format older than every run's fixed
    /// start, or an assisted run, which the game never keeps as the best but a hand may put there) is never sent to be
    /// verified: its score goes up as a plain one, and only a player's run is posted.
    /// </summary>
    [Theory]
    [InlineData("a player's run", true)]
    [InlineData("a start-score run", false)]
    [InlineData("a night run", false)]
    [InlineData("a run begun straight in the scene", false)]
    [InlineData("an older format's file", false)]
    [InlineData("an assisted run", false)]
    public void Only_a_best_run_begun_as_a_players_is_sent_as_proof(string kind, bool posted)
    {
        var folder = Directory.CreateTempSubdirectory("fs-verify-client-").FullName;
        try
        {
            var played = RecordedRuns.IdleAndFire(seed: 3, "test", seconds: 5);
            // Each variant is a copy of the same played run with only the named properties
            // changed, so the claimed score stays equal and the start, clock or speed alone
            // decides whether it is posted.
            var run = kind switch
            {
                "a start-score run" => played with { StartScore = 1500, TestStart = TestSwitches.StartScore },
                "a night run" => played with { StartsAtNight = true, TestStart = TestSwitches.Night },
                "a run begun straight in the scene" => played with { TestStart = TestSwitches.StraightIntoRun },
                "an older format's file" => played with { StartClock = RunTape.RunClock },
                "an assisted run" => played with { SpeedPercent = 80 },
                _ => played,
            };
            var library = new ReplayLibrary(folder);
            library.Keep(run, NullLog.Instance);
            // Keep does not store an assisted run as the best, so the file is written straight to
            // the best run's path to put one in front of the client.
            if (run.Assisted) File.WriteAllBytes(library.BestPath, ReplayFormat.Write(run));
            // Made after the recording, which resets the class-wide client, and declared inside
            // the try, so that it is disposed before the folder is deleted.
            using var rig = new LeaderboardRig();
            rig.Client.replays = library;

            Leaderboard.addNewHighscore("Ann", run.Claim.Score);
            rig.World.Frames(2);

            Assert.Equal(posted ? 1 : 0, rig.Http.Posted.Count);
            // Exactly one way is taken: a posted run sends no plain add, and a run that proves
            // nothing still gets its score to the board.
            Assert.Equal(!posted, rig.Http.Requests.Any(u => u.StartsWith(LeaderboardRig.AddUrl + "Ann/", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
