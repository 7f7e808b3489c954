/*
 * Checks how EnemySpawner.UpdateSpawnRate turns the score into a spawn interval and a cap on
 * enemies. The tests set the static ScoreManager.currentScore, call the method directly and read
 * the spawner's fields, so no enemy has to die. EnemyTuning supplies the late scores at which an
 * interval is forced. The last test lets the spawner's own wait run instead, to see when a changed
 * interval takes effect.
 */
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;

namespace Featherstorm.Game.Tests;

public class SpawnerRateTests
{
    /// <summary>
    /// previousScore is the score at the last step, and a new step needs a gain of at least 5 over
    /// it.
    /// </summary>
    private static EnemySpawner Spawner(TestWorld world, float interval, int previousScore)
    {
        var spawner = world.Entity("Spawner").AddComponent<EnemySpawner>(s =>
        {
            // A schedule in steps of 5 from a cap of 10, so one-point kills reach every stage within a few cases.
            s.timeTilEachSpawn = interval;
            s.requiredScoreDifferneceForDifficulty = 5;
            s.maxEnemyCount = 10;
            s.previousScore = previousScore;
        });
        world.Frames(1);
        return spawner;
    }

    [Theory]
    [InlineData(3f, 0, 4, 3f, 0, 10)]          // not enough gain yet
    [InlineData(3f, 0, 5, 2.75f, 5, 10)]       // a step of a quarter second
    [InlineData(2f, 25, 33, 2f, 33, 10)]       // 30..49: the step is taken but the interval holds
    [InlineData(2f, 25, 29, 2f, 25, 10)]
    [InlineData(1.75f, 45, 50, 1.5f, 50, 10)]  // from 50 it shortens again
    [InlineData(3f, 0, 61, 2.75f, 61, 20)]     // first explosion past 60: the cap doubles
    [InlineData(0.75f, 60, 65, 0.5f, 65, 20)]
    [InlineData(0.5f, 65, 70, 0.5f, 65, 20)]   // at 0.5 s no further step is taken
    public void One_explosion_adapts_interval_and_cap_to_the_score(float interval, int previous, int score,
        float expectedInterval, int expectedPrevious, int expectedCap)
    {
        using var world = new TestWorld();
        var spawner = Spawner(world, interval, previous);
        ScoreManager.currentScore = score;
        // One call takes one step at most: from 0 to 61 the gain would cover twelve steps, yet the
        // interval drops only from 3 to 2.75.
        spawner.UpdateSpawnRate();
        Assert.Equal(expectedInterval, spawner.timeTilEachSpawn, 4);
        Assert.Equal(expectedPrevious, spawner.previousScore);
        Assert.Equal(expectedCap, spawner.maxEnemyCount);
    }

    [Fact]
    public void One_point_kills_follow_the_whole_schedule()
    {
        using var world = new TestWorld();
        var spawner = Spawner(world, 3f, 0);
        var seen = new Dictionary<int, float>();
        for (var s = 1; s <= 160; s++)
        {
            ScoreManager.currentScore = s;
            spawner.UpdateSpawnRate();
            seen[s] = spawner.timeTilEachSpawn;
        }
        // Five steps bring 3 s down to 1.75 s at 25, it holds through 49, and five more from 50 to
        // 70 reach 0.5 s.
        Assert.Equal(2.75f, seen[5], 4);
        Assert.Equal(1.75f, seen[25], 4);
        Assert.Equal(1.75f, seen[49], 4);
        Assert.Equal(1.5f, seen[50], 4);
        Assert.Equal(0.5f, seen[70], 4);
        Assert.Equal(0.5f, seen[149], 4);
        Assert.Equal(EnemyTuning.ForcedIntervals[0].Interval, seen[EnemyTuning.ForcedIntervals[0].Score], 4);
        // The many calls above 60 leave the cap at 20, so it does not double again.
        Assert.Equal(20, spawner.maxEnemyCount);
    }

    [Fact]
    public void From_each_forced_score_on_its_interval_holds_whatever_the_steps_made()
    {
        // Carries the interval expected just below each forced score: first the shortest the steps
        // reach, then the previous forced one. This needs ForcedIntervals in rising order of
        // score.
        var before = EnemyTuning.ShortestSteppedInterval;
        foreach (var (score, interval) in EnemyTuning.ForcedIntervals)
        {
            using var world = new TestWorld();
            var spawner = Spawner(world, before, 0);
            ScoreManager.currentScore = score - 1;
            spawner.UpdateSpawnRate();
            Assert.Equal(before, spawner.timeTilEachSpawn, 4);
            ScoreManager.currentScore = score;
            spawner.UpdateSpawnRate();
            Assert.Equal(interval, spawner.timeTilEachSpawn, 4);
            Assert.Equal(EnemyTuning.LateCap, spawner.maxEnemyCount);
            before = interval;
        }
    }

    [Fact]
    public void A_new_interval_applies_from_the_next_wait()
    {
        using var world = new TestWorld();
        var parrot = EnemyTestKit.ParrotTemplate(world.Engine, "Parrot");
        var spawner = world.Entity("Spawner").AddComponent<EnemySpawner>(s =>
        {
            s.enemies = [parrot];
            s.timeTilEachSpawn = 2f;
        });
        world.Frames(1);
        // Changed while the first 2 s wait is running. That wait keeps its length, so the first
        // enemy comes at 2 s and the second at 2.5 s.
        spawner.timeTilEachSpawn = 0.5f;
        world.Seconds(1.9f);
        Assert.Equal(0, EnemySpawner.count);
        world.Seconds(0.15f);
        Assert.Equal(1, EnemySpawner.count);
        world.Seconds(0.5f);
        Assert.Equal(2, EnemySpawner.count);
    }
}
