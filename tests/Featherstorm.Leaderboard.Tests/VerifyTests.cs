using System.Net;
using Featherstorm.Game;
using Featherstorm.Game.Content;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>POST /lb/{writeCode}/verify/{name}: the board plays the run's replay and keeps only a proven score, marked.</summary>
public class VerifyTests
{
    /// <summary>A real run of this game: the craft idles and fires until it is shot down, or 40 s have passed.</summary>
    private static readonly Lazy<byte[]> GenuineRun = new(() =>
    {
        GameStatics.ResetAll();
        using var engine = new Engine(new EngineOptions { Seed = 99, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
        FeatherstormGame.Install(engine, new GameConfig { Version = ReplayVerification.GameVersion });
        engine.LoadSceneNow(SceneIndex.Game);
        var tape = engine.FindObjectOfType<RunTape>()!;
        for (var frame = 0; frame < 40 * 60 && tape.Recorded == null; frame++)
        {
            engine.Input.Clear();
            if (frame % 15 == 0) engine.Input.Press(GameAction.Fire);
            engine.Step(1f / 60f);
        }
        tape.Finish(RunEnding.Left);
        GameStatics.ResetAll();
        return ReplayFormat.Write(tape.Recorded!);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static async Task<(HttpStatusCode Status, string Body)> VerifyAsync(TestLeaderboard board, string name, byte[] replay, string? code = null)
    {
        using var client = TestLeaderboard.NewClient();
        using var content = new ByteArrayContent(replay);
        using var response = await client.PostAsync(TestLeaderboard.RawUri(board.Server.BaseAddress, $"{code ?? board.WriteCode}/verify/{name}"), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static byte[] Claiming(byte[] file, Func<RunResult, RunResult> change)
    {
        var replay = ReplayFormat.Read(file);
        return ReplayFormat.Write(replay.WithClaim(change(replay.Claim)));
    }

    [Fact]
    public async Task A_genuine_replay_is_verified_and_listed_with_its_mark_and_a_raised_claim_is_refused()
    {
        await using var board = await TestLeaderboard.StartAsync();
        var genuine = GenuineRun.Value;
        var claim = ReplayFormat.Read(genuine).Claim;
        await board.AddOkAsync("Plain", 1);

        var raised = await VerifyAsync(board, "Cheat", Claiming(genuine, c => c with { Score = c.Score + 1 }));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, raised.Status);
        Assert.Contains($"plays back to score {claim.Score}", raised.Body, StringComparison.Ordinal);

        var verified = await VerifyAsync(board, "Ann%20Lee", genuine);
        Assert.Equal(HttpStatusCode.OK, verified.Status);

        var lines = await board.ListAsync();
        Assert.Contains($"Ann Lee|{claim.Score}|verified", lines);
        Assert.Contains("Plain|1", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Cheat", StringComparison.Ordinal));
    }

    public static TheoryData<string, HttpStatusCode, string> Refusals() => new()
    {
        { "garbage", HttpStatusCode.BadRequest, "Not a replay file" },
        { "other version", HttpStatusCode.Conflict, $"this board verifies Featherstorm {ReplayVerification.GameVersion}" },
        { "too large", HttpStatusCode.RequestEntityTooLarge, "at most" },
        { "wrong code", HttpStatusCode.Forbidden, "wrong code" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_replay_the_board_cannot_prove_is_refused_with_a_status_that_says_why(string kind, HttpStatusCode status, string words)
    {
        await using var board = await TestLeaderboard.StartAsync();
        var genuine = GenuineRun.Value;
        var replay = ReplayFormat.Read(genuine);
        var body = kind switch
        {
            "garbage" => "hello, board"u8.ToArray(),
            "other version" => ReplayFormat.Write(new Replay
            {
                GameVersion = "0.0.1-old", TuningHash = replay.TuningHash, RunSeed = replay.RunSeed, RandomSamples = replay.RandomSamples, StartClock = replay.StartClock,
                Ending = replay.Ending, Claim = replay.Claim, Steps = replay.Steps, Events = replay.Events,
            }),
            "too large" => new byte[Verification.ReplayVerifier.MaxReplayBytesFor(Verification.ReplayVerifier.FramesIn(TimeSpan.FromHours(1))) + 1],
            _ => genuine,
        };
        var code = kind == "wrong code" ? new string('x', board.WriteCode.Length) : null;

        var (answer, text) = await VerifyAsync(board, "Bob", body, code);

        Assert.Equal(status, answer);
        Assert.Contains(words, text, StringComparison.Ordinal);
        Assert.Empty(await board.ListAsync());
    }

    [Fact]
    public async Task A_verified_only_board_refuses_the_plain_add_and_takes_a_proven_run()
    {
        await using var board = await TestLeaderboard.StartAsync(o => o.VerifiedOnly = true);

        Assert.Equal(HttpStatusCode.Forbidden, await board.AddAsync("Ann", "5"));
        Assert.Equal(HttpStatusCode.OK, (await VerifyAsync(board, "Ann", GenuineRun.Value)).Status);
        Assert.Equal([$"Ann|{ReplayFormat.Read(GenuineRun.Value).Claim.Score}|verified"], await board.ListAsync());
    }

    /// <summary>
    /// The board's budget is the run's length, known before anything is played: a replay claiming more than the cap is
    /// refused with 413 unplayed (a raised claim is refused for its length, not found out by playing it), and the same
    /// replay under a cap above its length is verified.
    /// </summary>
    [Theory]
    [InlineData(-1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(-1, true, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(1, false, HttpStatusCode.OK)]
    public async Task A_run_longer_than_the_board_verifies_is_refused_before_it_is_played(int capOverRunSeconds, bool raisedClaim, HttpStatusCode status)
    {
        var genuine = GenuineRun.Value;
        var claim = ReplayFormat.Read(genuine).Claim;
        var cap = TimeSpan.FromSeconds(claim.Frames / 60.0 + capOverRunSeconds);
        await using var board = await TestLeaderboard.StartAsync(o => o.VerifyMaxRunLength = cap);

        var (answer, text) = await VerifyAsync(board, "Ann", raisedClaim ? Claiming(genuine, c => c with { Score = c.Score + 1 }) : genuine);

        Assert.Equal(status, answer);
        if (status == HttpStatusCode.OK)
        {
            Assert.Equal([$"Ann|{claim.Score}|verified"], await board.ListAsync());
            return;
        }
        Assert.Contains($"the run is {claim.Frames} frames long; this board verifies runs of at most", text, StringComparison.Ordinal);
        Assert.Empty(await board.ListAsync());
    }
}
