using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Leaderboard;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

/// <summary>
/// The client against the real leaderboard service on loopback (a temporary SQLite file, a free port), through
/// the engine's real HTTP client: requests finish on other threads while the test steps frames.
/// </summary>
public sealed class LeaderboardServiceTests : IAsyncLifetime
{
    private LoopbackBoard board = null!;
    private RecordingHttpClient requests = null!;


    public async Task InitializeAsync() => board = await LoopbackBoard.StartAsync("lbclient", http => requests = new RecordingHttpClient(http));

    public async Task DisposeAsync() => await board.DisposeAsync();

    private static LeaderboardServerOptions Options(string dataFolder, bool verifiedOnly = false) => LoopbackBoard.Options(dataFolder, verifiedOnly);

    private LeaderboardSettings Settings(string? writeCode = null, Uri? address = null) => board.Settings(writeCode, address);

    /// <summary>
    /// A leaderboard entity in an empty scene, with ten rows, once the list asked for on its first frame has come
    /// back (so that answer can never be taken for one the test waits for).
    /// </summary>
    private (Leaderboard Client, UIText[] Rows) Client(LeaderboardSettings settings, bool awaitFirstList = true)
    {
        board.Engine.RegisterScene(0, "Test", _ => { });
        board.Engine.LoadSceneNow(0);
        var rows = Enumerable.Range(1, 10).Select(i => board.Engine.CreateEntity("Row" + i).AddComponent<UIText>()).ToArray();
        var holder = board.Engine.CreateEntity("Leaderboard");
        holder.AddComponent<DisplayHighscores>(d => d.highscoreText = rows);
        var client = holder.AddComponent<Leaderboard>(l => l.settings = settings);
        board.Engine.Settings.SetInt(SavedKeys.isInLeaderboard, 0);
        board.Engine.Step(1 / 60f);
        if (awaitFirstList) board.StepUntil(() => !client.IsBusy, "the first list's answer");
        return (client, rows);
    }

    /// <summary>
    /// The requests made after the last add request. Once the client has logged that upload's answer, the
    /// routine that handled it has already asked for a list or not: the answer is final at that moment.
    /// </summary>
    private string[] RequestsAfterLastAdd()
    {
        var urls = requests.Urls;
        var last = urls.ToList().FindLastIndex(u => u.Contains("/add/", StringComparison.Ordinal));
        return urls.Skip(last + 1).ToArray();
    }

    [Fact]
    public void Escaped_names_and_any_score_travel_to_the_service_and_come_back_in_its_order()
    {
        var (client, rows) = Client(Settings());
        board.StepUntil(() => client.getHighscoresList() != null, "the first list");
        var uploads = new (string Name, int Score)[] { ("Ann Lee", 120), ("a/b", 5), ("50%", 0), ("é", 3), ("x_y-z.~(1)*", 77) };
        for (var k = 1; k <= uploads.Length; k++)
        {
            // One at a time, so the list handled last is the one that follows the last upload.
            Leaderboard.addNewHighscore(uploads[k - 1].Name, uploads[k - 1].Score);
            board.StepUntil(() => client.getHighscoresList()!.Length == k, "the list after upload " + k);
        }

        var expected = uploads.OrderByDescending(u => u.Score).Select(u => new Leaderboard.highscore(u.Name, u.Score));
        Assert.Equal(expected, client.getHighscoresList());
        Assert.Equal(new[] { "1. Ann Lee: 120", "2. x_y-z.~(1)*: 77", "3. a/b: 5", "4. é: 3", "5. 50%: 0", "6. " }, rows.Take(6).Select(r => r.Text));
        Assert.Empty(board.Log.Errors);
    }

    /// <summary>
    /// The best run kept in replays/ goes to the board to be verified when it made the score uploaded: the real
    /// service plays it, and the list comes back with the verified mark beside it.
    /// </summary>
    [Fact]
    public void The_best_run_is_verified_by_the_service_and_shown_with_its_mark()
    {
        var run = RecordedRuns.IdleAndFire(seed: 5, ReplayVerification.GameVersion);
        var library = new ReplayLibrary(Path.Combine(board.Folder, "replays"));
        library.Keep(run, board.Log);
        var (client, rows) = Client(Settings());
        client.replays = library;
        board.StepUntil(() => client.getHighscoresList() != null, "the first list");

        Leaderboard.addNewHighscore("Ann", run.Claim.Score);
        board.StepUntil(() => client.getHighscoresList()!.Length == 1, "the list after the verified upload");

        Assert.Equal([new Leaderboard.highscore("Ann", run.Claim.Score) { verified = true }], client.getHighscoresList()!);
        Assert.Equal($"1. Ann: {run.Claim.Score}{DisplayHighscores.VerifiedMark}", rows[0].Text);
        Assert.Contains("Upload Successful (verified)", board.Log.Infos);

        // A score no kept run made goes up plainly, unmarked.
        Leaderboard.addNewHighscore("Bob", run.Claim.Score + 5);
        board.StepUntil(() => client.getHighscoresList()!.Length == 2, "the list after the plain upload");
        Assert.False(client.getHighscoresList()![0].verified);
        Assert.Empty(board.Log.Errors);
    }

    /// <summary>
    /// A board that takes verified runs only, too busy to play the run in its time (it answers 503): the run stays
    /// pending and goes to be verified again with the next refresh. The plain add, which this board refuses, is never
    /// sent in its place.
    /// </summary>
    [Fact]
    public async Task A_busy_verified_only_board_gets_the_run_again_later_and_never_the_plain_add()
    {
        var run = RecordedRuns.IdleAndFire(seed: 5, ReplayVerification.GameVersion);
        var library = new ReplayLibrary(Path.Combine(board.Folder, "replays"));
        library.Keep(run, board.Log);
        var busyFolder = Path.Combine(board.Folder, "busy");
        var options = Options(busyFolder);
        options.VerifiedOnly = true;
        options.VerifyBudget = TimeSpan.FromTicks(1); // no run finishes in time: every verify is "too slow"
        await using var busy = await LeaderboardServer.StartAsync(options);
        var (client, _) = Client(new LeaderboardSettings(busy.BaseAddress.ToString(), busy.PrivateCode, busy.PublicCode));
        client.replays = library;
        board.StepUntil(() => client.getHighscoresList() != null, "the first list");

        Leaderboard.addNewHighscore("Ann", run.Claim.Score);
        board.StepUntil(() => board.Log.Errors.Count() == 1 && !client.IsBusy, "the verify's answer");
        client.refresh();
        board.StepUntil(() => board.Log.Errors.Count() == 2 && !client.IsBusy, "the second verify's answer");

        Assert.All(board.Log.Errors, e => Assert.StartsWith("Error Uploading503", e));
        Assert.Equal(2, requests.Urls.Count(u => u.Contains("/verify/", StringComparison.Ordinal)));
        Assert.DoesNotContain(requests.Urls, u => u.Contains("/add/", StringComparison.Ordinal));
        Assert.Equal(new Leaderboard.highscore("Ann", run.Claim.Score), client.getPendingUpload());
        Assert.Empty(client.getHighscoresList()!);
    }

    [Fact]
    public void A_wrong_write_code_is_refused_and_logged_without_either_code_and_no_list_follows()
    {
        var wrong = LeaderboardCodes.Generate().PrivateCode;
        var (client, _) = Client(Settings(writeCode: wrong));
        board.StepUntil(() => client.getHighscoresList() != null, "the first list");
        board.Log.Clear();

        Leaderboard.addNewHighscore("Ann", 1);
        board.StepUntil(() => client.getPendingUpload() == null && !client.IsBusy, "the upload's answers");

        // A 403 reads as a board that takes verified scores only: the name is tried at 0, refused as well, and dropped.
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Error Uploading403 Forbidden"),
            (LogLevel.Information, Leaderboard.HoldingNameLine),
            (LogLevel.Error, "Error Uploading403 Forbidden"),
        }, board.Log.Lines);
        Assert.Empty(RequestsAfterLastAdd());
        Assert.False(client.IsBusy);
        Assert.Empty(client.getHighscoresList()!);
    }

    [Fact]
    public async Task A_dead_service_is_logged_with_the_exact_prefixes_and_nothing_else_changes()
    {
        var (client, rows) = Client(Settings());
        board.StepUntil(() => client.getHighscoresList() != null, "the first list");
        var list = client.getHighscoresList();
        await board.Server.StopAsync();
        board.Log.Clear();

        board.Engine.MakeCurrent(); // the await may have moved the test to another thread
        Leaderboard.addNewHighscore("Ann", 1);
        board.StepUntil(() => board.Log.Lines.Count > 0, "the failed upload");
        Assert.Empty(RequestsAfterLastAdd());
        Assert.Single(board.Log.Lines);
        Assert.StartsWith("Error Uploading", board.Log.Errors.Single());

        client.downloadHighscores();
        board.StepUntil(() => board.Log.Lines.Count > 1, "the failed download");
        Assert.Equal(2, board.Log.Errors.Count());
        Assert.StartsWith("Error Downloading", board.Log.Errors.Last());
        Assert.Same(list, client.getHighscoresList());
        Assert.Equal("1. ", rows[0].Text);

        board.Server = await LeaderboardServer.StartAsync(Options(board.Folder)); // for DisposeAsync
    }

    [Fact]
    public async Task A_service_answering_500_is_logged_with_the_exact_prefix_and_no_list_follows()
    {
        var (client, rows) = Client(Settings());
        Leaderboard.addNewHighscore("Ann", 120);
        board.StepUntil(() => client.getHighscoresList()?.Length == 1 && !client.IsBusy, "Ann on the list");
        var list = client.getHighscoresList();
        // The service's storage breaks under it: every request now fails inside the service.
        await using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(board.Folder, "scores.sqlite")};Pooling=False"))
        {
            await db.OpenAsync();
            await using var drop = db.CreateCommand();
            drop.CommandText = "DROP TABLE scores;";
            await drop.ExecuteNonQueryAsync();
        }
        board.Log.Clear();

        Leaderboard.addNewHighscore("Bob", 95);
        board.StepUntil(() => board.Log.Lines.Count > 0, "the upload's answer");

        Assert.Equal(new[] { (LogLevel.Error, "Error Uploading500 Internal Server Error") }, board.Log.Lines);
        Assert.Empty(RequestsAfterLastAdd());
        Assert.False(client.IsBusy);
        Assert.Same(list, client.getHighscoresList());
        Assert.Equal("1. Ann: 120", rows[0].Text);
    }

    [Theory]
    [MemberData(nameof(NameRuleCases.Names), MemberType = typeof(NameRuleCases))]
    public async Task The_service_applies_the_same_name_rule_as_registration(string name, bool allowed)
    {
        using var other = new HttpClient();
        using var answer = await other.GetAsync(board.Server.BaseAddress + board.Server.PrivateCode + "/add/" + Leaderboard.escapeName(name) + "/5");

        Assert.Equal(allowed ? System.Net.HttpStatusCode.OK : System.Net.HttpStatusCode.BadRequest, answer.StatusCode);
        var list = await other.GetStringAsync(board.Server.BaseAddress + board.Server.PublicCode + "/pipe/");
        Assert.Equal(allowed ? 1 : 0, HighscoreList.TryParse(list, out _)!.Length);
    }

    [Fact]
    public void A_service_that_never_answers_times_out_while_the_frames_run_on()
    {
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0); // connects, never answers
        silent.Start();
        using var quick = new DotNetHttpClient(TimeSpan.FromSeconds(1));
        board.Engine.Dispose();
        board.Engine = board.NewEngine(quick); // disposed by DisposeAsync
        try
        {
            var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/lb/");
            Client(Settings(address: address), awaitFirstList: false); // its first download starts at once
            board.StepUntil(() => board.Log.Lines.Count > 0, "the timeout");

            Assert.True(board.Engine.Time.FrameCount > 30, "frames kept running while the request was out");
            Assert.Equal(new[] { (LogLevel.Error, "Error DownloadingRequest timed out after 1 s") }, board.Log.Lines);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public async Task On_a_fresh_install_a_player_registers_in_the_menu_and_sees_the_saved_highscore_in_green()
    {
        using (var other = new HttpClient()) // another player on the same board
            Assert.Equal("OK\n", await other.GetStringAsync(board.Server.BaseAddress + board.Server.PrivateCode + "/add/Bob/95"));
        var seed = Settings();
        var content = FeatherstormGame.Install(board.Engine, new GameConfig { Leaderboard = seed });
        MainMenuScene? menu = null;
        board.Engine.RegisterScene(SceneIndex.MainMenu, "MainMenu", e => menu = MainMenuScene.Build(e, content));
        board.Engine.Settings.SetInt(SavedKeys.Highscore, 150);
        board.Engine.LoadSceneNow(SceneIndex.MainMenu);
        board.StepUntil(Leaderboard.hasHighscoresList, "the first list");

        var panel = menu!.LeaderboardPanel;
        panel.SetActive(true);
        board.Engine.Step(1 / 60f);
        var field = menu.NameField;
        Assert.True(field.Focused);
        var refused = menu.NameTransfer.nameExistText!;
        foreach (var name in new[] { "", "Bob" }) // empty, and taken on the downloaded list
        {
            field.Text = name;
            Submit();
            Assert.True(refused.ActiveSelf, $"'{name}' was not refused");
            Assert.Equal(1, board.Engine.Settings.GetInt(SavedKeys.hasName, 1));
        }

        field.Text = "";
        board.Engine.Input.TypedText = "bob"; // the check is case-sensitive: free
        board.Engine.Step(1 / 60f);
        board.Engine.Input.Clear();
        Submit();

        var display = Leaderboard.instance!.GetComponent<DisplayHighscores>()!;
        board.StepUntil(() => display.highscoreText[0].Text == "1. bob: 150", "the uploaded highscore in the list");
        Assert.Equal("2. Bob: 95", display.highscoreText[1].Text);
        Assert.Equal(new Color(0, 1, 0, 1), display.highscoreText[0].Color);
        Assert.Equal(new Color(1, 1, 1, 1), display.highscoreText[1].Color);
        Assert.False(refused.ActiveSelf);
        Assert.Equal("bob", board.Engine.Settings.GetString(SavedKeys.playerName, ""));
        Assert.Equal(0, board.Engine.Settings.GetInt(SavedKeys.hasName, 1));

        // Back to the menu: the client survives and the new panel's rows show the list at once.
        board.Engine.LoadSceneNow(SceneIndex.MainMenu);
        Assert.Single(board.Engine.FindObjectsOfType<Leaderboard>());
        Assert.NotSame(panel, menu.LeaderboardPanel);
        Assert.Equal("1. bob: 150", display.highscoreText[0].Text);
        Assert.Same(menu.LeaderboardRows[0], display.highscoreText[0]);

        void Submit()
        {
            board.Engine.Input.Pressed.Add(Key.Enter);
            board.Engine.Step(1 / 60f);
            board.Engine.Input.Clear();
        }
    }

    /// <summary>
    /// A board that takes only proven scores still takes the game's registration (its score 0): a fresh player
    /// registers through the menu and finds the name on the list, with no upload error.
    /// </summary>
    [Fact]
    public async Task On_a_verified_only_board_a_fresh_player_registers_through_the_menu()
    {
        await board.Server.DisposeAsync();
        board.Server = await LeaderboardServer.StartAsync(Options(board.Folder, verifiedOnly: true));
        var seed = Settings();
        var content = FeatherstormGame.Install(board.Engine, new GameConfig { Leaderboard = seed });
        MainMenuScene? menu = null;
        board.Engine.RegisterScene(SceneIndex.MainMenu, "MainMenu", e => menu = MainMenuScene.Build(e, content));
        board.Engine.LoadSceneNow(SceneIndex.MainMenu);
        board.StepUntil(Leaderboard.hasHighscoresList, "the first list");
        menu!.LeaderboardPanel.SetActive(true);
        board.Engine.Step(1 / 60f);

        menu.NameField.Text = "Ann";
        board.Engine.Input.Pressed.Add(Key.Enter);
        board.Engine.Step(1 / 60f);
        board.Engine.Input.Clear();

        var display = Leaderboard.instance!.GetComponent<DisplayHighscores>()!;
        board.StepUntil(() => display.highscoreText[0].Text == "1. Ann: 0", "the registered name in the list");
        Assert.Equal("Ann", board.Engine.Settings.GetString(SavedKeys.playerName, ""));
        Assert.Contains("Upload Successful", board.Log.Infos);
        Assert.Empty(board.Log.Errors);
    }
}
