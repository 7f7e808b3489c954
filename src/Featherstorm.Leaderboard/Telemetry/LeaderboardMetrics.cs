using System.Diagnostics.Metrics;

namespace Featherstorm.Leaderboard.Telemetry;

/// <summary>
/// The service's own instruments, on the meter <see cref="MeterName"/>. Every label holds one of a few fixed words
/// (a route template, a status code, an outcome): never a code, a name or a client's address.
/// </summary>
internal sealed class LeaderboardMetrics : IDisposable
{
    /// <summary>The meter the service's instruments belong to.</summary>
    public const string MeterName = "Featherstorm.Leaderboard";

    /// <summary>
    /// Bucket bounds of the verification time, in seconds: a 10-minute run plays in under a second and the longest
    /// accepted run in about 5 s; the backstop is 20 s.
    /// </summary>
    internal static readonly double[] VerificationSecondsBuckets = [0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 20, 40];

    private readonly Meter _meter;
    private readonly Counter<long> _requests;
    private readonly Counter<long> _adds;
    private readonly Counter<long> _lists;
    private readonly Counter<long> _rankQueries;
    private readonly Counter<long> _wrongCodes;
    private readonly Counter<long> _verifications;
    private readonly Histogram<double> _verificationSeconds;
    private readonly Counter<long> _storageErrors;

    /// <param name="meterFactory">The host's factory (so the meter lives and dies with it); null makes a meter of its own.</param>
    /// <param name="verifyQueue">The verify requests in the board: those read or waiting for a slot, and those playing.</param>
    /// <param name="boardSize">The names on the board as last counted; null while not yet counted.</param>
    public LeaderboardMetrics(IMeterFactory? meterFactory, Func<(int Waiting, int Playing)> verifyQueue, Func<long?> boardSize)
    {
        _meter = meterFactory?.Create(MeterName) ?? new Meter(MeterName);
        _requests = _meter.CreateCounter<long>("featherstorm.leaderboard.requests", "{request}", "Requests answered, by route template and status code");
        _adds = _meter.CreateCounter<long>("featherstorm.leaderboard.adds", "{request}", "Add requests with a right code: best (the name's new best), kept (a higher or equal best kept) or refused");
        _lists = _meter.CreateCounter<long>("featherstorm.leaderboard.lists", "{request}", "Lists of the board served");
        _rankQueries = _meter.CreateCounter<long>("featherstorm.leaderboard.rank_queries", "{request}", "Rank queries with a right code: found, not_found or refused");
        _wrongCodes = _meter.CreateCounter<long>("featherstorm.leaderboard.wrong_codes", "{request}", "Requests refused for a wrong code, by the code they needed (write or read)");
        _verifications = _meter.CreateCounter<long>("featherstorm.leaderboard.verifications", "{replay}", "Verify requests with a right code, by outcome");
        _verificationSeconds = _meter.CreateHistogram(
            "featherstorm.leaderboard.verification.duration",
            "s",
            "Time a replay took to play back, by outcome",
            tags: null,
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = VerificationSecondsBuckets });
        _storageErrors = _meter.CreateCounter<long>("featherstorm.leaderboard.storage.errors", "{error}", "Database operations that failed, by operation");
        _meter.CreateObservableUpDownCounter(
            "featherstorm.leaderboard.verification.queue",
            () =>
            {
                var (waiting, playing) = verifyQueue();
                return (IEnumerable<Measurement<int>>)
                [
                    new Measurement<int>(waiting, new KeyValuePair<string, object?>("state", "waiting")),
                    new Measurement<int>(playing, new KeyValuePair<string, object?>("state", "playing")),
                ];
            },
            "{replay}",
            "Verify requests in the board: waiting (being read, or waiting for a slot) and playing");
        _meter.CreateObservableGauge(
            "featherstorm.leaderboard.board.size",
            () => boardSize() is { } size ? [new Measurement<long>(size)] : Array.Empty<Measurement<long>>(),
            "{name}",
            "Names on the board, as counted at the latest scrape (at most once a few seconds)");
    }

    public void Request(string routeTemplate, int status) =>
        _requests.Add(1, new KeyValuePair<string, object?>("route", routeTemplate), new KeyValuePair<string, object?>("status", StatusText(status)));

    public void Add(string outcome) => _adds.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void List() => _lists.Add(1);

    public void RankQuery(string outcome) => _rankQueries.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void WrongCode(string kind) => _wrongCodes.Add(1, new KeyValuePair<string, object?>("code", kind));

    public void Verification(string outcome, TimeSpan? played)
    {
        var tag = new KeyValuePair<string, object?>("outcome", outcome);
        _verifications.Add(1, tag);
        if (played is { } time)
        {
            _verificationSeconds.Record(time.TotalSeconds, tag);
        }
    }

    public void StorageError(string operation) => _storageErrors.Add(1, new KeyValuePair<string, object?>("operation", operation));

    public void Dispose() => _meter.Dispose();

    // Status codes are a small set; the texts are made once each instead of per request.
    private static readonly string[] StatusTexts = [.. Enumerable.Range(0, 600).Select(code => code.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string StatusText(int status) => status is >= 0 and < 600 ? StatusTexts[status] : "other";
}
