using System.Net;
using Featherstorm.Game.Replays;
using Featherstorm.Leaderboard.Verification;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>POST /lb/{writeCode}/verify/{name}: the board plays the run's replay and keeps only a proven score, marked.</summary>
[Trait("Board", "protocol")]
public class VerifyTests
{
    /// <summary>A real run of this game: the craft idles and fires until it is shot down, or 40 s have passed.</summary>
    private static readonly Lazy<byte[]> GenuineRun = new(() => ReplayFormat.Write(RecordedRuns.Record(seed: 99, frames: 40 * 60)), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// A replay the board must play to the end to judge: every step paused, as long as <paramref name="frames"/>, so its
    /// lose menu never opens (a slow replay made to keep a slot busy; its claim is refused once it has played).
    /// </summary>
    internal static byte[] PausedRun(int frames)
    {
        var genuine = ReplayFormat.Read(GenuineRun.Value);
        return ReplayFormat.Write(genuine with
        {
            Claim = new RunResult(1_000_000, 0, frames),
            Steps = Enumerable.Repeat(new StepInput(0, 0, false, 0f), frames).ToList(),
            Events = [],
        });
    }

    internal static byte[] Genuine => GenuineRun.Value;

    private static async Task<(HttpStatusCode Status, string Body)> VerifyAsync(TestLeaderboard board, string name, byte[] replay, string? code = null, IPAddress? from = null)
    {
        using var client = TestLeaderboard.NewClient(from);
        client.Timeout = TimeSpan.FromMinutes(2);
        using var content = new ByteArrayContent(replay);
        return await PostAsync(client, board, name, content, code);
    }

    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient client, TestLeaderboard board, string name, HttpContent content, string? code = null)
    {
        using var response = await client.PostAsync(TestLeaderboard.RawUri(board.Server.BaseAddress, $"{code ?? board.WriteCode}/verify/{name}"), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Only the claim is replaced. The result is still a well-formed replay whose recorded play
    /// gives the old score.
    /// </summary>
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
        // What the run came to is not told: it would be the exact claim for a forger to make.
        Assert.Equal("refused: the run does not play back to what the file claims\n", raised.Body);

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
        { "over two hours", HttpStatusCode.BadRequest, $"a run has 1 to {ReplayFormat.MaxFrames}" },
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
            "other version" => ReplayFormat.Write(replay with { GameVersion = "0.0.1-old" }),
            "over two hours" => PausedRun(ReplayFormat.MaxFrames + 1),
            "too large" => new byte[ReplayVerifier.MaxReplayBytesFor(ReplayVerifier.FramesIn(TimeSpan.FromHours(1))) + 1],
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
        // Comparing the whole list also shows that the refused add left no row.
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
        // A run of 1200 frames lasts 20 s, giving caps of 19 s and 21 s. Dividing by 60.0 keeps
        // the fraction of a second, and the run must last over a second for the lower cap to stay
        // positive.
        var cap = TimeSpan.FromSeconds(claim.Frames / 60.0 + capOverRunSeconds);
        await using var board = await TestLeaderboard.StartAsync(o => o.VerifyMaxRunLength = cap);

        var (answer, text) = await VerifyAsync(board, "Ann", raisedClaim ? Claiming(genuine, c => c with { Score = c.Score + 1 }) : genuine);

        Assert.Equal(status, answer);
        if (status == HttpStatusCode.OK)
        {
            Assert.Equal([$"Ann|{claim.Score}|verified"], await board.ListAsync());
            return;
        }
        // The raised claim must get this length message too, not the one about its score.
        Assert.Contains($"the run is {claim.Frames} frames long; this board verifies runs of at most", text, StringComparison.Ordinal);
        Assert.Empty(await board.ListAsync());
    }

    /// <summary>
    /// A run is bound to the first name that posts it: the same file under another name is refused (409) and leaves the
    /// board as it was; the owner posting it again is fine.
    /// </summary>
    [Fact]
    public async Task The_same_run_under_a_second_name_is_refused_and_the_board_is_unchanged()
    {
        await using var board = await TestLeaderboard.StartAsync();
        var score = ReplayFormat.Read(GenuineRun.Value).Claim.Score;

        Assert.Equal(HttpStatusCode.OK, (await VerifyAsync(board, "Owner", GenuineRun.Value)).Status);
        var before = await board.ListAsync();
        var thief = await VerifyAsync(board, "Thief", GenuineRun.Value);

        Assert.Equal((HttpStatusCode.Conflict, "refused: this run was posted under another name first\n"), thief);
        Assert.Equal(before, await board.ListAsync());
        Assert.Equal([$"Owner|{score}|verified"], before);
        Assert.Equal((HttpStatusCode.OK, $"OK verified {score}\n"), await VerifyAsync(board, "Owner", GenuineRun.Value));
    }

    /// <summary>The body cap follows the longest run the board verifies, at the busiest input the format can encode.</summary>
    [Theory]
    [InlineData(1, 0, HttpStatusCode.BadRequest)]
    [InlineData(1, 1, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(2, 1, HttpStatusCode.BadRequest)]
    public async Task The_body_cap_is_the_largest_file_of_the_longest_run_verified(int maxMinutes, int overCap, HttpStatusCode status)
    {
        await using var board = await TestLeaderboard.StartAsync(o => o.VerifyMaxRunLength = TimeSpan.FromMinutes(maxMinutes));
        var cap = ReplayVerifier.MaxReplayBytesFor(ReplayVerifier.FramesIn(TimeSpan.FromMinutes(1)));

        var (answer, _) = await VerifyAsync(board, "Ann", new byte[cap + overCap]);

        Assert.Equal(status, answer);
    }

    /// <summary>
    /// A client holding its share of the board (here one request, its body still coming) is turned away with 503 and
    /// Retry-After before its next body is read, while another client address is served as ever, unless the board as a
    /// whole is full; once the first request is answered the client is served again. (The body is held back for well
    /// under the 5 s the server gives a slow body before its minimum data rate applies: nothing is played meanwhile.)
    /// </summary>
    [Theory]
    [InlineData(1, 8, HttpStatusCode.BadRequest)]
    [InlineData(8, 1, HttpStatusCode.ServiceUnavailable)]
    public async Task A_client_with_its_share_in_the_board_is_turned_away_and_another_address_is_served_until_the_board_is_full(
        int perClient, int total, HttpStatusCode otherAddress)
    {
        using var log = new LogSignal();
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(log).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Trace));
        await using var board = await TestLeaderboard.StartAsync(o =>
        {
            o.VerifyQueuePerClient = perClient;
            o.VerifyQueueTotal = total;
            o.LoggerFactory = loggerFactory;
        });
        var first = IPAddress.Loopback;
        var second = IPAddress.Parse("127.0.0.2");
        using var holdingClient = TestLeaderboard.NewClient(first);
        holdingClient.Timeout = TimeSpan.FromMinutes(2);
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var takenIn = log.LineWithAsync("Replay of \"Slow\" taken in");
        var held = PostAsync(holdingClient, board, "Slow", new HeldContent(rest.Task));
        await takenIn.WaitAsync(TimeSpan.FromSeconds(60));

        using var client = TestLeaderboard.NewClient(first);
        var turnedAway = await SendAsync(client, board, "Ann", "hello"u8.ToArray());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, turnedAway.Status);
        Assert.Equal(Protocol.LeaderboardEndpoint.VerifyRetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), turnedAway.RetryAfter);

        // The other address: read and refused on its merits (400), or turned away too when the board is full.
        Assert.Equal(otherAddress, (await VerifyAsync(board, "Bob", "hello"u8.ToArray(), from: second)).Status);

        rest.SetResult();
        Assert.Equal(HttpStatusCode.BadRequest, (await held).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await VerifyAsync(board, "Ann", "hello"u8.ToArray(), from: first)).Status);
    }

    /// <summary>
    /// A flood from one address (slow replays that play to the board's longest run, and garbage bodies) while a genuine
    /// replay comes from another address: the genuine one is verified and listed, and every request of the flood is
    /// turned away (503) or refused (4xx), none of them recorded.
    /// </summary>
    [Fact]
    public async Task A_flood_from_one_address_does_not_keep_a_genuine_replay_from_another_waiting()
    {
        await using var board = await TestLeaderboard.StartAsync(o =>
        {
            o.VerifyConcurrency = 3;
            o.VerifyMaxRunLength = TimeSpan.FromMinutes(20);
        });
        var slow = PausedRun(ReplayVerifier.FramesIn(TimeSpan.FromMinutes(20)));
        var garbage = new byte[ReplayVerifier.MaxReplayBytesFor(ReplayVerifier.FramesIn(TimeSpan.FromMinutes(20)))];
        using var flooder = TestLeaderboard.NewClient(IPAddress.Loopback);
        flooder.Timeout = TimeSpan.FromMinutes(5);

        var flood = Enumerable.Range(0, 12).Select(i => SendAsync(flooder, board, $"Flood{i}", i % 3 == 0 ? garbage : slow)).ToList();
        // The flooder's share is full once one of its requests is turned away: the genuine replay comes in then.
        var pending = flood.ToList();
        while (!flood.Any(task => task.IsCompletedSuccessfully && task.Result.Status == HttpStatusCode.ServiceUnavailable))
        {
            Assert.NotEmpty(pending);
            await Task.WhenAny(pending);
            pending.RemoveAll(task => task.IsCompleted);
        }

        var genuine = await VerifyAsync(board, "Genuine", GenuineRun.Value, from: IPAddress.Parse("127.0.0.2"));
        var flooded = await Task.WhenAll(flood);

        Assert.Equal(HttpStatusCode.OK, genuine.Status);
        Assert.All(flooded, answer => Assert.True(
            answer.Status == HttpStatusCode.ServiceUnavailable || (int)answer.Status is >= 400 and < 500,
            $"the flood got {answer.Status}"));
        Assert.Contains(flooded, answer => answer.Status == HttpStatusCode.ServiceUnavailable && answer.RetryAfter is not null);
        Assert.Equal([$"Genuine|{ReplayFormat.Read(GenuineRun.Value).Claim.Score}|verified"], await board.ListAsync());
    }

    private static async Task<(HttpStatusCode Status, string? RetryAfter)> SendAsync(HttpClient client, TestLeaderboard board, string name, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        using var response = await client.PostAsync(TestLeaderboard.RawUri(board.Server.BaseAddress, $"{board.WriteCode}/verify/{name}"), content);
        return (response.StatusCode, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A body that declares its length, sends its first bytes and holds the rest back until told.</summary>
    private sealed class HeldContent(Task rest) : HttpContent
    {
        private static readonly byte[] Body = new byte[1024];

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(Body.AsMemory(0, 16));
            await stream.FlushAsync();
            await rest;
            await stream.WriteAsync(Body.AsMemory(16));
        }

        protected override bool TryComputeLength(out long length)
        {
            length = Body.Length;
            return true;
        }
    }

    /// <summary>A log that completes a task once a message holding a text is written.</summary>
    private sealed class LogSignal : ILoggerProvider, ILogger
    {
        private readonly List<(string Text, TaskCompletionSource Seen)> _awaited = [];

        public Task LineWithAsync(string text)
        {
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_awaited)
            {
                _awaited.Add((text, seen));
            }

            return seen.Task;
        }

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var message = formatter(state, exception);
            lock (_awaited)
            {
                foreach (var (text, seen) in _awaited.Where(awaited => message.Contains(awaited.Text, StringComparison.Ordinal)))
                {
                    seen.TrySetResult();
                }
            }
        }

        public void Dispose()
        {
        }
    }
}
