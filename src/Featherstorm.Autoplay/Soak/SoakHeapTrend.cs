namespace Featherstorm.Autoplay.Soak;

/// <summary>
/// Judges the managed heap measured at the start of each run (after a full collection) for a leak: a clear
/// rise from run to run. The first runs are left out (the JIT, first-use caches and the first leaderboard list
/// settle then), the rest split into an earlier and a later half, and the later half's median may not exceed
/// the earlier half's by more than the tolerance. Medians, so one busy moment does not decide.
/// </summary>
public static class SoakHeapTrend
{
    /// <summary>Runs left out at the start.</summary>
    public const int WarmUpRuns = 2;

    /// <summary>Measured runs needed (after the warm-up) for a judgement.</summary>
    public const int RunsToJudge = 6;

    /// <summary>Growth allowed between the halves: 2 MiB, or 10 % of the earlier half's median when that is more.</summary>
    public const long ToleranceBytes = 2 * 1024 * 1024;
    public const double ToleranceShare = 0.10;

    public sealed record Verdict(bool Rising, bool Judged, long EarlierMedian, long LaterMedian, string Text);

    public static Verdict Judge(IReadOnlyList<long> heapPerRun)
    {
        var measured = heapPerRun.Skip(WarmUpRuns).ToArray();
        if (measured.Length < RunsToJudge)
            return new Verdict(false, false, 0, 0, $"too few runs to judge ({measured.Length} after {WarmUpRuns} warm-up runs; {RunsToJudge} needed)");
        var half = measured.Length / 2;
        var earlier = Median(measured[..half]);
        var later = Median(measured[^half..]);
        var allowed = Math.Max(ToleranceBytes, (long)(earlier * ToleranceShare));
        var rising = later - earlier > allowed;
        var text = $"median {Mib(earlier)} in the earlier runs, {Mib(later)} in the later ones (allowed growth {Mib(allowed)})";
        return new Verdict(rising, true, earlier, later, text);
    }

    private static long Median(long[] values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MiB";
}
