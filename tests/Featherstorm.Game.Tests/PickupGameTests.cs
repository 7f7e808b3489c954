/*
 * Lets pickups touch the craft in a full game scene and checks what changes, then checks the
 * templates and their fall. A test clones a template onto the craft or lets the scene drop one,
 * and runs frames so that physics and the pickup's own components act. The current bullet and its
 * cooldown are static in BulletContainer, shared by the eggs, the firing code and these tests. The
 * shape checks on the templates guard the tags, components and layers that the catching tests
 * depend on.
 */
using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Pickups;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Pickups in the real game scene: the craft, its cannons, the HUD and the templates as shipped.</summary>
public class PickupGameTests
{
    /// <summary>
    /// The clone starts on top of the craft, so the two areas overlap at once, but the catch waits
    /// for a frame: callers must step the world before they check.
    /// </summary>
    private static Entity DropOnCraft(GameSceneRun run, Entity template) => run.Engine.Instantiate(template, run.Scene.Player.Position);

    [Fact]
    public void A_laser_egg_caught_while_a_cannon_ball_cools_down_changes_weapon_cannon_and_hud_at_once()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        var art = scene.Content.Art;
        // Empties the record of plays, so that the count at the end covers just this shot and this
        // catch.
        run.Engine.Audio.ClearHistory();
        scene.PlayerFire.fire();
        Assert.Equal("CannonBall", BulletContainer.currentBullet!.name);
        // The precondition of the test: the shot has left a cooldown running, which the egg must
        // then cut short.
        Assert.True(BulletContainer.currentBulletTime > 0f);
        var egg = DropOnCraft(run, scene.Content.WeaponEggTemplates.Single(t => t.CompareTag("Laser")));

        run.World.Frames(1);

        Assert.Equal("Laser", BulletContainer.currentBullet!.name);
        Assert.True(BulletContainer.currentBulletTime <= 0f);
        Assert.Equal("FIRE", scene.PlayerFire.fireButtonText!.Text);
        Assert.True(egg.IsDestroyed);
        // Comparing each icon's tag with its visibility checks both sides: the laser icon is shown
        // and the others are hidden.
        Assert.All(scene.WeaponIcons, i => Assert.Equal(i.CompareTag("Laser"), i.ActiveSelf));
        // Every cannon takes the laser look; only the one in use (the middle) shows the sparkle behind its muzzle.
        Assert.All(scene.CannonMounts, h => Assert.Equal(art.LaserCannon, h.GetComponent<SpriteRenderer>()!.Sprite));
        var tip = scene.CannonTips[0].Entity;
        // Assert.Single hands back the one child, so this also fails if a second sparkle is left
        // on the tip.
        var sparkle = Assert.Single(tip.Children);
        Assert.Equal(new Vector2(tip.Position.X - 0.2f, tip.Position.Y), sparkle.Position2D);
        Assert.All(scene.CannonTips.Skip(1), t => Assert.Empty(t.Entity.Children));
        Assert.Equal(1, run.Engine.Audio.CountPlays(scene.Content.Sounds.WeaponChange));
    }

    [Fact]
    public void Extra_cannons_take_the_craft_from_one_to_two_to_three_firing_tips()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        int Fired()
        {
            // Clears the cooldown left by the previous volley, so that it cannot hold this one
            // back.
            BulletContainer.currentBulletTime = 0f;
            // Counts the difference because earlier shots may still be in flight; no frame runs
            // between the two counts, so none of them can leave meanwhile.
            var before = run.Shots().Count;
            scene.PlayerFire.fire();
            return run.Shots().Count - before;
        }
        Assert.Equal(1, Fired());

        // The flags follow the order of CannonMounts: with two cannons the first mount is hidden
        // and the other two show, with three they are all drawn. The steps build on each other, as
        // each catch adds one cannon to the last count.
        foreach (var (count, shown) in new[] { (2, new[] { false, true, true }), (3, new[] { true, true, true }) })
        {
            DropOnCraft(run, scene.Content.ExtraCannonTemplate);
            run.World.Frames(2);
            Assert.Equal(count, scene.PlayerStats.getNumberOfWeapons());
            Assert.Equal(shown, scene.CannonMounts.Select(h => h.GetComponent<SpriteRenderer>()!.Enabled).ToArray());
            Assert.Equal(count, Fired());
        }
    }

    [Fact]
    public void The_shipped_pickups_carry_what_the_code_looks_for()
    {
        using var run = new GameSceneRun();
        var content = run.Scene.Content;
        // The order is part of the check: the sway test below takes its egg by index 1.
        Assert.Equal(["CannonBall", "Laser", "Ray"], content.WeaponEggTemplates.Select(t => t.Tag));
        Assert.All(content.WeaponEggTemplates, t => Assert.NotNull(t.GetComponent<BulletChange>()));
        Assert.NotNull(content.FreezeTemplate.GetComponent<Freeze>());
        Assert.NotNull(content.ShieldPickupTemplate.GetComponent<ShieldBall>());
        Assert.NotNull(content.ExplosionPickupTemplate.GetComponent<ExplosionBall>());
        Assert.NotNull(content.ExtraCannonTemplate.GetComponent<PlusOne>());
        Assert.InRange(content.FreezeTemplate.GetComponent<Freeze>()!.freezeTime, 0.5f, 9.5f); // below the hidden pickup's 10 s

        foreach (var t in content.WeaponEggTemplates.Concat(content.PowerUpTemplates).Append(content.ExtraCannonTemplate))
        {
            var area = Assert.Single(t.GetComponents<Collider2D>());
            Assert.True(area.IsTrigger);
            // Layer and mask are compared as a pair, since a pickup needs both to meet the craft.
            Assert.Equal((Layers.Pickup, Layers.PickupMask), (area.Layer, area.Mask));
            var body = t.GetComponent<Rigidbody2D>()!;
            // Above zero, so that the pickup sinks at all, and low enough that it does not plunge.
            Assert.InRange(body.GravityScale, 0.01f, 0.5f);
            Assert.NotNull(t.GetComponent<PickupSway>());
            Assert.NotNull(t.GetComponent<DropCleanup>());
        }

        var scene = run.Scene;
        Assert.True(scene.EggDrops.spawnEggs && scene.EggDrops.spawnNearPlayer);
        Assert.False(scene.PowerUpDrops.spawnEggs);
        Assert.All(new Component[] { scene.EggDrops, scene.PowerUpDrops, scene.ExtraCannonDrops },
            s => Assert.InRange(s.Entity.Position.Y, 5.5f, 7f)); // above the top edge
        // Compares in order too: the Cannon components on the craft must list their mounts in the
        // same sequence as the scene does.
        Assert.Equal(scene.CannonMounts, scene.Player.GetComponents<Cannon>().Select(c => c.cannon));
    }

    [Fact]
    public void A_new_player_sees_a_weapon_egg_fall_in_the_first_minute()
    {
        using var run = new GameSceneRun();
        // Clones carry the name of their template, so names are enough to recognise an egg among
        // the scene roots.
        var eggs = run.Scene.Content.WeaponEggTemplates.Select(t => t.Name).ToHashSet();
        var seen = false;
        // Looks once a second and stops at the first egg. An egg needs several seconds to fall
        // through the view, so a look each second does not miss it.
        for (var s = 0; s < 60 && !seen; s++)
        {
            run.World.Seconds(1f);
            seen = run.Engine.Roots.Any(r => eggs.Contains(r.Name) && !r.IsDestroyed);
        }
        Assert.True(seen);
    }

    [Fact]
    public void A_shipped_pickup_sinks_slowly_and_sways_within_its_width()
    {
        using var run = new GameSceneRun();
        var start = new Vector3(2, PickupTuning.DropHeight, 0);
        var egg = run.Engine.Instantiate(run.Scene.Content.WeaponEggTemplates[1], start);
        var xs = new List<float>();
        // 180 frames are three seconds, with the sideways position noted after each one.
        for (var i = 0; i < 180; i++)
        {
            run.World.Frames(1);
            xs.Add(egg.Position.X);
        }

        // Y points up, so start minus end is positive for a fall; at 1.5 units a second, three
        // seconds give at most about 4.5, inside the range below.
        var fell = start.Y - egg.Position.Y;
        Assert.InRange(fell, 2f, 6f); // about 1.5 units a second once settled: seconds to reach it, not a plunge
        Assert.All(xs, x => Assert.InRange(x, start.X - PickupTuning.SwayWidth - 0.05f, start.X + PickupTuning.SwayWidth + 0.05f));
        // The full swing from left to right can reach twice SwayWidth; asking for more than one
        // width rules out an egg that drops straight or barely moves.
        Assert.True(xs.Max() - xs.Min() > PickupTuning.SwayWidth, "it rocks from side to side");
    }
}
