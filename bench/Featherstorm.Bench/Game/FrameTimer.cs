using System.Diagnostics;

namespace Featherstorm.Bench.Game;

/// <summary>What a stretch of frames cost: mean and percentiles, frames per second, managed bytes per frame,
/// collections, and the mean and peak of a count the caller samples (live entities).</summary>
public readonly record struct FrameFigures(int Frames, double MeanMs, double P50Ms, double P95Ms, double P99Ms, double BytesPerFrame,
    int Gen0, int Gen1, int Gen2, double MeanCount, int PeakCount)
{
    public double FramesPerSecond => 1000.0 / MeanMs;

    /// <summary>Times <paramref name="frames"/> calls of <paramref name="frame"/> one by one (plain stopwatch, allocations of this thread).</summary>
    public static FrameFigures Measure(int frames, Action frame, Func<int> count)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        long allocated = 0, counted = 0;
        var peak = 0;
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        for (var i = 0; i < frames; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame();
            var end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            var n = count();
            counted += n;
            peak = Math.Max(peak, n);
        }
        var sorted = times.Order().ToArray();
        double Percentile(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * frames) - 1, 0, frames - 1)];
        return new FrameFigures(frames, times.Average(), Percentile(0.5), Percentile(0.95), Percentile(0.99), (double)allocated / frames,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, (double)counted / frames, peak);
    }
}
