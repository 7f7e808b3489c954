/*
 * Checks the shield, explosion and extra-cannon pickups, and the rule, shared with the freeze,
 * that the craft alone sets a pickup off. Rig builds a craft with PlayerStats and a hidden shield;
 * Add puts the chosen pickup component on an entity and gives it the rig's sound and a fresh
 * "Burst" effect. Dropping that entity on the craft and running a frame makes the catch. Tests
 * then count plays of the sound and live copies of the effect, next to the pickup's own result.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Pickups;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PickupPowerUpTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Craft, Shield;
        public readonly PlayerStats Stats;
        public readonly SoundClip Sound = PickupRig.Sound("pickup");

        public Rig()
        {
            World.Camera();
            Craft = PickupRig.Craft(World, new Vector3(-6, 0, 0));
            Shield = World.Entity("Shield", parent: Craft);
            // Starts hidden, so an active shield later can be put down to the pickup.
            Shield.SetActive(false);
            Stats = Craft.AddComponent<PlayerStats>(s =>
            {
                s.shield = Shield;
                // The shield test counts its seconds from this value.
                s.shieldTime = 8f;
                s.player = Craft;
            });
        }

        public Entity Drop(Vector3 at, string name = "Pickup") => PickupRig.Pickup(World, at, name);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// These strings select a case in Add. A new kind needs a case there too, because any unknown
    /// string falls to the default and becomes a Freeze.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "shield", "explosion", "freeze" };

    private static Entity Add(Rig rig, string kind, Entity pickup)
    {
        // Made anew per call under the same name; the tests look for live copies by that name.
        var burst = PickupRig.Effect(rig.World, "Burst");
        switch (kind)
        {
            case "shield":
                pickup.AddComponent<ShieldBall>(p => { p.pickupSound = rig.Sound; p.explosionVFX = burst; });
                break;
            case "explosion":
                pickup.AddComponent<ExplosionBall>(p => { p.pickupSound = rig.Sound; p.explosionVFX = burst; });
                break;
            default:
                pickup.AddComponent<Freeze>(p => { p.pickupSound = rig.Sound; p.freezeVFX = burst; });
                break;
        }
        return pickup;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_the_craft_uses_a_pickup(string kind)
    {
        using var rig = new Rig();
        var enemy = PickupRig.Enemy(rig.World, new Vector3(3, 0, 0));
        var shot = rig.World.Entity("Shot", new Vector3(3, 2, 0));
        shot.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f); // meets everything
        // Opened to every layer so that the enemy can meet the pickup. Otherwise the layers alone
        // could keep them apart, and the pickup's own check for the craft would not be tested.
        enemy.GetComponent<CircleCollider2D>()!.Mask = uint.MaxValue;
        var atEnemy = Add(rig, kind, rig.Drop(new Vector3(3, 0, 0)));
        var atShot = Add(rig, kind, rig.Drop(new Vector3(3, 2, 0)));
        rig.World.Frames(2);

        Assert.Equal(0, rig.World.Engine.Audio.CountPlays(rig.Sound));
        Assert.All(new[] { atEnemy, atShot }, p => Assert.True(p.GetComponent<SpriteRenderer>()!.Enabled && !p.IsDestroyed));
        Assert.False(enemy.IsDestroyed);

        // The pickup the enemy touched is moved to the craft, which shows that the earlier contact
        // did not use it up or break it.
        atEnemy.Position = rig.Craft.Position;
        rig.World.Frames(1);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Sound));
        Assert.Single(PickupRig.Clones(rig.World, "Burst"));
        // Shield and explosion pickups are destroyed at the catch, while a freeze is only hidden,
        // since its clock still has to run.
        Assert.True(atEnemy.IsDestroyed || !atEnemy.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void The_shield_pickup_shields_the_craft_and_a_second_one_does_not_extend_the_first()
    {
        using var rig = new Rig();
        Add(rig, "shield", rig.Drop(rig.Craft.Position));
        rig.World.Frames(1);
        Assert.True(rig.Stats.getHasShieldOn());
        Assert.True(rig.Shield.ActiveSelf);

        rig.World.Seconds(5f);
        var second = Add(rig, "shield", rig.Drop(rig.Craft.Position));
        rig.World.Frames(1);
        Assert.True(second.IsDestroyed);

        // 5 s and 3.1 s pass the 8 s of the first shield. Had the second pickup restarted the
        // time, the shield would last until about 13 s.
        rig.World.Seconds(3.1f); // 8 s after the first
        Assert.False(rig.Stats.getHasShieldOn());
    }

    [Fact]
    public void The_explosion_pickup_blows_up_every_enemy_of_every_kind_without_score()
    {
        using var rig = new Rig();
        // Three enemies that an ordinary hit might treat differently: a plain parrot, one with 900
        // hp that also gets Armored, and one tagged as a fluff ball.
        var enemies = new[]
        {
            PickupRig.Parrot(rig.World, new Vector3(4, 2, 0)),
            PickupRig.Enemy(rig.World, new Vector3(6, -2, 0), hp: 900f),
            PickupRig.Enemy(rig.World, new Vector3(7, 0, 0)),
        };
        enemies[2].Entity.Tag = EnemyTags.FluffBall;
        enemies[1].Entity.AddComponent<Armored>();
        // The spawner's count is set by hand to the parrot and the armoured enemy. Two deaths
        // bring it to 0; counting the fluff ball's death as well would give -1.
        EnemySpawner.count = 2;
        // A value other than 0 shows both an added score and a reset.
        ScoreManager.currentScore = 7;
        rig.World.Frames(1);

        Add(rig, "explosion", rig.Drop(rig.Craft.Position));
        rig.World.Frames(1);

        Assert.All(enemies, e => Assert.True(e.IsDestroyed));
        Assert.Equal(0, EnemySpawner.count); // the fluff ball was never counted
        Assert.Equal(7, ScoreManager.currentScore);
    }

    [Fact]
    public void The_explosion_pickup_with_no_enemy_on_screen_only_sounds_and_shows_its_effect()
    {
        using var rig = new Rig();
        // With nothing to destroy, the count must stay at 0 and not drop below it.
        EnemySpawner.count = 0;
        var pickup = Add(rig, "explosion", rig.Drop(rig.Craft.Position));
        rig.World.Frames(1);

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Sound));
        Assert.Single(PickupRig.Clones(rig.World, "Burst"));
        Assert.Equal(0, EnemySpawner.count);
        rig.World.Seconds(3.1f);
        Assert.Empty(PickupRig.Clones(rig.World, "Burst"));
    }

    [Theory]
    [InlineData(1, 2, new[] { false, true, true })]
    [InlineData(2, 3, new[] { true, true, true })]
    [InlineData(3, 3, new[] { true, true, true })] // used up all the same, with its sound and effect
    public void The_extra_cannon_adds_one_cannon_up_to_three(int before, int after, bool[] tipsInUse)
    {
        using var rig = new Rig();
        rig.Stats.numberOfWeapons = before;
        // The starting tips match the starting count: one uses tip 0, two use tips 1 and 2, three
        // use them all. Going from one to two therefore has to switch tip 0 off as well as the
        // other two on.
        var tips = Enumerable.Range(0, 3)
            .Select(i => rig.World.Entity("Tip" + i, parent: rig.Craft).AddComponent<CannonTip>(t => t.isUsed = before switch
            {
                1 => i == 0,
                2 => i > 0,
                _ => true,
            }))
            .ToArray();
        rig.Craft.AddComponent<PlayerFire>(f =>
        {
            f.cannonTips = tips;
            f.ps = rig.Stats;
        });
        var burst = PickupRig.Effect(rig.World, "Burst");
        rig.World.Frames(1);
        var pickup = rig.Drop(rig.Craft.Position);
        pickup.AddComponent<PlusOne>(p =>
        {
            p.powerUpSFX = rig.Sound;
            p.powerUpVFX = burst;
        });

        rig.World.Frames(1);

        Assert.Equal(after, rig.Stats.getNumberOfWeapons());
        Assert.Equal(tipsInUse, tips.Select(t => t.getIsUsed()).ToArray());
        Assert.True(pickup.IsDestroyed);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Sound));
        Assert.Single(PickupRig.Clones(rig.World, "Burst"));
        // Catches a problem that the engine logs instead of throwing, which the checks above could
        // miss.
        Assert.Empty(rig.World.Log.Errors);
    }
}
