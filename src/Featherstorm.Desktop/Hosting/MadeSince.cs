namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// The order in which a cache made its GPU or audio resources, so that what was made for a passing visitor (a watched
/// replay, whose game has sprites and sounds of its own) can be freed when it goes, while what the game
/// itself uses stays loaded.
/// </summary>
internal sealed class MadeSince
{
    private readonly Dictionary<int, long> madeAt = new();
    private long made;

    /// <summary>A point to free back to: everything made after it is what <see cref="Since"/> returns.</summary>
    public long Mark() => made;

    /// <summary>Notes that the resource keyed <paramref name="id"/> was made now.</summary>
    public void Made(int id) => madeAt[id] = ++made;

    /// <summary>Forgets a resource freed for another reason (unused for a while).</summary>
    public void Freed(int id) => madeAt.Remove(id);

    /// <summary>The keys of the resources made after <paramref name="mark"/>, now forgotten: the caller frees them.</summary>
    public List<int> Since(long mark)
    {
        var ids = new List<int>();
        foreach (var (id, at) in madeAt)
            if (at > mark) ids.Add(id);
        foreach (var id in ids) madeAt.Remove(id);
        return ids;
    }
}
