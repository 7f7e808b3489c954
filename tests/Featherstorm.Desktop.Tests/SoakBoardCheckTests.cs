/*
 * Runs the soak's closing leaderboard check against a real board on loopback. The constructor
 * builds an engine with an empty scene, in-memory settings and a live HTTP client; the theory
 * starts and seeds the board, attaches a leaderboard client, saves a highscore of 500 for Ann and
 * then calls SoakBoardCheck.Run, which takes name and score from that engine.
 */
using Featherstorm.Autoplay.Soak;
using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Leaderboard;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

/// <summary>The soak's last check against the game's own board on loopback: the saved highscore must be the registered name's best there.</summary>
public sealed class SoakBoardCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-boardcheck-").FullName;
    private readonly DotNetHttpClient http = new(TimeSpan.FromSeconds(5));
    private readonly Engine engine;

    public SoakBoardCheckTests()
    {
        engine = new Engine(new EngineOptions { Seed = 1, Log = new MemoryLog(), Settings = new MemorySettingsStore(), Http = http });
        engine.RegisterScene(0, "Test", _ => { });
        engine.LoadSceneNow(0);
    }

    /// <summary>
    /// The engine goes before the HTTP client it was given. The board has already stopped by then,
    /// as its await using ends with the test method.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The test matches the first column by its exact text, so rewording a situation in one place
    /// alone makes it run as the plain case.
    /// </summary>
    public static TheoryData<string, string?, string> Cases => new()
    {
        { "the board holds the saved highscore", null, "Ann: board 500, saved 500" },
        { "the board holds a higher score", "the board's best for Ann is 900, the saved highscore 500", "Ann: board 900, saved 500" },
        // A 403 reads as a board that takes verified scores only: the name is sent at 0, refused too, and nothing stays pending.
        { "the board refuses the upload", "the board's best for Ann is missing, the saved highscore 500", "Ann: board none, saved 500" },
        { "the board is down", "the board did not accept the saved highscore 500 for Ann", "the last upload failed" },
        { "no name is registered", null, "no name registered, nothing to compare" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_board_must_end_with_the_saved_highscore_as_the_registered_names_best(string situation, string? breach, string summary)
    {
        await using var setup = await LeaderboardSetup.StartAsync(LeaderboardValues.None, folder, new MemoryLog(), _ => null, folder);
        var board = setup.Settings!;
        using (var other = new HttpClient())
        {
            // Bob's 700 tops the board, yet the first case expects 500: the check must look up
            // Ann's own best.
            await other.GetStringAsync(board.BaseUrl + board.WriteCode + "/add/Bob/700");
            if (situation == "the board holds a higher score") await other.GetStringAsync(board.BaseUrl + board.WriteCode + "/add/Ann/900");
        }
        // The altered settings go to the uploading client, while Run still gets the real board.
        // That is how a refused upload can end as "board none".
        var clientSettings = situation switch
        {
            "the board refuses the upload" => new LeaderboardSettings(board.BaseUrl, LeaderboardCodes.Generate().PrivateCode, board.ReadCode),
            "the board is down" => new LeaderboardSettings("http://127.0.0.1:9/lb/", board.WriteCode, board.ReadCode),
            _ => board,
        };
        var holder = engine.CreateEntity("Leaderboard");
        holder.AddComponent<DisplayHighscores>();
        holder.AddComponent<Game.Online.Leaderboard>(l => l.settings = clientSettings);
        engine.Step(1 / 60f);
        // The key's presence counts as registered, whatever its value: with 0 stored Ann is
        // compared, without the key no name is found although playerName is set.
        if (situation != "no name is registered") engine.Settings.SetInt(SavedKeys.hasName, 0);
        engine.Settings.SetString(SavedKeys.playerName, "Ann");
        engine.Settings.SetInt(SavedKeys.Highscore, 500);

        var outcome = SoakBoardCheck.Run(engine, board);

        Assert.Equal((summary, breach), (outcome.Summary, outcome.Breach));
    }
}
