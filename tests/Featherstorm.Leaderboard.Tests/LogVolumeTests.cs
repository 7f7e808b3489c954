/*
 * Checks that the board's log grows by summary lines and not by requests. Both tests start a board
 * with a logger that captures its lines and a fake clock, then send it requests it refuses. The
 * first moves the clock a minute at a time and counts the lines written; the second leaves the
 * clock still and stops the server, so that the summary can come only from the stop.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The log grows with time, not with the traffic: floods of wrong codes and of replays give one line a minute.</summary>
[Trait("Board", "protocol")]
public sealed class LogVolumeTests
{
    [Fact]
    public async Task Floods_of_wrong_codes_and_replays_give_one_summary_line_a_minute_each()
    {
        var time = new FakeTimeProvider();
        using var capture = new CapturingLoggerProvider();
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(capture).SetMinimumLevel(LogLevel.Information));
        await using var lb = await TestLeaderboard.StartAsync(options =>
        {
            options.LoggerFactory = loggerFactory;
            options.Clock = time;
        });
        using var first = TestLeaderboard.NewClient(IPAddress.Parse("127.0.0.21"));
        using var second = TestLeaderboard.NewClient(IPAddress.Parse("127.0.0.22"));
        // Lines logged while the board started are left out of the count below.
        var before = capture.Lines.Count;

        const int minutes = 3;
        for (var minute = 0; minute < minutes; minute++)
        {
            // 60 wrong codes from one address and 20 from another, 10 garbage replays, then the minute is over.
            await Task.WhenAll(Enumerable.Range(0, 80).Select(i =>
                TestLeaderboard.GetAsync(i < 60 ? first : second, lb.Server.BaseAddress, i % 2 == 0 ? $"{lb.ReadCode}/add/Ann/1" : $"{lb.WriteCode}/pipe/")));
            for (var replay = 0; replay < 10; replay++)
            {
                // One at a time, as a client's share of the board allows.
                using var response = await first.PostAsync(TestLeaderboard.RawUri(lb.Server.BaseAddress, $"{lb.WriteCode}/verify/Ann"), new ByteArrayContent([1, 2, 3]));
                Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            }

            // This minute's requests have been awaited, so they are counted before the clock moves
            // and the summary falls due.
            time.Advance(TimeSpan.FromMinutes(1));
        }

        // A quiet minute adds nothing.
        time.Advance(TimeSpan.FromMinutes(1));

        var lines = capture.Lines.Skip(before).ToList();
        var wrongCodes = lines.Where(line => line.Contains("with a wrong code", StringComparison.Ordinal)).ToList();
        var replays = lines.Where(line => line.Contains("replays checked", StringComparison.Ordinal)).ToList();
        Assert.Equal(minutes, wrongCodes.Count);
        Assert.All(wrongCodes, line => Assert.Contains(
            "80 requests with a wrong code (40 read, 40 write) from 2 addresses in the last 60 s; the most, 60, from 127.0.0.21", line, StringComparison.Ordinal));
        Assert.Equal(minutes, replays.Count);
        Assert.All(replays, line => Assert.Contains("10 replays checked in the last 60 s: 10 malformed", line, StringComparison.Ordinal));
        // Three minutes with two summaries give six lines; a line logged per request, or one for
        // the quiet minute, would break this count.
        Assert.Equal(2 * minutes, lines.Count);
    }

    [Fact]
    public async Task The_last_summary_is_written_when_the_board_stops()
    {
        using var capture = new CapturingLoggerProvider();
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(capture).SetMinimumLevel(LogLevel.Information));
        await using var lb = await TestLeaderboard.StartAsync(options =>
        {
            options.LoggerFactory = loggerFactory;
            // This clock is never advanced, so no summary falls due before the stop.
            options.Clock = new FakeTimeProvider();
        });

        await lb.AddAsync("Ann", "1", code: lb.ReadCode);
        Assert.DoesNotContain(capture.Lines, line => line.Contains("wrong code", StringComparison.Ordinal));
        await lb.Server.StopAsync();

        Assert.Single(capture.Lines, line => line.Contains("1 requests with a wrong code (1 write) from 1 addresses", StringComparison.Ordinal));
    }
}
