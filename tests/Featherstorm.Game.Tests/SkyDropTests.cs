/*
 * Tests two timed droppers in simulated time: PlusOneSpawner, which offers extra cannons, and
 * SpawnFromSky, which drops a random template. A test makes templates through the Rig, sets the
 * score or the weapon in use, adds a spawner and lets seconds pass. It then counts the clones by
 * template name; earlier drops stay in the world, so the counts add up over the run. Score and
 * current weapon are static (ScoreManager, BulletContainer), so they reach the spawners without
 * passing through the Rig.
 */
using System.Numerics;
using Featherstorm.Game.Pickups;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SkyDropTests
{
    private const float DropY = 6f;

    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Craft;
        public readonly PlayerStats Stats;

        public Rig(float craftX = 0f)
        {
            // The craft sits at y = -3, well below DropY, so a drop's height can only have come
            // from the spawner.
            Craft = PickupRig.Craft(World, new Vector3(craftX, -3, 0));
            Stats = Craft.AddComponent<PlayerStats>();
        }

        /// <summary>
        /// The name is what Drops searches for; the tag is what egg mode compares with the weapon
        /// in use.
        /// </summary>
        public Entity Template(string name, string tag = Entity.DefaultTag)
        {
            var t = World.Engine.CreateTemplate(name);
            t.Tag = tag;
            return t;
        }

        public SpawnFromSky Sky(Action<SpawnFromSky> setup)
        {
            var spawner = World.Entity("Sky", new Vector3(0, DropY, 0));
            return spawner.AddComponent<SpawnFromSky>(s =>
            {
                // Equal bounds turn the random wait into a fixed second, so the number of drops
                // equals the whole seconds run. The test's own setup comes last and can override
                // this.
                s.minDuration = s.maxDuration = 1f;
                s.player = Craft;
                setup(s);
            });
        }

        public PlusOneSpawner PlusOne(Entity powerUp) =>
            World.Entity("PlusOneSky", new Vector3(0, DropY, 0)).AddComponent<PlusOneSpawner>(s =>
            {
                s.powerUp = powerUp;
                s.ps = Stats;
                s.timeTilFirstPowerUp = 10f;
                s.timeTilSecondPowerUp = 20f;
                s.scoreRequirement = 40f;
            });

        public List<Entity> Drops(string name) => PickupRig.Clones(World, name);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A score of 40 only equals the requirement and is refused, while 41 passes; at three cannons
    /// even a score of 100 brings nothing.
    /// </summary>
    [Theory]
    [InlineData(40, 1, 0)]
    [InlineData(41, 1, 1)]
    [InlineData(41, 2, 1)]
    [InlineData(100, 3, 0)]
    public void An_extra_cannon_falls_only_above_the_score_requirement_and_below_three_cannons(int score, int cannons, int drops)
    {
        using var rig = new Rig(craftX: -2.5f);
        rig.Stats.numberOfWeapons = cannons;
        ScoreManager.currentScore = score;
        var spawner = rig.PlusOne(rig.Template("PlusOne"));
        Assert.Equal(40f, spawner.scoreRequirement);

        // Stopping at 9.9 s and then at 10.1 s brackets the first wait of 10 s.
        rig.World.Seconds(9.9f);
        Assert.Empty(rig.Drops("PlusOne"));
        rig.World.Seconds(0.2f);

        var dropped = rig.Drops("PlusOne");
        Assert.Equal(drops, dropped.Count);
        Assert.All(dropped, d => Assert.Equal(new Vector3(-2.5f, DropY, 0), d.Position)); // straight above the craft
        // The wait moves on to the second value only when a cannon has fallen; a missed chance
        // keeps the first.
        Assert.Equal(drops == 1 ? 20f : 10f, spawner.time);
    }

    [Fact]
    public void Extra_cannon_chances_come_at_the_first_wait_until_one_falls_and_then_at_the_second()
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 10;
        rig.PlusOne(rig.Template("PlusOne"));
        rig.World.Seconds(10.1f);
        Assert.Empty(rig.Drops("PlusOne"));

        ScoreManager.currentScore = 41;
        rig.World.Seconds(10f); // the next chance, 20 s in
        Assert.Single(rig.Drops("PlusOne"));
        // Now 39.9 s in, just short of the second drop due at 40 s.
        rig.World.Seconds(19.8f);
        Assert.Single(rig.Drops("PlusOne")); // the one on screen does not hold the next one back...
        rig.World.Seconds(0.2f);
        Assert.Equal(2, rig.Drops("PlusOne").Count); // ...which comes 20 s after the first
    }

    /// <summary>
    /// The band is the craft's x plus and minus 4, cut to the view of -8 to 8: at 7 it would be 3
    /// to 11 and ends at 8, at -10 it would be -14 to -6 and starts at -8.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 8f)]
    [InlineData(-10f, -8f, -6f)]
    [InlineData(0f, -4f, 4f)]
    public void A_near_the_craft_drop_lands_within_four_units_of_it_inside_the_view(float craftX, float low, float high)
    {
        using var rig = new Rig(craftX);
        var sky = rig.Sky(s =>
        {
            s.objects = [rig.Template("Egg")];
            s.spawnNearPlayer = true;
        });

        // The extra tenth of a second makes sure the 200th one-second wait has ended, without
        // reaching the next.
        rig.World.Seconds(200.1f);

        // Near-the-craft mode writes its narrowed band into minX and maxX, so they are read after
        // the run.
        Assert.Equal(low, sky.minX);
        Assert.Equal(high, sky.maxX);
        var xs = rig.Drops("Egg").Select(d => d.Position.X).ToList();
        Assert.Equal(200, xs.Count);
        Assert.All(rig.Drops("Egg"), d => Assert.Equal(DropY, d.Position.Y));
        Assert.All(xs, x => Assert.InRange(x, low, high));
        Assert.True(xs.Min() < low + 0.5f && xs.Max() > high - 0.5f, "spread over the whole band");
    }

    [Fact]
    public void A_band_drop_spreads_over_its_band_and_each_template_comes_up()
    {
        // The craft stands off centre to show that a plain band drop ignores it.
        using var rig = new Rig(craftX: 7f);
        var sky = rig.Sky(s => s.objects = [rig.Template("Freeze"), rig.Template("Shield"), rig.Template("Boom")]);
        Assert.Equal((-8f, 8f), (sky.minX, sky.maxX));

        rig.World.Seconds(300.1f);

        var drops = new[] { "Freeze", "Shield", "Boom" }.SelectMany(rig.Drops).ToList();
        Assert.Equal(300, drops.Count);
        // An even pick gives about 100 of each in 300 drops; the wide range leaves room for
        // chance.
        Assert.All(new[] { "Freeze", "Shield", "Boom" }, n => Assert.InRange(rig.Drops(n).Count, 70, 130));
        var xs = drops.Select(d => d.Position.X).ToList();
        Assert.All(xs, x => Assert.InRange(x, -8f, 8f));
        Assert.True(xs.Min() < -7f && xs.Max() > 7f);
        Assert.Equal((-8f, 8f), (sky.minX, sky.maxX));
    }

    [Fact]
    public void The_score_gate_is_tested_before_the_wait()
    {
        using var rig = new Rig();
        var sky = rig.Sky(s =>
        {
            s.objects = [rig.Template("Egg")];
            s.scoreToSpawn = 10f;
            s.minDuration = s.maxDuration = 2f;
        });
        // With 9 points the gate stays shut for 5 s, longer than the 2 s wait. If the wait ran
        // first, a drop would follow soon after the score reached 10.
        ScoreManager.currentScore = 9;
        rig.World.Seconds(5f);
        Assert.Empty(rig.Drops("Egg"));

        ScoreManager.currentScore = 10;
        rig.World.Seconds(1.9f);
        Assert.Empty(rig.Drops("Egg")); // the gate opened the wait; the drop comes at its end
        rig.World.Seconds(0.2f);
        Assert.Single(rig.Drops("Egg"));

        ScoreManager.currentScore = 0; // the next wait began at the drop, with the gate still open
        // The wait already running ends about 4 s after the gate opened, well inside these 5 s.
        rig.World.Seconds(5f);
        Assert.Equal(2, rig.Drops("Egg").Count); // it still ends in a drop, and no wait begins after it
        rig.World.Seconds(5f);
        Assert.Equal(2, rig.Drops("Egg").Count);
    }

    /// <summary>Selects the weapon whose template carries <paramref name="tag"/>, as the catalogue does.</summary>
    private static void InUse(Rig rig, string tag) =>
        BulletContainer.currentBullet = Projectile.newProjectile(rig.World.Engine, 0f, 1f, null, rig.Template(tag + "Shot", tag), null, null, tag);

    [Fact]
    public void Egg_mode_never_drops_the_egg_of_the_weapon_in_use()
    {
        using var rig = new Rig();
        InUse(rig, "Laser");
        rig.Sky(s =>
        {
            s.objects = [rig.Template("CannonBallEgg", "CannonBall"), rig.Template("LaserEgg", "Laser"), rig.Template("RayEgg", "Ray")];
            s.spawnEggs = true;
        });

        rig.World.Seconds(300.1f);

        Assert.Empty(rig.Drops("LaserEgg"));
        // All 300 waits end in a drop, so the egg in use is left out before the pick. Skipping it
        // after the pick would lose about a third of the drops.
        Assert.Equal(300, rig.Drops("CannonBallEgg").Count + rig.Drops("RayEgg").Count);
        Assert.InRange(rig.Drops("RayEgg").Count, 120, 180); // one half each
    }

    [Fact]
    public void Egg_mode_with_only_the_egg_in_use_skips_its_drops_and_says_so_once()
    {
        using var rig = new Rig();
        InUse(rig, "Laser");
        rig.Sky(s =>
        {
            s.objects = [rig.Template("LaserEgg", "Laser"), rig.Template("OtherLaserEgg", "Laser")];
            s.spawnEggs = true;
        });

        // Five waits end in this time and all five are skipped, yet the log may hold the message
        // only once.
        rig.World.Seconds(5.1f);

        Assert.Empty(rig.Drops("LaserEgg"));
        Assert.Empty(rig.Drops("OtherLaserEgg"));
        Assert.Single(rig.World.Log.Infos, l => l.Contains("egg drop skipped", StringComparison.Ordinal));

        InUse(rig, "CannonBall"); // another weapon: the eggs fall again
        rig.World.Seconds(1f);
        // The sixth wait ends at 6 s and brings one egg, so skipped drops do not stop the spawner.
        // Either egg may be picked, hence the joined lists.
        Assert.Single(rig.Drops("LaserEgg").Concat(rig.Drops("OtherLaserEgg")));
    }
}
