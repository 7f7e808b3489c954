using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

/// <summary>
/// The line under the ten rows with the player's own place, against the real service on loopback through the
/// engine's real HTTP client.
/// </summary>
public sealed class OwnPlaceLineTests : IAsyncLifetime
{
    private LoopbackBoard board = null!;


    public async Task InitializeAsync()
    {
        board = await LoopbackBoard.StartAsync("ownplace");

        // Twelve pilots: Pilot1 best with 1200, Pilot12 last with 100.
        using var direct = new HttpClient();
        for (var i = 1; i <= 12; i++)
        {
            using var added = await direct.GetAsync(new Uri(board.Server.BaseAddress, $"{board.Server.PrivateCode}/add/Pilot{i}/{(13 - i) * 100}"));
            added.EnsureSuccessStatusCode();
        }
    }

    public async Task DisposeAsync() => await board.DisposeAsync();

    [Theory]
    [InlineData("Pilot12", "12. Pilot12: 100")] // below the rows: the line shows the place
    [InlineData("Pilot11", "11. Pilot11: 200")]
    [InlineData("Pilot10", "")] // in the rows already
    [InlineData("Pilot1", "")]
    [InlineData("Newcomer", "")] // registered, no score yet
    [InlineData("", "")] // never registered
    public void The_line_shows_the_players_place_only_when_it_is_below_the_rows(string playerName, string expected)
    {
        var (client, line) = Client(playerName);
        line.Text = "stale";

        client.downloadHighscores();
        board.StepUntil(() => line.Text != "stale", "the line after a list");

        Assert.Equal(expected, line.Text);
        Assert.Equal(DisplayHighscores.OwnRowColor, line.Color);
        Assert.Empty(board.Log.Errors);
    }

    [Fact]
    public void The_games_own_board_started_after_the_scene_gets_the_line_too()
    {
        var (client, line) = Client("Pilot12", ownBoardStarting: true);
        line.Text = "stale";

        client.downloadHighscores();
        board.StepUntil(() => line.Text != "stale", "the line after a list");

        Assert.Equal("12. Pilot12: 100", line.Text);
    }

    [Fact]
    public void Climbing_into_the_rows_empties_the_line()
    {
        var (client, line) = Client("Pilot12");
        client.downloadHighscores();
        board.StepUntil(() => line.Text == "12. Pilot12: 100", "the place below the rows");

        Leaderboard.addNewHighscore("Pilot12", 5000);
        board.StepUntil(() => client.getHighscoresList() is { Length: > 0 } list && list[0].username == "Pilot12", "the list after the upload");
        board.StepUntil(() => line.Text.Length == 0, "the line emptied");

        Assert.Empty(board.Log.Errors);
    }

    [Fact]
    public async Task A_failed_rank_request_keeps_the_line_and_logs_the_error()
    {
        var (client, line) = Client("Pilot12");
        client.downloadHighscores();
        board.StepUntil(() => line.Text == "12. Pilot12: 100", "the place below the rows");
        var list = client.getHighscoresList()!;
        await board.Server.StopAsync();

        client.GetComponent<OwnPlaceLine>()!.onListShown(list, 10);
        board.StepUntil(() => board.Log.Errors.Any(error => error.StartsWith("Error Downloading Own Place", StringComparison.Ordinal)), "the failed rank request");

        Assert.Equal("12. Pilot12: 100", line.Text);
    }

    /// <summary>The leaderboard entity with ten rows and the own-place line, for a registered player, after its first frame.</summary>
    private (Leaderboard Client, UIText Line) Client(string playerName, bool ownBoardStarting = false)
    {
        board.Engine.RegisterScene(0, "Test", _ => { });
        board.Engine.LoadSceneNow(0);
        var rows = Enumerable.Range(1, 10).Select(i => board.Engine.CreateEntity("Row" + i).AddComponent<UIText>()).ToArray();
        var line = board.Engine.CreateEntity("OwnPlace").AddComponent<UIText>();
        var holder = board.Engine.CreateEntity("Leaderboard");
        holder.AddComponent<DisplayHighscores>(d => d.highscoreText = rows);
        var settings = board.Settings();
        var client = holder.AddComponent<Leaderboard>(l =>
        {
            // The game's own board hands its settings over once it has started, not in the scene data.
            l.settings = ownBoardStarting ? null : settings;
            l.starting = ownBoardStarting ? Task.FromResult<LeaderboardSettings?>(settings) : null;
        });
        holder.AddComponent<OwnPlaceLine>(o => o.line = line);
        board.Engine.Settings.SetInt(SavedKeys.isInLeaderboard, 0);
        board.Engine.Settings.SetString(SavedKeys.playerName, playerName);
        board.Engine.Step(1 / 60f);
        board.StepUntil(() => client.getHighscoresList() != null, "the first list");
        return (client, line);
    }
}
