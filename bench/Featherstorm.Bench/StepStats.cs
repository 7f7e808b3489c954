using System.Diagnostics;

namespace Featherstorm.Bench;

/// <summary>Mean and 95th percentile of one step, managed bytes allocated per step, gen-0 collections, and the new overlaps handed to game code per step.</summary>
public readonly record struct StepStats(double MeanMs, double P95Ms, double BytesPerStep, int Gen0, int Contacts, double EntersPerStep)
{
    /// <summary>Warms up, then times <paramref name="steps"/> single steps with a plain stopwatch; disposes the run.</summary>
    public static StepStats Measure(IPhysicsRun run, int warmup, int steps)
    {
        using var owned = run;
        for (var i = 0; i < warmup; i++)
        {
            run.Step();
            run.KeepInside();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[steps];
        long allocated = 0;
        var gen0 = GC.CollectionCount(0);
        var contacts = 0L;
        var enters = run.Enters;
        for (var i = 0; i < steps; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            run.Step();
            var end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            run.KeepInside();
            if (i % 10 == 0) contacts += run.Contacts();
        }
        gen0 = GC.CollectionCount(0) - gen0;
        enters = run.Enters - enters;
        Array.Sort(times);
        var p95 = times[(int)Math.Ceiling(0.95 * steps) - 1];
        return new StepStats(times.Average(), p95, (double)allocated / steps, gen0, (int)(contacts / ((steps + 9) / 10)), (double)enters / steps);
    }
}
