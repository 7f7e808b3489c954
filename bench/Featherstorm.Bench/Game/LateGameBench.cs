using System.Globalization;
using Featherstorm.Game;

namespace Featherstorm.Bench.Game;

/// <summary>
/// The game loop of the busiest scene in real play: the game scene, the autopilot flying at its best, the run
/// begun at score 150 (the late game: the fastest spawning, every kind, the cap of 20). After a warm-up that
/// lets the first kills bring the difficulty there, frames are timed one by one. The same for the early game
/// (score 0), for the allocation figure of ordinary play.
/// </summary>
public static class LateGameBench
{
    public static void Run(bool quick)
    {
        var c = CultureInfo.InvariantCulture;
        var warmup = quick ? 600 : 1800;
        var timed = quick ? 1800 : 7200;
        Console.WriteLine("| phase | start score | frames | fps | mean ms | p50 ms | p95 ms | p99 ms | B/frame | gen0/1/2 | entities mean / peak | score at end |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (phase, start) in new (string, int)[] { ("late game", 150), ("early game", 0) })
        {
            using var world = new GameWorld(seed: 11, startScore: start);
            world.Frames(warmup);
            var figures = FrameFigures.Measure(timed, world.Frame, world.Engine.EntityCount);
            Console.WriteLine(string.Format(c,
                "| {0} | {1} | {2} | {3:0} | {4:0.000} | {5:0.000} | {6:0.000} | {7:0.000} | {8:N0} | {9}/{10}/{11} | {12:0} / {13} | {14} |",
                phase, start, figures.Frames, figures.FramesPerSecond, figures.MeanMs, figures.P50Ms, figures.P95Ms, figures.P99Ms,
                figures.BytesPerFrame, figures.Gen0, figures.Gen1, figures.Gen2, figures.MeanCount, figures.PeakCount, ScoreManager.currentScore));
            var errors = world.Log.Errors.Count();
            if (errors > 0) Console.WriteLine($"  ({errors} error lines, first: {world.Log.Errors.First()})");
        }
    }
}
