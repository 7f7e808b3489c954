using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>A board's top entries as read at one moment, and its page rendered from them.</summary>
internal sealed record BoardSnapshot(IReadOnlyList<ScoreEntry> Top, RenderedPage Page);

/// <summary>
/// One board's top entries and rendered page, kept for a short while. However many requests arrive, the board is read and the page
/// rendered at most once per <c>freshness</c>: requests in between get the kept page, and those arriving while it is
/// being rebuilt wait for that one rebuild instead of starting their own. A failed rebuild is not kept.
/// </summary>
internal sealed class PageCache(Func<CancellationToken, Task<BoardSnapshot>> render, TimeSpan freshness, TimeProvider time, CancellationToken stopping)
{
    private readonly Lock _gate = new();
    private Entry? _current;

    public Task<BoardSnapshot> GetAsync()
    {
        var entry = Volatile.Read(ref _current);
        if (entry is not null && IsUsable(entry))
        {
            return entry.Page;
        }

        lock (_gate)
        {
            if (_current is null || !IsUsable(_current))
            {
                var fresh = new Entry();
                fresh.Page = RebuildAsync(fresh);
                _current = fresh;
            }

            return _current.Page;
        }
    }

    // A rebuild in flight is shared; a finished one is kept until its freshness runs out.
    private bool IsUsable(Entry entry) =>
        !entry.Page.IsCompleted || (entry.Page.IsCompletedSuccessfully && time.GetTimestamp() < Volatile.Read(ref entry.ExpiresAt));

    private async Task<BoardSnapshot> RebuildAsync(Entry entry)
    {
        // Off the asking request's thread and not under its cancellation: others share this rebuild.
        await Task.Yield();
        var page = await render(stopping).ConfigureAwait(false);
        // Set before the task completes, so whoever sees it completed also sees when it expires.
        Volatile.Write(ref entry.ExpiresAt, time.GetTimestamp() + (long)(freshness.TotalSeconds * time.TimestampFrequency));
        return page;
    }

    private sealed class Entry
    {
        public long ExpiresAt = long.MaxValue;

        public Task<BoardSnapshot> Page { get; set; } = null!;
    }
}
