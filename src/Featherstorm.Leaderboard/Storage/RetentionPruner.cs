using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>
/// The retention setting at work: at start and then every hour, removes the names that have sent nothing (no score, no
/// registration, no replay) for longer than the retention period. Several instances on one board may all run it: a
/// prune removes what matches at that moment, so a second one finds nothing left.
/// </summary>
internal sealed partial class RetentionPruner : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private RetentionPruner(IScoreStore store, TimeSpan retention, TimeProvider clock, ILogger logger)
    {
        // The timer is made here, before the server reports it started, so the hours are counted from the start.
        var timer = new PeriodicTimer(Interval, clock);
        _loop = RunAsync(store, retention, clock, timer, logger, _stop.Token);
    }

    public static RetentionPruner Start(IScoreStore store, TimeSpan retention, TimeProvider clock, ILogger logger) =>
        new(store, retention, clock, logger);

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _loop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopped while it waited or pruned.
        }

        _stop.Dispose();
    }

    private static async Task RunAsync(IScoreStore store, TimeSpan retention, TimeProvider clock, PeriodicTimer timer, ILogger logger, CancellationToken stop)
    {
        await Task.Yield();
        using var owned = timer;
        do
        {
            var cutoff = clock.GetUtcNow() - retention;
            try
            {
                var removed = await store.PruneAsync(new PruneCriteria(BestBefore: null, SeenBefore: cutoff), dryRun: false, stop).ConfigureAwait(false);
                if (removed > 0)
                {
                    LogPruned(logger, removed, retention.TotalDays, cutoff);
                }
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                // One line an hour at most; the next hour tries again.
                LogPruneFailed(logger, exception.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false));
    }

    [LoggerMessage(EventId = 74, Level = LogLevel.Information, Message = "Retention: removed {Count} names that sent nothing for {Days} days (since {Cutoff:u})")]
    private static partial void LogPruned(ILogger logger, int count, double days, DateTimeOffset cutoff);

    [LoggerMessage(EventId = 75, Level = LogLevel.Warning, Message = "Retention: the hourly prune failed ({Reason}); it is tried again in an hour")]
    private static partial void LogPruneFailed(ILogger logger, string reason);
}
