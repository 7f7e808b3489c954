using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Leaderboard;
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
    private readonly string folder = Path.Combine(Path.GetTempPath(), "featherstorm-lbstart-" + Guid.NewGuid().ToString("N"));
    private readonly DotNetHttpClient http = new(TimeSpan.FromSeconds(5));
    private readonly MemoryLog log = new();
    private readonly TaskCompletionSource<LeaderboardSettings?> start = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private LeaderboardServer server = null!;
    private CountingHttp counting = null!;
    private Engine engine = null!;

    public async Task InitializeAsync()
    {
        GameStatics.ResetAll();
        var codes = LeaderboardCodes.LoadOrCreate(folder);
        server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
            DatabasePath = Path.Combine(folder, "scores.sqlite"),
            PrivateCode = codes.PrivateCode,
            PublicCode = codes.PublicCode,
            RateLimitPermits = 0,
        });
        counting = new CountingHttp(http);
        engine = new Engine(new EngineOptions { Seed = 1, Log = log, Settings = new MemorySettingsStore(), Http = counting });
    }

    public async Task DisposeAsync()
    {
        engine.Dispose();
        GameStatics.ResetAll();
        http.Dispose();
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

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
        engine.RegisterScene(0, "Test", _ => { });
        engine.LoadSceneNow(0);
        var rows = Enumerable.Range(1, 3).Select(i => engine.CreateEntity("Row" + i).AddComponent<UIText>()).ToArray();
        var holder = engine.CreateEntity("Leaderboard");
        holder.AddComponent<DisplayHighscores>(d => d.highscoreText = rows);
        var client = holder.AddComponent<Leaderboard>(l => l.starting = start.Task);
        engine.Settings.SetInt(SavedKeys.isInLeaderboard, 0);
        engine.Step(1 / 60f);
        return (client, rows);
    }

    private void StepUntil(Func<bool> done, string what)
    {
        for (var frame = 0; frame < 2000 && !done(); frame++)
        {
            engine.Step(1 / 60f);
            Thread.Sleep(5);
        }
        Assert.True(done(), "never happened: " + what);
    }

    [Fact]
    public void Requests_made_while_the_board_starts_wait_for_it_and_then_reach_it()
    {
        var (client, rows) = StartingClient();
        Leaderboard.addNewHighscore("Ann", 42);
        engine.Step(1 / 60f);

        // The rows' first download and the upload are both held: nothing has gone out to an unknown address.
        Assert.Equal(0, counting.Sent);
        Assert.Equal(["1. Fetching...", "2. Fetching...", "3. Fetching..."], rows.Select(r => r.Text));
        Assert.False(Leaderboard.isBoardUnreachable()); // still starting: registration says it is fetching

        start.SetResult(new LeaderboardSettings(server.BaseAddress.ToString(), server.PrivateCode, server.PublicCode));
        StepUntil(() => client.getHighscoresList() is { Length: 1 }, "the list with the upload");

        Assert.Equal("1. Ann: 42", rows[0].Text);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_board_that_never_starts_sends_nothing_and_keeps_the_rows_fetching()
    {
        var (client, rows) = StartingClient();
        Leaderboard.addNewHighscore("Ann", 42);

        start.SetResult(null);
        engine.Step(1 / 60f); // the waiting routines see the finished start and end

        Assert.Equal(0, counting.Sent);
        Assert.Null(client.getHighscoresList());
        Assert.Equal("1. Fetching...", rows[0].Text);
        Assert.Empty(log.Errors);
        Assert.True(Leaderboard.isBoardUnreachable()); // registration says so rather than "still fetching"
        Assert.Equal(new Leaderboard.highscore("Ann", 42), client.getPendingUpload());
    }
}
