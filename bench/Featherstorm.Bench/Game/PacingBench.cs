using System.Globalization;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;

namespace Featherstorm.Bench.Game;

/// <summary>
/// How a run paces out for a player of ordinary skill: the autopilot at its default care (each run its own,
/// mostly careless, now and then careful) plays one run per seed from the first frame of the game scene to the
/// craft's first death. Per run: game seconds to that death, the score then, and the score after the first
/// minute. The table gives medians and quartiles over the runs.
/// </summary>
public static class PacingBench
{
    /// <summary>Game seconds a run may last before it is cut off (counted as ending there).</summary>
    private const double Cutoff = 15 * 60;

    public static void Run(int runs)
    {
        var c = CultureInfo.InvariantCulture;
        var deaths = new List<double>();
        var scores = new List<double>();
        var perMinute = new List<double>();
        var atMinute = new List<double>();
        for (var seed = 1; seed <= runs; seed++)
        {
            using var world = new GameWorld(seed, startScore: null, steady: false);
            var start = world.Engine.Time.Time;
            var scoreAtMinute = -1;
            while (Alive() && world.Engine.Time.Time - start < Cutoff)
            {
                world.Frame();
                if (scoreAtMinute < 0 && world.Engine.Time.Time - start >= 60) scoreAtMinute = ScoreManager.currentScore;
            }
            var seconds = world.Engine.Time.Time - start;
            deaths.Add(seconds);
            scores.Add(ScoreManager.currentScore);
            perMinute.Add(ScoreManager.currentScore / (seconds / 60));
            atMinute.Add(scoreAtMinute < 0 ? ScoreManager.currentScore : scoreAtMinute);
        }
        Console.WriteLine($"{runs} runs (seeds 1–{runs}), autopilot at default care, from the game scene's first frame to the first death");
        Console.WriteLine();
        Console.WriteLine("| figure | median | lower quartile | upper quartile | min | max |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        Row("time of first death, s", deaths);
        Row("score at first death", scores);
        Row("score per minute", perMinute);
        Row("score after 60 s (or at an earlier death)", atMinute);
        Console.WriteLine($"runs dying in the first 30 s: {deaths.Count(d => d < 30)}, in the first 60 s: {deaths.Count(d => d < 60)}");

        void Row(string name, List<double> values)
        {
            var sorted = values.Order().ToArray();
            Console.WriteLine(string.Format(c, "| {0} | {1:0.#} | {2:0.#} | {3:0.#} | {4:0.#} | {5:0.#} |",
                name, Quantile(sorted, 0.5), Quantile(sorted, 0.25), Quantile(sorted, 0.75), sorted[0], sorted[^1]));
        }
    }

    private static bool Alive() => PlayerStats.instance?.GetComponent<PlayerMovement>()?.Enabled ?? true;

    private static double Quantile(double[] sorted, double q)
    {
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
