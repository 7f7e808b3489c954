using System.Collections.Concurrent;

namespace Featherstorm.Game.Tests;

/// <summary>Recorded runs play back to the very same end: the engine's determinism, checked on the real game.</summary>
public class ReplayDeterminismTests
{
    private const int Runs = 100;

    /// <summary>
    /// A hundred autoplay runs of different seeds and lengths (some begin in the late game, some at night, some can
    /// pay for a revival) are recorded and played again; each replay ends at the same score, stars and frame as its run.
    /// Several runs play at once on threads of their own (each a game of its own), so the test stays quick.
    /// </summary>
    [Fact]
    public async Task A_hundred_autoplay_runs_replay_to_the_same_score_stars_and_frame()
    {
        var outcomes = new ConcurrentDictionary<int, int[]>();
        var lanes = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var next = -1;
        var workers = Enumerable.Range(0, lanes).Select(_ => Task.Factory.StartNew(() =>
        {
            for (var run = Interlocked.Increment(ref next); run < Runs; run = Interlocked.Increment(ref next))
            {
                var seed = 1000 + run * 7919;
                var frames = run % 3 == 0 ? 3600 : 300 + run * 37 % 1500;
                var stars = run % 2 == 0 ? 500 : 0;
                var startScore = run % 3 == 0 ? 1500 + run * 10 : 0;
                var night = run % 4 == 1;
                outcomes[run] = DeterminismLane.RecordAndReplay(seed, frames, stars, startScore, night);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(workers);

        Assert.Equal(Runs, outcomes.Count);
        var mismatches = outcomes.Where(o => !o.Value.AsSpan(0, 3).SequenceEqual(o.Value.AsSpan(3, 3)))
            .Select(o => $"run {o.Key}: claimed {string.Join('/', o.Value[..3])}, replayed {string.Join('/', o.Value[3..6])}").ToList();
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));

        // The runs really differ, and the rare paths (a revival, the lose menu) were taken.
        Assert.True(outcomes.Values.Select(o => o[0]).Distinct().Count() > 20, "scores hardly differ");
        var summary = $"{outcomes.Values.Count(o => o[7] > 0)} runs with a revival, {outcomes.Values.Count(o => o[8] == 1)} ended at the lose menu";
        Assert.True(outcomes.Values.Any(o => o[7] > 0) && outcomes.Values.Any(o => o[8] == 1), summary);
        // A few KB per minute of play: the largest file against its run's minutes.
        var worst = outcomes.Values.Max(o => o[6] / (o[2] / 3600.0));
        Assert.True(worst < 8 * 1024, $"{worst:0} bytes per minute");
    }
}
