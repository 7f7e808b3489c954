using System.Diagnostics;
using System.Globalization;
using Featherstorm.Game.Progress;

namespace Featherstorm.Bench.Game;

/// <summary>
/// Ten game minutes of play as the autopilot flies it (runs, deaths and new runs), with no forced collection
/// anywhere: what the garbage collector does on its own in play. Allocation is counted over every thread
/// (<see cref="GC.GetTotalAllocatedBytes"/>) and given per game second (60 frames).
/// </summary>
public static class PlayMinutesBench
{
    public static void Run(bool quick)
    {
        var c = CultureInfo.InvariantCulture;
        var minutes = quick ? 2.5 : 10;
        var frames = (int)(minutes * 60 * 60);
        using var world = new GameWorld(seed: 11, startScore: null);
        world.Frames(60); // the scene's first second: content made on first use
        var heapBefore = GC.GetTotalMemory(forceFullCollection: false);
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var pauseBefore = GC.GetTotalPauseDuration();
        var best = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            world.Frame();
            best = Math.Max(best, ScoreManager.currentScore);
        }
        clock.Stop();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var gameSeconds = frames / 60.0;
        Console.WriteLine("| game minutes | frames | wall s | bytes per game second | gen0 / gen1 / gen2 (none forced) | GC pauses ms | heap before → after | best score |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine(string.Format(c, "| {0:0.#} | {1} | {2:0.0} | {3:N0} | {4} / {5} / {6} | {7:0.0} | {8:0.0} → {9:0.0} MiB | {10} |",
            minutes, frames, clock.Elapsed.TotalSeconds, allocated / gameSeconds,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds,
            heapBefore / 1048576.0, GC.GetTotalMemory(forceFullCollection: false) / 1048576.0, best));
        var errors = world.Log.Errors.Count();
        if (errors > 0) Console.WriteLine($"  ({errors} error lines, first: {world.Log.Errors.First()})");
    }
}
