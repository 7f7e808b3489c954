namespace Featherstorm.Leaderboard.Storage;

/// <summary>
/// The outcome of a store's latest write (a score, an import, a readiness probe), which readiness follows: the board
/// is not ready while its latest write failed, and ready again as soon as one succeeds.
/// </summary>
internal sealed class WriteOutcomes
{
    private readonly Lock _gate = new();
    private Exception? _failure;
    private long _latestAt = Environment.TickCount64;

    /// <summary>Why the latest write failed; null when it succeeded.</summary>
    public Exception? Failure
    {
        get
        {
            lock (_gate)
            {
                return _failure;
            }
        }
    }

    /// <summary>How long ago the latest write (or the store's opening) was.</summary>
    public TimeSpan SinceLatest
    {
        get
        {
            lock (_gate)
            {
                return TimeSpan.FromMilliseconds(Environment.TickCount64 - _latestAt);
            }
        }
    }

    public void Succeeded()
    {
        lock (_gate)
        {
            _failure = null;
            _latestAt = Environment.TickCount64;
        }
    }

    /// <summary>
    /// Notes a failed write and returns false, for an exception filter (<c>catch (Exception e) when (Writes.Failed(e, token))</c>)
    /// that lets the exception go on. A write given up because its caller cancelled says nothing about the database.
    /// </summary>
    public bool Failed(Exception exception, CancellationToken cancellationToken)
    {
        if (exception is OperationCanceledException && cancellationToken.IsCancellationRequested)
        {
            return false;
        }

        lock (_gate)
        {
            _failure = exception;
            _latestAt = Environment.TickCount64;
        }

        return false;
    }
}
