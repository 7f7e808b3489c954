namespace Featherstorm.Leaderboard.Verification;

/// <summary>
/// Bounds the verify requests the board holds at once (from the first byte of the body read to the answer: being read,
/// waiting for a slot or playing), per client and in all, so that one client cannot keep the others waiting behind
/// its replays and a flood of bodies cannot grow the memory: at most <c>total</c> bodies of at most the cap are held.
/// </summary>
internal sealed class VerifyAdmission(int perClient, int total)
{
    private readonly Dictionary<string, int> _byClient = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private int _held;

    public int PerClient { get; } = Math.Max(1, perClient);

    public int Total { get; } = Math.Max(1, total);

    /// <summary>The requests in the board now, from all clients.</summary>
    public int Held
    {
        get
        {
            lock (_lock) return _held;
        }
    }

    /// <summary>A place for one request of <paramref name="client"/>; null when the client or the board is full.</summary>
    public Ticket? TryEnter(string client)
    {
        lock (_lock)
        {
            var mine = _byClient.GetValueOrDefault(client);
            if (mine >= PerClient || _held >= Total) return null;
            _byClient[client] = mine + 1;
            _held++;
            return new Ticket(this, client);
        }
    }

    private void Leave(string client)
    {
        lock (_lock)
        {
            _held--;
            var left = _byClient[client] - 1;
            if (left == 0) _byClient.Remove(client);
            else _byClient[client] = left;
        }
    }

    /// <summary>Held while the request is in the board; disposing it gives the place back (once).</summary>
    public sealed class Ticket(VerifyAdmission admission, string client) : IDisposable
    {
        private int _left;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _left, 1) == 0) admission.Leave(client);
        }
    }
}
