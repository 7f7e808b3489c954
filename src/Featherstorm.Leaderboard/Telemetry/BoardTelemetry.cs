using System.Data.Common;
using System.Globalization;
using System.Net;
using Featherstorm.Leaderboard.Protocol;
using Featherstorm.Leaderboard.Storage;
using Featherstorm.Leaderboard.Verification;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Telemetry;

/// <summary>
/// What the endpoint tells about the requests it answers: each is counted in the metrics, and what a flood could
/// repeat (a wrong code, a verification) reaches the log only as one summary line per <see cref="SummaryInterval"/>,
/// so the log grows with time, never with the traffic.
/// </summary>
internal sealed partial class BoardTelemetry : IDisposable
{
    /// <summary>The most one summary line a kind of event writes: one a minute.</summary>
    public static readonly TimeSpan SummaryInterval = TimeSpan.FromMinutes(1);

    private readonly LeaderboardMetrics _metrics;
    private readonly ThrottledSummary _wrongCodes;
    private readonly ThrottledSummary _verifications;

    public BoardTelemetry(LeaderboardMetrics metrics, ILogger logger, TimeProvider time)
    {
        _metrics = metrics;
        _wrongCodes = new ThrottledSummary(time, SummaryInterval, window =>
        {
            if (logger.IsEnabled(LogLevel.Warning))
            {
                var codes = Describe(window.Kinds);
                var seconds = Seconds(window.Length);
                LogWrongCodes(logger, window.Events, codes, window.Clients, seconds, window.BusiestClientEvents, window.BusiestClient ?? "unknown");
            }
        });
        _verifications = new ThrottledSummary(time, SummaryInterval, window =>
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                var outcomes = Describe(window.Kinds);
                var seconds = Seconds(window.Length);
                LogVerifications(logger, window.Events, seconds, outcomes);
            }
        });
    }

    public LeaderboardMetrics Metrics => _metrics;

    public void WrongCode(string kind, IPAddress? client)
    {
        _metrics.WrongCode(kind);
        _wrongCodes.Note(kind, ClientPartition.KeyFor(client));
    }

    public void Added(bool best) => _metrics.Add(best ? "best" : "kept");

    public void AddRefused() => _metrics.Add("refused");

    public void Listed() => _metrics.List();

    public void Ranked(string outcome) => _metrics.RankQuery(outcome);

    /// <summary>A verify request's end: an outcome word (see <see cref="OutcomeOf"/>), and the play time when it was played.</summary>
    public void Verified(string outcome, TimeSpan? played = null)
    {
        _metrics.Verification(outcome, played);
        _verifications.Note(outcome);
    }

    /// <summary>Counts a failed request as a storage error when the database caused it.</summary>
    public void RequestFailed(string? action, Exception exception)
    {
        if (IsStorageFault(exception))
        {
            _metrics.StorageError(action ?? "other");
        }
    }

    public static bool IsStorageFault(Exception exception) => exception is DbException or StorageException or TimeoutException;

    /// <summary>The label word of a verification's outcome.</summary>
    public static string OutcomeOf(VerifyOutcome outcome) => outcome switch
    {
        VerifyOutcome.Verified => "verified",
        VerifyOutcome.Mismatch => "mismatch",
        VerifyOutcome.Malformed => "malformed",
        VerifyOutcome.Impossible => "impossible",
        VerifyOutcome.UnknownVersion => "unknown_version",
        VerifyOutcome.TooSlow => "too_slow",
        VerifyOutcome.TooLong => "too_long",
        _ => "other",
    };

    public void Dispose()
    {
        _wrongCodes.Dispose();
        _verifications.Dispose();
        _metrics.Dispose();
    }

    private static string Describe(IReadOnlyList<KeyValuePair<string, long>> kinds) =>
        string.Join(", ", kinds.Select(kind => string.Create(CultureInfo.InvariantCulture, $"{kind.Value} {kind.Key}")));

    private static long Seconds(TimeSpan length) => (long)Math.Round(length.TotalSeconds);

    [LoggerMessage(EventId = 30, Level = LogLevel.Warning,
        Message = "{Requests} requests with a wrong code ({Codes}) from {Clients} addresses in the last {Seconds} s; the most, {BusiestRequests}, from {Client}")]
    private static partial void LogWrongCodes(ILogger logger, long requests, string codes, int clients, long seconds, long busiestRequests, string client);

    [LoggerMessage(EventId = 31, Level = LogLevel.Information, Message = "{Replays} replays checked in the last {Seconds} s: {Outcomes}")]
    private static partial void LogVerifications(ILogger logger, long replays, long seconds, string outcomes);
}
