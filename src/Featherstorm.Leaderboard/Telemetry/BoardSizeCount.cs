using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Telemetry;

/// <summary>
/// The number of names on the board for the board-size gauge, counted before a scrape is answered (a gauge's own
/// callback cannot wait for the database). The database is asked at most once per freshness, one count at a time,
/// within a short patience, so a flood of scrapes or a database that does not answer cannot hold the scrapes up.
/// </summary>
internal sealed class BoardSizeCount(IScoreStore store, TimeSpan freshness, TimeProvider time, Action countFailed)
{
    /// <summary>How long the database gets to count.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly Lock _gate = new();
    private Task? _running;
    private DateTimeOffset? _countedAt;
    private long? _latest;

    /// <summary>The latest count; null until one succeeded.</summary>
    public long? Latest
    {
        get
        {
            lock (_gate)
            {
                return _latest;
            }
        }
    }

    /// <summary>Counts again unless the latest count is fresh; waits for the count running already, if any.</summary>
    public Task RefreshAsync()
    {
        lock (_gate)
        {
            if (_running is null && _countedAt is { } at && time.GetUtcNow() - at < freshness)
            {
                return Task.CompletedTask;
            }

            return _running ??= Task.Run(CountAsync);
        }
    }

    private async Task CountAsync()
    {
        long? counted = null;
        try
        {
            using var timeout = new CancellationTokenSource(Patience);
            counted = await store.CountAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The gauge keeps the latest count; the failure is counted as a storage error.
            countFailed();
        }

        lock (_gate)
        {
            _latest = counted ?? _latest;
            _countedAt = time.GetUtcNow();
            _running = null;
        }
    }
}
