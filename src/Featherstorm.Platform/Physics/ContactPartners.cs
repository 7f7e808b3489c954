namespace Featherstorm.Platform;

/// <summary>
/// The pairs that overlapped in the last physics step, kept by the world rather than by each collider: for each
/// collider's slot in the world's list (the pair's lower slot), the slots of its partners, in one row of a shared
/// array. A collider has few partners, so "was this pair there last step?" scans a few ints, and the rows take a
/// few bytes per collider instead of three objects of its own.
/// </summary>
internal sealed class ContactPartners
{
    private int[] lastStart = new int[65]; // row r is lastPartners[lastStart[r] .. lastStart[r + 1])
    private int[] lastPartners = new int[64];
    private int lastRows;
    private int[] nextStart = new int[65];
    private int[] nextPartners = new int[64];
    private (int Owner, int Partner)[] found = new (int, int)[64];
    private int foundCount;

    /// <summary>Whether the pair of slots <paramref name="owner"/> &lt; <paramref name="partner"/> overlapped in the last step.</summary>
    public bool OverlappedLastStep(int owner, int partner)
    {
        if (owner >= lastRows) return false;
        for (int i = lastStart[owner], end = lastStart[owner + 1]; i < end; i++)
            if (lastPartners[i] == partner) return true;
        return false;
    }

    /// <summary>Notes a pair overlapping in this step.</summary>
    public void Add(int owner, int partner)
    {
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = (owner, partner);
    }

    /// <summary>
    /// This step's pairs become "last step" for the next one; <paramref name="slots"/> is the length of the world's
    /// list. A collider that had no pair this step (not live, or apart from all) starts the next with none.
    /// </summary>
    public void EndStep(int slots)
    {
        if (nextStart.Length < slots + 1) nextStart = new int[Math.Max(slots + 1, nextStart.Length * 2)];
        if (nextPartners.Length < foundCount) nextPartners = new int[Math.Max(foundCount, nextPartners.Length * 2)];
        Array.Clear(nextStart, 0, slots + 1);
        for (var i = 0; i < foundCount; i++) nextStart[found[i].Owner + 1]++;
        for (var r = 0; r < slots; r++) nextStart[r + 1] += nextStart[r];
        // Filled through the rows' starts, which the fill moves to the next row's start; shifted back after.
        for (var i = 0; i < foundCount; i++) nextPartners[nextStart[found[i].Owner]++] = found[i].Partner;
        for (var r = slots; r > 0; r--) nextStart[r] = nextStart[r - 1];
        nextStart[0] = 0;
        (lastStart, nextStart) = (nextStart, lastStart);
        (lastPartners, nextPartners) = (nextPartners, lastPartners);
        lastRows = slots;
        foundCount = 0;
    }

    /// <summary>
    /// Between steps, the world's list was compacted to <paramref name="slots"/>: <paramref name="newSlotOf"/> gives
    /// each old slot's new one, or -1 for a collider that left, whose pairs go with it.
    /// </summary>
    public void Renumber(ReadOnlySpan<int> newSlotOf, int slots)
    {
        foundCount = 0;
        for (var r = 0; r < lastRows; r++)
        {
            var owner = newSlotOf[r];
            if (owner < 0) continue;
            for (int i = lastStart[r], end = lastStart[r + 1]; i < end; i++)
            {
                var partner = newSlotOf[lastPartners[i]];
                if (partner >= 0) Add(owner, partner);
            }
        }
        EndStep(slots);
    }

    public void Forget() => lastRows = foundCount = 0;
}
