using System.Globalization;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;

namespace Featherstorm.Bench.Game;

/// <summary>
/// The game loop of the busiest scene in real play. The autopilot, flying at its best, plays from score 0
/// until a run passes score 150 (the late game: the fastest spawning, every kind, the cap of 20, and the
/// craft with the cannons and weapons it picked up on the way). Then frames are timed one by one, with the
/// craft under a lasting shield so the timed stretch stays in that run. The early game (the first minutes of
/// a run) is timed too, for the allocation figure of ordinary play.
/// </summary>
public static class LateGameBench
{
    public const int LateScore = 150;

    public static void Run(bool quick)
    {
        var c = CultureInfo.InvariantCulture;
        var timed = quick ? 1800 : 7200;
        Console.WriteLine("| phase | frames | fps | mean ms | p50 ms | p95 ms | p99 ms | B/frame | gen0/1/2 | entities mean / peak | score from → to |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var late in new[] { true, false })
        {
            using var world = new GameWorld(seed: 11, startScore: null);
            // Late: play until a run gets there (20 game minutes at most). Early: past the first frames only.
            for (var frame = 0; late ? ScoreManager.currentScore < LateScore && frame < 20 * 3600 : frame < 600; frame++) world.Frame();
            var from = ScoreManager.currentScore;
            var figures = FrameFigures.Measure(timed, () =>
            {
                if (late && PlayerStats.instance is { } stats) stats.hasShieldOn = true;
                world.Frame();
            }, world.Engine.EntityCount);
            Console.WriteLine(string.Format(c,
                "| {0} | {1} | {2:0} | {3:0.000} | {4:0.000} | {5:0.000} | {6:0.000} | {7:N0} | {8}/{9}/{10} | {11:0} / {12} | {13} → {14} |",
                late ? "late game" : "early game", figures.Frames, figures.FramesPerSecond, figures.MeanMs, figures.P50Ms, figures.P95Ms, figures.P99Ms,
                figures.BytesPerFrame, figures.Gen0, figures.Gen1, figures.Gen2, figures.MeanCount, figures.PeakCount, from, ScoreManager.currentScore));
            var errors = world.Log.Errors.Count();
            if (errors > 0) Console.WriteLine($"  ({errors} error lines, first: {world.Log.Errors.First()})");
        }
    }
}
