using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

/// <summary>
/// The game's own board starts after the first frame, so the client can be made before it has an address:
/// its requests wait for the start and then go to the real service (on loopback, a temporary SQLite file).
/// </summary>
public sealed class LeaderboardStartTests : IAsyncLifetime
{
    private readonly TaskCompletionSource<LeaderboardSettings?> start = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private LoopbackBoard board = null!;
    private CountingHttp counting = null!;


    public async Task InitializeAsync() => board = await LoopbackBoard.StartAsync("lbstart", http => counting = new CountingHttp(http));

    public async Task DisposeAsync() => await board.DisposeAsync();

    /// <summary>Counts the requests the game sends, and passes them on to the real client.</summary>
    private sealed class CountingHttp(IHttpClient inner) : IHttpClient
    {
        public int Sent { get; private set; }

        public HttpRequest Get(string url)
        {
            Sent++;
            return inner.Get(url);
        }
    }

    private (Leaderboard Client, UIText[] Rows) StartingClient()
    {
        board.Engine.RegisterScene(0, "Test", _ => { });
        board.Engine.LoadSceneNow(0);
        var rows = Enumerable.Range(1, 3).Select(i => board.Engine.CreateEntity("Row" + i).AddComponent<UIText>()).ToArray();
        var holder = board.Engine.CreateEntity("Leaderboard");
        holder.AddComponent<DisplayHighscores>(d => d.highscoreText = rows);
        var client = holder.AddComponent<Leaderboard>(l => l.starting = start.Task);
        board.Engine.Settings.SetInt(SavedKeys.isInLeaderboard, 0);
        board.Engine.Step(1 / 60f);
        return (client, rows);
    }

    [Fact]
    public void Requests_made_while_the_board_starts_wait_for_it_and_then_reach_it()
    {
        var (client, rows) = StartingClient();
        Leaderboard.addNewHighscore("Ann", 42);
        board.Engine.Step(1 / 60f);

        // The rows' first download and the upload are both held: nothing has gone out to an unknown address.
        Assert.Equal(0, counting.Sent);
        Assert.Equal(["1. Fetching...", "2. Fetching...", "3. Fetching..."], rows.Select(r => r.Text));
        Assert.False(Leaderboard.isBoardUnreachable()); // still starting: registration says it is fetching

        start.SetResult(new LeaderboardSettings(board.Server.BaseAddress.ToString(), board.Server.PrivateCode, board.Server.PublicCode));
        board.StepUntil(() => client.getHighscoresList() is { Length: 1 }, "the list with the upload");

        Assert.Equal("1. Ann: 42", rows[0].Text);
        Assert.Empty(board.Log.Errors);
    }

    [Fact]
    public void A_board_that_never_starts_sends_nothing_and_keeps_the_rows_fetching()
    {
        var (client, rows) = StartingClient();
        Leaderboard.addNewHighscore("Ann", 42);

        start.SetResult(null);
        board.Engine.Step(1 / 60f); // the waiting routines see the finished start and end

        Assert.Equal(0, counting.Sent);
        Assert.Null(client.getHighscoresList());
        Assert.Equal("1. Fetching...", rows[0].Text);
        Assert.Empty(board.Log.Errors);
        Assert.True(Leaderboard.isBoardUnreachable()); // registration says so rather than "still fetching"
        Assert.Equal(new Leaderboard.highscore("Ann", 42), client.getPendingUpload());
    }
}
