using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>
/// Readiness: the board's database answers a trivial query within a few seconds, and its latest write succeeded. The
/// write path is followed as it is used (a failed add makes the board not ready at once, a successful one ready again)
/// and probed when it is not: while the latest write failed, and when none has been made for a while, a readiness
/// check writes the one row of a scratch table, so the board recovers by itself once writes succeed again.
/// <para>
/// The database is asked at most once per <see cref="Freshness"/>, one check at a time, however many probes arrive:
/// those in between get the latest answer. The log says when the state changes (with the cause once) and, while the
/// board stays not ready, at most once per <see cref="ReminderInterval"/> that it still is, counting the refused probes.
/// </para>
/// </summary>
/// <para>Each check or probe write that fails is told to <c>checkFailed</c> (the storage-error metric).</para>
internal sealed partial class DatabaseHealthCheck(IScoreStore store, ILogger logger, TimeSpan freshness, Action? checkFailed = null) : IHealthCheck
{
    /// <summary>How long a readiness answer is reused by default.</summary>
    public static readonly TimeSpan DefaultFreshness = TimeSpan.FromSeconds(1);

    /// <summary>How long the database gets to answer a check or a probe write.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Without writes for this long, a readiness check proves the write path with a probe write.</summary>
    public static readonly TimeSpan WriteProbeInterval = TimeSpan.FromSeconds(30);

    /// <summary>While the board stays not ready, the log says so at most this often.</summary>
    public static readonly TimeSpan ReminderInterval = TimeSpan.FromSeconds(60);

    private readonly Lock _gate = new();
    private Task<Exception?>? _running;
    private Exception? _databaseFault;
    private long? _checkedAt;
    private bool _ready = true;
    private long _notReadySince;
    private long _nextReminder;
    private int _refusedSinceReport;

    public TimeSpan Freshness => freshness;

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var databaseFault = await DatabaseFaultAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
        // The latest write counts as it happens, also between two checks of the database.
        var writeFault = store.Writes.Failure;
        var (reason, cause) = databaseFault is not null ? ("the database does not answer", databaseFault)
            : writeFault is not null ? ("writes to the database fail", writeFault)
            : (null, null);
        Note(reason, cause);
        // The reason stays in the server (and in its log); the answer says only "Unhealthy".
        return reason is null ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy();
    }

    /// <summary>The latest check's fault (null when the database answered), checking again when it is older than the freshness.</summary>
    private Task<Exception?> DatabaseFaultAsync()
    {
        lock (_gate)
        {
            if (_running is null && Environment.TickCount64 - _checkedAt < freshness.TotalMilliseconds)
            {
                return Task.FromResult(_databaseFault);
            }

            return _running ??= Task.Run(CheckDatabaseAsync);
        }
    }

    private async Task<Exception?> CheckDatabaseAsync()
    {
        Exception? fault = null;
        using (var timeout = new CancellationTokenSource(Patience))
        {
            try
            {
                await store.CheckAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                fault = exception;
            }

            if (fault is null && (store.Writes.Failure is not null || store.Writes.SinceLatest >= WriteProbeInterval))
            {
                try
                {
                    await store.ProbeWriteAsync(timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException exception) when (timeout.IsCancellationRequested)
                {
                    fault = exception; // too slow to answer within the patience
                }
                catch (Exception exception) when (exception is not OutOfMemoryException)
                {
                    // The store noted the failed write in store.Writes, which the answer follows.
                }
            }
        }

        if (fault is not null || store.Writes.Failure is not null)
        {
            checkFailed?.Invoke();
        }

        lock (_gate)
        {
            _databaseFault = fault;
            _checkedAt = Environment.TickCount64;
            _running = null;
        }

        return fault;
    }

    private void Note(string? reason, Exception? cause)
    {
        var now = Environment.TickCount64;
        lock (_gate)
        {
            if (reason is null)
            {
                if (!_ready)
                {
                    _ready = true;
                    LogReadyAgain(logger, (now - _notReadySince) / 1000);
                }

                return;
            }

            if (_ready)
            {
                _ready = false;
                _notReadySince = now;
                _nextReminder = now + (long)ReminderInterval.TotalMilliseconds;
                _refusedSinceReport = 0;
                LogNotReady(logger, reason, cause);
                return;
            }

            _refusedSinceReport++;
            if (now >= _nextReminder)
            {
                _nextReminder = now + (long)ReminderInterval.TotalMilliseconds;
                LogStillNotReady(logger, reason, (now - _notReadySince) / 1000, _refusedSinceReport);
                _refusedSinceReport = 0;
            }
        }
    }

    [LoggerMessage(EventId = 20, Level = LogLevel.Error, Message = "Not ready: {Reason}")]
    private static partial void LogNotReady(ILogger logger, string reason, Exception? exception);

    [LoggerMessage(EventId = 21, Level = LogLevel.Warning, Message = "Still not ready after {Seconds} s: {Reason} ({Refused} readiness probes answered 503 since the last report)")]
    private static partial void LogStillNotReady(ILogger logger, string reason, long seconds, int refused);

    [LoggerMessage(EventId = 22, Level = LogLevel.Information, Message = "Ready again after {Seconds} s")]
    private static partial void LogReadyAgain(ILogger logger, long seconds);
}
