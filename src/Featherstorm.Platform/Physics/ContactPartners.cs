namespace Featherstorm.Platform;

/// <summary>
/// The colliders one collider overlapped in the last physics step and in the current one, by id. A pair is kept
/// by its collider with the lower id only. A collider has few partners, so a scan of a small array beats a
/// shared hash set of every pair, which stops fitting in the cache once thousands of pairs overlap.
/// </summary>
internal sealed class ContactPartners
{
    private int[] last = new int[4];
    private int[] now = new int[4];
    private int lastCount;
    private int nowCount;

    /// <summary>Moves this step's partners to "last step" and starts an empty list for the new step.</summary>
    public void BeginStep()
    {
        (last, now) = (now, last);
        lastCount = nowCount;
        nowCount = 0;
    }

    public bool OverlappedLastStep(int id)
    {
        for (var i = 0; i < lastCount; i++)
            if (last[i] == id) return true;
        return false;
    }

    public void Add(int id)
    {
        if (nowCount == now.Length) Array.Resize(ref now, now.Length * 2);
        now[nowCount++] = id;
    }

    public void Forget() => lastCount = nowCount = 0;
}
