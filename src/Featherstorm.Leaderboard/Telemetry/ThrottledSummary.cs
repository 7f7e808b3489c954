namespace Featherstorm.Leaderboard.Telemetry;

/// <summary>
/// Sums up events that come with the traffic (a wrong code, a verification) into at most one log line per interval,
/// so the log grows with time, not with requests: the first event opens a window, and when the window closes one
/// report says what it held. Events of a quiet interval make no line at all. The clients are counted by their
/// partition (an IPv4 address or an IPv6 /64 network), at most <see cref="MaxClients"/> of them a window.
/// </summary>
internal sealed class ThrottledSummary : IDisposable
{
    /// <summary>Most distinct clients remembered in one window; more are counted but not told apart.</summary>
    public const int MaxClients = 4096;

    private readonly Lock _gate = new();
    private readonly TimeProvider _time;
    private readonly TimeSpan _interval;
    private readonly Action<Window> _report;
    private readonly ITimer _timer;
    private Dictionary<string, long> _kinds = new(StringComparer.Ordinal);
    private Dictionary<string, long> _clients = new(StringComparer.Ordinal);
    private long _unrememberedClientEvents;
    private DateTimeOffset? _openedAt;
    private bool _disposed;

    public ThrottledSummary(TimeProvider time, TimeSpan interval, Action<Window> report)
    {
        _time = time;
        _interval = interval;
        _report = report;
        _timer = time.CreateTimer(_ => Close(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>What one window held.</summary>
    /// <param name="Length">From the window's first event to its report.</param>
    /// <param name="Kinds">Events by kind, in the kinds' ordinal order.</param>
    /// <param name="Clients">Distinct clients seen (at least, when more than <see cref="MaxClients"/> came).</param>
    /// <param name="BusiestClient">The client with the most events, or null when none was given.</param>
    /// <param name="BusiestClientEvents">Its events.</param>
    public sealed record Window(TimeSpan Length, IReadOnlyList<KeyValuePair<string, long>> Kinds, int Clients, string? BusiestClient, long BusiestClientEvents)
    {
        public long Events => Kinds.Sum(kind => kind.Value);
    }

    /// <summary>Counts one event of <paramref name="kind"/>, from <paramref name="client"/> when given.</summary>
    public void Note(string kind, string? client = null)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _kinds[kind] = _kinds.GetValueOrDefault(kind) + 1;
            if (client is not null)
            {
                if (_clients.TryGetValue(client, out var seen) || _clients.Count < MaxClients)
                {
                    _clients[client] = seen + 1;
                }
                else
                {
                    _unrememberedClientEvents++;
                }
            }

            if (_openedAt is null)
            {
                _openedAt = _time.GetUtcNow();
                _timer.Change(_interval, Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>Reports what the open window holds, if anything, and stops.</summary>
    public void Dispose()
    {
        Close();
        lock (_gate)
        {
            _disposed = true;
        }

        _timer.Dispose();
    }

    private void Close()
    {
        Window window;
        lock (_gate)
        {
            if (_openedAt is not { } opened)
            {
                return;
            }

            var busiest = _clients.Count == 0 ? default : _clients.MaxBy(pair => pair.Value);
            window = new Window(
                _time.GetUtcNow() - opened,
                [.. _kinds.OrderBy(kind => kind.Key, StringComparer.Ordinal)],
                _clients.Count + (_unrememberedClientEvents > 0 ? 1 : 0),
                busiest.Key,
                busiest.Value);
            _kinds = new(StringComparer.Ordinal);
            _clients = new(StringComparer.Ordinal);
            _unrememberedClientEvents = 0;
            _openedAt = null;
            _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }

        _report(window);
    }
}
