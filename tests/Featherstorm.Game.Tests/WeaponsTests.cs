/*
 * Checks the weapon catalogue, the shots fired from it and how they fly. Most tests build a
 * WeaponRig, whose BulletContainer fills class-wide state: the list of records, the selected one
 * and its countdown. The tests read that state through BulletContainer itself, so the rig or world
 * must be created first. Components do their work as frames run, which is why a test spawns or
 * changes something, runs frames and only then asserts.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class WeaponsTests
{
    [Fact]
    public void The_catalogue_builds_three_records_and_starts_on_a_ready_cannon_ball()
    {
        // The setup callback runs after the rig has filled in its own templates and sounds, so the
        // two values set here differ from the defaults and must come back out of the laser's
        // record.
        using var rig = new WeaponRig(c =>
        {
            c.timeInSecondsTilNextLaser = 0.1f;
            c.laserDamage = 7f;
        });
        Assert.Equal(new[] { "CannonBall", "Laser", "Ray" }, BulletContainer.projectiles.Select(p => p.getName()));
        Assert.Equal(new[] { BulletContainer.cannonBall, BulletContainer.laser, BulletContainer.rayBeam }, BulletContainer.projectiles);
        Assert.Same(BulletContainer.cannonBall, BulletContainer.currentBullet);
        Assert.Equal(0.1f, BulletContainer.laser!.getTime());
        Assert.Equal(7f, BulletContainer.laser.getDamage());
        Assert.Same(rig.LaserTemplate, BulletContainer.laser.getPrefab());
        Assert.Same(rig.LaserSound, BulletContainer.laser.getShootSFX());
        Assert.Equal("Projectiles", BulletContainer.laser.Entity.Name);
        // Only the icon of the selected kind, the cannon ball, is active after the build.
        Assert.Equal(new[] { true, false, false }, rig.Icons.Select(i => i.ActiveSelf));
        // Ready at once: the first frame's countdown has already taken the weapon below zero.
        Assert.True(BulletContainer.currentBulletTime <= 0f);
    }

    [Theory]
    [InlineData("CannonBall", WeaponTuning.CannonBallCooldown)]
    [InlineData("Laser", WeaponTuning.LaserCooldown)]
    [InlineData("Ray", WeaponTuning.RayCooldown)]
    public void With_the_default_values_a_shot_sets_the_kinds_cooldown(string kind, float cooldown)
    {
        using var rig = new WeaponRig();
        BulletContainer.setCurrentProjectile(BulletContainer.projectiles.Single(p => p.getName() == kind));
        Assert.Equal(cooldown, BulletContainer.currentBulletTime);
        // Puts the countdown below zero first, so the restart has to write the cooldown itself and
        // cannot pass on the value left by the selection.
        BulletContainer.currentBulletTime = -1f;
        rig.Container.restartCurrentProjectileTime();
        Assert.Equal(cooldown, BulletContainer.currentBulletTime);
    }

    [Fact]
    public void The_countdown_falls_every_frame_without_a_floor()
    {
        using var rig = new WeaponRig();
        var before = BulletContainer.currentBulletTime;
        rig.World.Frames(600);
        // 600 frames take 10 seconds off, a sixtieth of a second each; the tolerance allows for
        // rounding summed over the frames.
        Assert.Equal(before - 10f, BulletContainer.currentBulletTime, 0.01f);
        rig.Fire.fire();
        // However far below zero the countdown is, one call fires one shot from the single tip in
        // use; the waiting time does not add up to more shots.
        Assert.Single(rig.Shots("CannonBall"));
    }

    [Fact]
    public void Icons_follow_the_selected_kinds_template_tag()
    {
        using var rig = new WeaponRig();
        var twin = rig.World.Entity("Second laser icon");
        twin.Tag = "Laser";
        var stray = rig.World.Entity("Stray icon");
        stray.Tag = "Bomb";
        // The order is cannon ball, laser, ray, second laser, stray. With the laser selected, both
        // icons tagged Laser must be on, and the one whose tag names no kind must be off.
        rig.Container.icons = [.. rig.Icons, twin, stray];
        BulletContainer.setCurrentProjectile(BulletContainer.laser);
        rig.Container.showIcon();
        Assert.Equal(new[] { false, true, false, true, false }, rig.Container.icons.Select(i => i.ActiveSelf));
    }

    /// <summary>
    /// The lower-case row shows that the tag is matched with its case. A tag without a record
    /// leaves the damage at 0 and the hit effect null.
    /// </summary>
    [Theory]
    [InlineData("Laser", WeaponTuning.LaserDamage, true)]
    [InlineData("laser", 0f, false)]
    [InlineData("Bomb", 0f, false)]
    public void A_fired_projectile_fills_itself_from_the_record_named_by_its_tag(string tag, float damage, bool hasHitEffect)
    {
        var hit = default(Entity);
        // The hit template can only be made by the rig's engine, which does not exist before the
        // rig is built, so it is created inside the setup and kept for the assertion.
        using var rig = new WeaponRig(c => c.hitLaserVFX = hit = c.Engine.CreateTemplate("LaserHit"));
        var template = WeaponRig.ShotTemplate(rig.World.Engine, tag, 10f);
        var shot = rig.World.Engine.Instantiate(template, Vector3.Zero).GetComponent<Projectile>()!;
        // The projectile has read its record by the end of its first frame.
        rig.World.Frames(1);
        Assert.Equal(damage, shot.getDamage());
        Assert.Equal(hasHitEffect ? hit : null, shot.getHitVFX());
        Assert.Null(shot.getName());
    }

    [Fact]
    public void The_registry_keeps_every_build_readable_and_the_latest_build_wins()
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        var ray = WeaponRig.ShotTemplate(engine, "Ray", 11f);
        var rayDamage = 3f;
        // The callback runs at each load of scene 1 and captures the variable rayDamage, not its
        // value: the first load builds a ray with damage 3, the second one with 9.
        engine.RegisterScene(1, "Game", e => e.CreateEntity("Catalogue").AddComponent<BulletContainer>(c =>
        {
            c.rayPrefab = ray;
            c.rayDamage = rayDamage;
        }));
        engine.LoadSceneNow(1);
        world.Frames(1);
        var firstRay = BulletContainer.rayBeam!;
        rayDamage = 9f;
        engine.LoadSceneNow(1);
        world.Frames(1);

        // Two builds of three records each. The count also relies on the list being empty when
        // this test's world starts.
        Assert.Equal(6, BulletContainer.projectiles.Count);
        Assert.Equal(new[] { "CannonBall", "Laser", "Ray", "CannonBall", "Laser", "Ray" },
            BulletContainer.projectiles.Select(p => p.getName()));
        // The first scene's record outlived its entity and still reads its values.
        Assert.False(firstRay.Entity.Exists());
        Assert.Equal(3f, firstRay.getDamage());
        Assert.Same(ray, firstRay.getPrefab());

        // Two records are now named Ray, with damage 3 and 9; a new shot must find the later one.
        var shot = engine.Instantiate(ray, Vector3.Zero).GetComponent<Projectile>()!;
        world.Frames(1);
        Assert.Equal(9f, shot.getDamage());
    }

    /// <summary>
    /// The two upper rows show that the climb is the same at speed 5 and 10. Under a holder with
    /// none of the cannon tags the shot stays still.
    /// </summary>
    [Theory]
    [InlineData("UpperCannon", 5f, 5f, WeaponTuning.ShotSlant)]
    [InlineData("UpperCannon", 10f, 10f, WeaponTuning.ShotSlant)]
    [InlineData("MiddleCannon", 8f, 8f, 0f)]
    [InlineData("LowerCannon", 16f, 16f, -WeaponTuning.ShotSlant)]
    [InlineData("Untagged", 8f, 0f, 0f)]
    public void A_projectile_flies_right_and_climbs_or_sinks_by_its_holders_tag(string holderTag, float speed, float vx, float vy)
    {
        using var world = new TestWorld();
        var holder = world.Entity("Holder");
        holder.Tag = holderTag;
        var shot = world.Engine.Instantiate(WeaponRig.ShotTemplate(world.Engine, "Laser", speed), Vector3.Zero);
        // The parent is set before the first frame, because the velocity read after that frame
        // depends on the holder's tag.
        shot.SetParent(holder);
        world.Frames(1);
        Assert.Equal(new Vector2(vx, vy), shot.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void A_ray_flies_on_through_its_pass_through_counts_and_is_gone_in_the_frame_of_the_next()
    {
        using var world = new TestWorld();
        var ray = world.Entity("Ray").AddComponent<Ray>();
        // Exactly the allowed number of hits leaves the ray alive, even after 30 more frames; one
        // hit beyond it removes the ray within a single frame.
        for (var i = 0; i < WeaponTuning.RayPassThrough; i++) ray.plusHit();
        world.Frames(30);
        Assert.True(ray.Entity.Exists());
        ray.plusHit();
        world.Frames(1);
        Assert.False(ray.Entity.Exists());
    }

    [Fact]
    public void Fired_shots_fly_from_the_craft_towards_the_right_edge()
    {
        using var rig = new WeaponRig();
        rig.SetWeapons(3);
        rig.Fire.fire();
        rig.World.Seconds(0.5f);
        var shots = rig.Shots("CannonBall");
        Assert.Equal(3, shots.Count);
        // A tip sits 0.4 + 0.5 = 0.9 right of the craft, so a shot starts at x = -4.1. At speed 8
        // it covers 4 units in half a second and ends near -0.1, inside the range from -0.2 to 0.
        Assert.All(shots, s => Assert.InRange(s.Position.X, -5f + 0.9f + 3.9f, -5f + 0.9f + 4.1f));
        // A shot stays a child of its holder, so the parent's tag tells which tip fired it. Two
        // shots from one holder would make ToDictionary throw.
        var byHolder = shots.ToDictionary(s => s.Parent!.Tag, s => s.Position.Y);
        // The outer holders start 0.3 above and below the middle, so each shot must move at least
        // another 0.3 outwards in half a second.
        Assert.True(byHolder["UpperCannon"] > 0.3f + 0.3f);
        Assert.True(byHolder["LowerCannon"] < -0.3f - 0.3f);
    }
}
