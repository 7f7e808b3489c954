using System.Globalization;

namespace Featherstorm.Bench;

/// <summary>
/// One physics step of moving trigger colliders, our engine beside Aether.Physics2D, in two series: a fixed
/// area (the crowd gets denser as it grows, the overlapping pairs ×4 per doubling) and a constant density (the
/// area grows with the count, so the pairs only double: how the engines scale). Each size is run several times,
/// the engines taking turns on a fresh world each time, and the runs go round the sizes; the table gives medians
/// over the runs, and the ratio is the median of the runs' own ratios.
/// </summary>
public static class PhysicsBench
{
    private const int Warmup = 60;

    public static void Run(bool quick)
    {
        var runs = quick ? 3 : 5;
        // Let the JIT settle both engines before anything is recorded.
        StepStats.Measure(new FeatherstormRun(Workload.Make(1_000, Area.Fixed, seed: 7), Area.Fixed), 1_000, 500);
        StepStats.Measure(new AetherRun(Workload.Make(1_000, Area.Fixed, seed: 7), Area.Fixed), 300, 300);

        Console.WriteLine($"Fixed area ({Area.Fixed.HalfWidth * 2:0} × {Area.Fixed.HalfHeight * 2:0} units), {runs} runs per size:");
        Series([0, 500, 1_000, 2_000, 4_000, 8_000], _ => Area.Fixed, runs, quick);
        Console.WriteLine();
        Console.WriteLine($"Constant density (the fixed area's crowding at {Area.DensityReference} colliders; the area grows with the count), {runs} runs per size:");
        Series([500, 1_000, 2_000, 4_000, 8_000, 16_000], Area.ConstantDensity, runs, quick);
    }

    /// <summary>Timed steps per run: enough for a steady p95 while Aether's densest size stays within a minute or so.</summary>
    private static int StepsFor(int n, Area area, bool quick)
    {
        var perUnit = n / (4 * area.HalfWidth * area.HalfHeight);
        var crowd = n * perUnit; // grows with the overlapping pairs
        var steps = crowd <= 600 ? 300 : crowd <= 2_500 ? 200 : crowd <= 10_000 ? 100 : 40;
        return quick ? Math.Max(20, steps / 4) : steps;
    }

    private static void Series(int[] counts, Func<int, Area> areaFor, int runs, bool quick)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("| colliders | area | steps × runs | contacts (ours / Aether) | enters per step (ours / Aether) | ours ms (median) | ours p95 ms | ours B/step | ours gen0 | ours × last size | Aether ms (median) | Aether p95 ms | Aether B/step | Aether gen0 | Aether / ours (median of runs) |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // The runs go round the sizes (every size's first run, then every size's second, ...), so that a busy spell
        // of the shared machine falls on all sizes alike rather than on the few seconds of one size: the growth from
        // one size to the next compares runs taken at the same times.
        var areas = counts.Select(areaFor).ToArray();
        var workloads = counts.Select((n, i) => Workload.Make(n, areas[i])).ToArray();
        var oursRuns = counts.Select(_ => new List<StepStats>()).ToArray();
        var aetherRuns = counts.Select(_ => new List<StepStats>()).ToArray();
        for (var run = 0; run < runs; run++)
            for (var i = 0; i < counts.Length; i++)
            {
                var steps = StepsFor(counts[i], areas[i], quick);
                oursRuns[i].Add(StepStats.Measure(new FeatherstormRun(workloads[i], areas[i]), Warmup, steps));
                aetherRuns[i].Add(StepStats.Measure(new AetherRun(workloads[i], areas[i]), Warmup, steps));
            }

        double? lastOurs = null;
        for (var i = 0; i < counts.Length; i++)
        {
            var (n, area, ours, aether) = (counts[i], areas[i], oursRuns[i], aetherRuns[i]);
            var steps = StepsFor(n, area, quick);
            var oursMs = Median(ours.Select(s => s.MeanMs));
            var aetherMs = Median(aether.Select(s => s.MeanMs));
            // With no colliders the row shows what the rest of our frame costs; a ratio means nothing there.
            var ratio = n == 0 ? "—" : string.Format(c, "{0:0.0}×", Median(ours.Zip(aether, (o, a) => a.MeanMs / o.MeanMs)));
            var growth = lastOurs is { } last && n > 0 ? string.Format(c, "{0:0.00}×", oursMs / last) : "—";
            if (n > 0) lastOurs = oursMs;
            Console.WriteLine(string.Format(c,
                "| {0:N0} | {1:0} × {2:0} | {3} × {4} | {5:N0} / {6:N0} | {7:0.0} / {8:0.0} | {9:0.0000} | {10:0.0000} | {11:N0} | {12} | {13} | {14:0.0000} | {15:0.0000} | {16:N0} | {17} | {18} |",
                n, area.HalfWidth * 2, area.HalfHeight * 2, steps, runs, ours[0].Contacts, aether[0].Contacts, ours[0].EntersPerStep, aether[0].EntersPerStep,
                oursMs, Median(ours.Select(s => s.P95Ms)), Median(ours.Select(s => s.BytesPerStep)), ours.Sum(s => s.Gen0), growth,
                aetherMs, Median(aether.Select(s => s.P95Ms)), Median(aether.Select(s => s.BytesPerStep)), aether.Sum(s => s.Gen0), ratio));
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
