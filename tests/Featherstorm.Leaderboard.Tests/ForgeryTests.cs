using System.Net;
using Featherstorm.Game.Replays;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// POST verify/ with a replay that claims what no player's run can have: a run begun from a state of the file's
/// choosing (a start score, a start clock, the night) or holding what the game never does (a time scale, a revival,
/// an ending). The board plays every run from a fresh start and refuses each of them, saying what was wrong and not
/// what the run came to; nothing reaches the list.
/// </summary>
public class ForgeryTests
{
    private const int BenchStartScore = 2_000_000_000;

    /// <summary>The game's own recording of a run begun with the benchmarks' start score, as the host starts one.</summary>
    private static readonly Lazy<Replay> StartScoreRun = new(() => RecordedRuns.Record(seed: 99, frames: 600, startScore: BenchStartScore), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A player's run to its lose menu: shot down, the revival declined.</summary>
    private static readonly Lazy<Replay> LoseMenuRun = new(() => RecordedRuns.Record(seed: 99, frames: 60 * 60 * 3, declineAtTheOffer: true), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A player's run left after five seconds, the craft flying all along.</summary>
    private static readonly Lazy<Replay> LeftRun = new(() => RecordedRuns.Record(seed: 99, frames: 300), LazyThreadSafetyMode.ExecutionAndPublication);

    private static async Task<(HttpStatusCode Status, string Body)> VerifyAsync(TestLeaderboard board, byte[] replay)
    {
        using var client = TestLeaderboard.NewClient();
        using var content = new ByteArrayContent(replay);
        using var response = await client.PostAsync(TestLeaderboard.RawUri(board.Server.BaseAddress, $"{board.WriteCode}/verify/Mallory"), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The forged replay's bytes; old formats are written as such (a start clock makes a version 3 file).</summary>
    private static byte[] Forged(string forgery)
    {
        var lose = LoseMenuRun.Value;
        var left = LeftRun.Value;
        var declined = lose.Events.Single(e => e.Kind == RunEventKind.Declined).Frame;
        var replay = forgery switch
        {
            "the game's own start-score run" => StartScoreRun.Value,
            "a start score without its switch" => StartScoreRun.Value with { TestStart = TestSwitches.None },
            "a start clock far on" => left with { StartClock = 1e18, TestStart = TestSwitches.None },
            "an honest start clock of the old format" => left with { StartClock = RunTape.RunClock, TestStart = TestSwitches.None },
            "a night start" => left with { StartsAtNight = true },
            "a test switch" => left with { TestStart = TestSwitches.StraightIntoRun },
            "a skin the shop does not have" => left with { Skin = 99 },
            "time sped up" => left with { Steps = [.. left.Steps.Select(s => s with { TimeScale = 2f })] },
            "slow motion in flight" => left with { Steps = [.. left.Steps.Select((s, i) => i is >= 100 and < 160 ? s with { TimeScale = 0.5f } : s)] },
            "a revival while flying" => left with { Events = [new RunEvent(60, RunEventKind.RevivedByVideo)] },
            "too few stars with no offer open" => left with { Events = [new RunEvent(60, RunEventKind.TooFewStars)] },
            "two revivals" => left with { Events = [new RunEvent(60, RunEventKind.RevivedByVideo), new RunEvent(120, RunEventKind.RevivedWithStars)] },
            "a revival bought without the stars" => lose with { StartStars = 0, Events = [new RunEvent(declined, RunEventKind.RevivedWithStars)] },
            "a decline before the end" => lose with { Steps = [.. lose.Steps, .. lose.Steps.Take(60)], Claim = lose.Claim with { Frames = lose.Claim.Frames + 60 } },
            "a lose menu the run never opens" => left with { Ending = RunEnding.LoseMenu },
            "leaving a run that reached its lose menu" => lose with { Ending = RunEnding.Left },
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };
        return ReplayFormat.Write(replay);
    }

    /// <summary>Each forgery and the words of its refusal: a 422 for what no run has, a 400 where the file itself does not read.</summary>
    public static TheoryData<string, string> Forgeries() => new()
    {
        { "the game's own start-score run", "started with a test switch (StartScore)" },
        { "a start score without its switch", "did not begin at score 0" },
        { "a start clock far on", "older format" },
        { "an honest start clock of the old format", "older format" },
        { "a night start", "began at night" },
        { "a test switch", "test switch (StraightIntoRun)" },
        { "a skin the shop does not have", "skin 99" },
        { "time sped up", "time scale out of range" },
        { "slow motion in flight", "frame 101 runs at a time scale the game did not set" },
        { "a revival while flying", "RevivedByVideo while the game offers no revival (frame 60)" },
        { "too few stars with no offer open", "TooFewStars while the game offers no revival" },
        { "two revivals", "after the run's revival or decline" },
        { "a revival bought without the stars", "fewer stars than its price" },
        { "a decline before the end", "declines the revival but does not end at the lose menu" },
        { "a lose menu the run never opens", "the lose menu does not open" },
        { "leaving a run that reached its lose menu", "declines the revival but does not end at the lose menu" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_replay_is_refused_saying_why_and_the_board_is_unchanged(string forgery, string words)
    {
        await using var board = await TestLeaderboard.StartAsync();
        var file = Forged(forgery);

        var (status, body) = await VerifyAsync(board, file);

        // A time scale above any the game sets is out of the format's range: the file does not read.
        var expected = forgery == "time sped up" ? HttpStatusCode.BadRequest : HttpStatusCode.UnprocessableEntity;
        Assert.True(status == expected, $"{forgery}: {(int)status} {body}");
        Assert.Contains(words, body, StringComparison.Ordinal);
        // A forger learns what was wrong, never what the run really came to.
        Assert.DoesNotContain("plays back", body, StringComparison.Ordinal);
        Assert.Empty(await board.ListAsync());
    }

    /// <summary>
    /// The start-score run with every trace of its start taken out (no switch, score 0) is played from a fresh start,
    /// so it comes to what the run itself scored and its claim of two billion is refused; the honest runs it was
    /// doctored beside are verified, so the refusals above are the forgeries' own.
    /// </summary>
    [Fact]
    public async Task A_start_score_run_passed_off_as_a_fresh_one_plays_from_zero_and_its_claim_is_refused()
    {
        await using var board = await TestLeaderboard.StartAsync();
        var run = StartScoreRun.Value;
        Assert.True(run.Claim.Score >= BenchStartScore);

        var (status, _) = await VerifyAsync(board, ReplayFormat.Write(run with { TestStart = TestSwitches.None, StartScore = 0 }));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Empty(await board.ListAsync());
        Assert.Equal(HttpStatusCode.OK, (await VerifyAsync(board, ReplayFormat.Write(LoseMenuRun.Value))).Status);
        Assert.Equal(HttpStatusCode.OK, (await VerifyAsync(board, ReplayFormat.Write(LeftRun.Value))).Status);
    }
}
