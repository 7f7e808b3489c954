/*
 * Tests how EnemySpawner picks, places and counts enemies, and how a clone over its kind's limit
 * takes itself away again. Rig adds a spawner with chosen kinds, interval and cap; a test runs
 * simulated time and compares the living enemies, found by tag, with the static
 * EnemySpawner.count. That count belongs to the class and not to one spawner, so clones made by
 * hand need it adjusted by hand too. Log entries serve as evidence of removals and of ticks that
 * found no kind to spawn.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SpawnerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public EnemySpawner Spawner = null!;

        public Engine Engine => World.Engine;

        /// <summary>
        /// The values are set in the AddComponent callback, so they are in place before the spawner
        /// starts its first wait. The entity stands at x = 10, which is the x expected of its
        /// clones.
        /// </summary>
        public EnemySpawner Spawn(float interval = 1f, int cap = 10, params Enemy[] kinds)
        {
            var e = World.Entity("Spawner", new Vector3(10, 0, 0));
            Spawner = e.AddComponent<EnemySpawner>(s =>
            {
                s.enemies = kinds;
                s.timeTilEachSpawn = interval;
                s.maxEnemyCount = cap;
            });
            return Spawner;
        }

        public int Alive(string tag) => Engine.CountActiveWithTag(tag);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Looks at 1.95 s and 2.05 s, on either side of the 2 second interval: no clone is made at the
    /// start itself, and one tick makes exactly one.
    /// </summary>
    [Fact]
    public void The_first_clone_comes_one_interval_after_the_start_at_the_spawners_x_and_counts_one()
    {
        using var rig = new Rig();
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Parrot");
        rig.Spawn(interval: 2f, kinds: parrot);
        rig.World.Seconds(1.95f);
        Assert.Equal(0, rig.Alive("Parrot"));
        rig.World.Seconds(0.1f);
        Assert.Equal(1, rig.Alive("Parrot"));
        Assert.Equal(1, EnemySpawner.count);
        Assert.Equal(10f, rig.Spawner.enemyPosition.X);
        var clone = rig.Engine.FindObjectOfType<Enemy>()!;
        Assert.Equal(rig.Spawner.enemyPosition.Y, clone.Entity.Position.Y, 1);
    }

    [Fact]
    public void Spawn_heights_stay_within_minus_four_and_four_and_the_cap_holds()
    {
        using var rig = new Rig();
        // Speed 0 keeps the clones where they appear, so none leaves and the cap of 6 stays filled
        // to the end.
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Parrot", speed: 0f);
        rig.Spawn(interval: 0.05f, cap: 6, kinds: parrot);
        var heights = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            rig.World.Frames(3);
            // Records the height last drawn. Once the cap is reached no new height is drawn, so
            // the later samples repeat the last value.
            heights.Add(rig.Spawner.enemyPosition.Y);
        }
        Assert.All(heights, y => Assert.InRange(y, EnemySpawner.minY, EnemySpawner.maxY));
        Assert.Equal(6, rig.Alive("Parrot"));
        Assert.Equal(6, EnemySpawner.count);
    }

    /// <summary>
    /// In the first row three clones live and a fourth is added, taking the count to 4; it finds
    /// its kind full and removes itself, bringing both numbers back to 3. In the last row the third
    /// clone fits within the limit and stays.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)] // at its limit: the extra clone removes itself and the count comes back
    [InlineData(0, 0, 0)] // a kind with limit 0 can never exist
    [InlineData(3, 2, 1)] // under its limit: the clone stays
    public void A_clone_over_its_kinds_limit_removes_itself_and_gives_its_count_back(int limit, int alive, int kept)
    {
        using var rig = new Rig();
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Parrot", limit: limit);
        // An interval of 100 seconds keeps the spawner from making clones of its own during the
        // test.
        rig.Spawn(interval: 100f, kinds: parrot);
        rig.World.Frames(1);
        for (var i = 0; i < alive; i++) rig.Engine.Instantiate(parrot.Entity, Vector3.Zero);
        rig.World.Frames(1);
        // Instantiate bypasses the spawner, so the count is matched to the living clones by hand,
        // and raised by one for the extra clone below.
        EnemySpawner.count = alive;

        rig.Engine.Instantiate(parrot.Entity, Vector3.Zero);
        EnemySpawner.count++;
        rig.World.Frames(2);

        Assert.Equal(alive + kept, rig.Alive("Parrot"));
        Assert.Equal(alive + kept, EnemySpawner.count);
        // A clone that removes itself logs its kind's name, so the log holds one such entry when
        // the extra clone goes and none when it stays.
        Assert.Equal(1 - kept, rig.World.Log.Infos.Count(l => l == "Parrot"));
    }

    /// <summary>
    /// A limit of 0 would remove a clone of any ordinary kind, so three survivors show that the tag
    /// exempts them. The count stays 0 because fluff balls take no part in it, even as they appear.
    /// </summary>
    [Fact]
    public void Fluff_balls_are_never_removed_by_the_limit_test()
    {
        using var rig = new Rig();
        var ball = rig.Engine.CreateTemplate("Fluff");
        ball.Tag = EnemyTags.FluffBall;
        EnemyTestKit.EnemyBody(ball, 1f, e => e.spawnLimit = 0);
        for (var i = 0; i < 3; i++) rig.Engine.Instantiate(ball, Vector3.Zero);
        rig.World.Frames(2);
        Assert.Equal(3, rig.Alive(EnemyTags.FluffBall));
        Assert.Equal(0, EnemySpawner.count);
    }

    [Fact]
    public void A_kind_at_its_limit_hands_its_draw_to_the_others()
    {
        using var rig = new Rig();
        var full = EnemyTestKit.ParrotTemplate(rig.Engine, "Full", limit: 0);
        var a = EnemyTestKit.ParrotTemplate(rig.Engine, "A", speed: 0f);
        var b = EnemyTestKit.ParrotTemplate(rig.Engine, "B", speed: 0f);
        rig.Spawn(interval: 0.05f, cap: 100, kinds: [full, a, b]);
        rig.World.Seconds(6f);
        // Every tick cloned A or B: the full kind's draws went elsewhere, so no clone of it ever removed itself.
        Assert.DoesNotContain("Full", rig.World.Log.Infos);
        // An even draw would give each kind about half of at most 100 clones, so more than 20
        // apiece leaves wide room for chance.
        Assert.True(rig.Alive("A") > 20 && rig.Alive("B") > 20, $"A {rig.Alive("A")}, B {rig.Alive("B")}");
        Assert.Equal(rig.Alive("A") + rig.Alive("B"), EnemySpawner.count);
    }

    [Theory]
    [InlineData(0f, 0, 0, true)]   // chance 0: accepted whenever the score allows
    [InlineData(1f, 0, 0, false)]  // chance 1: a draw must beat it strictly, and none can
    [InlineData(0f, 100, 99, false)] // gated one point short
    [InlineData(0f, 100, 100, true)] // gate reached
    public void A_draw_is_accepted_only_above_the_chance_and_from_the_score_gate(float chance, int gate, int score, bool spawns)
    {
        using var rig = new Rig();
        ScoreManager.currentScore = score;
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Parrot", chance: chance, scoreToSpawn: gate);
        rig.Spawn(interval: 0.5f, kinds: parrot);
        // Long enough for one tick at 0.5 s and too short for a second, so the result is either
        // one clone or none.
        rig.World.Seconds(0.55f);
        Assert.Equal(spawns ? 1 : 0, rig.Alive("Parrot"));
        Assert.Equal(spawns ? 1 : 0, EnemySpawner.count);
    }

    /// <summary>
    /// The gated kind needs 1000 points and is refused at each draw. If a refusal used up the tick,
    /// some of the five seconds would pass without a clone and the number of open ones would fall
    /// behind.
    /// </summary>
    [Fact]
    public void A_refused_draw_is_drawn_again_in_the_same_tick()
    {
        using var rig = new Rig();
        var gated = EnemyTestKit.ParrotTemplate(rig.Engine, "Gated", scoreToSpawn: 1000);
        var open = EnemyTestKit.ParrotTemplate(rig.Engine, "Open");
        rig.Spawn(interval: 1f, kinds: [gated, open]);
        // Moves the checks a little past each whole second, so that the tick has happened before
        // its clone is counted.
        rig.World.Seconds(0.05f);
        for (var tick = 1; tick <= 5; tick++)
        {
            rig.World.Seconds(1f);
            Assert.Equal(tick, rig.Alive("Open"));
        }
        Assert.Equal(0, rig.Alive("Gated"));
    }

    /// <summary>
    /// One kind is held back by its score gate and the other by a chance of 1. About ten ticks pass
    /// without a clone, and the error is logged for the first of them and not repeated.
    /// </summary>
    [Fact]
    public void With_no_acceptable_kind_a_tick_passes_and_the_problem_is_logged_once()
    {
        using var rig = new Rig();
        var gated = EnemyTestKit.ParrotTemplate(rig.Engine, "Gated", scoreToSpawn: 10);
        var never = EnemyTestKit.ParrotTemplate(rig.Engine, "Never", chance: 1f);
        rig.Spawn(interval: 0.1f, kinds: [gated, never]);
        rig.World.Seconds(1.05f);
        Assert.Equal(0, EnemySpawner.count);
        Assert.Single(rig.World.Log.Errors);

        // The spawner keeps ticking: once the gate opens, clones come again.
        ScoreManager.currentScore = 10;
        rig.World.Seconds(0.25f);
        Assert.True(rig.Alive("Gated") > 0);
    }

    /// <summary>
    /// The lone kind fills its limit of 2 in the first ticks; after that, as with an empty list
    /// from the start, no draw can succeed. The tick must give up instead of drawing for ever, and
    /// the error appears once over some twenty ticks.
    /// </summary>
    [Theory]
    [InlineData(1)] // no other kind to hand the draw to
    [InlineData(0)] // no kinds at all
    public void A_lone_kind_at_its_limit_or_an_empty_list_does_not_hang_the_tick(int kinds)
    {
        using var rig = new Rig();
        var lone = EnemyTestKit.ParrotTemplate(rig.Engine, "Lone", limit: 2, speed: 0f);
        rig.Spawn(interval: 0.1f, kinds: kinds == 1 ? [lone] : []);
        rig.World.Seconds(2.05f);
        Assert.Equal(kinds == 1 ? 2 : 0, rig.Alive("Lone"));
        Assert.Single(rig.World.Log.Errors);
    }

    [Fact]
    public void At_the_cap_a_tick_makes_no_clone_and_no_draw()
    {
        using var rig = new Rig();
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Parrot");
        rig.Spawn(interval: 0.5f, cap: 2, kinds: parrot);
        rig.World.Frames(1);
        EnemySpawner.count = 2;
        // A marker that no draw could produce, since a draw would set x to the spawner's 10. If it
        // is unchanged after several ticks, the cap was tested before any position was drawn.
        rig.Spawner.enemyPosition = new Vector2(-1, -1);
        rig.World.Seconds(2f);
        Assert.Equal(0, rig.Alive("Parrot"));
        Assert.Equal(new Vector2(-1, -1), rig.Spawner.enemyPosition);
    }

    /// <summary>
    /// The upper bound is exclusive: 0 to 3 without 1 leaves 0 and 2, and 200 draws are enough to
    /// expect both. The range 0 to 1 without 0 leaves nothing to return, so the call must throw
    /// instead of searching for ever.
    /// </summary>
    [Fact]
    public void Random_number_except_never_returns_the_excluded_value()
    {
        using var rig = new Rig();
        var spawner = rig.Spawn(kinds: []);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(spawner.randomNumberExcept(0, 3, 1));
        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => spawner.randomNumberExcept(0, 1, 0));
    }

    /// <summary>
    /// The first spawner remains the shared instance. The second loses its component but keeps its
    /// entity, and the single clone after one interval shows that it did not tick alongside the
    /// first.
    /// </summary>
    [Fact]
    public void A_second_spawner_removes_its_component_and_spawns_nothing()
    {
        using var rig = new Rig();
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Parrot");
        var first = rig.Spawn(interval: 1f, kinds: parrot);
        var second = rig.Spawn(interval: 1f, kinds: parrot);
        rig.World.Seconds(1.05f);
        Assert.Same(first, EnemySpawner.instance);
        Assert.False(second.Exists());
        Assert.True(second.Entity.Exists());
        Assert.Equal(1, rig.Alive("Parrot"));
    }
}
