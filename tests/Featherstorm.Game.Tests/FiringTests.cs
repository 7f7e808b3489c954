/*
 * Checks firing in two settings: on a small weapon rig, where cooldowns, tips and the selected
 * kind are set by hand, and in the built game scene, driven by key presses, the pointer and enemy
 * contact. Both go through PlayerFire, which clones a shot under the holder of a tip in use, plays
 * the sound and restarts the cooldown. That cooldown and the selected projectile are static in
 * BulletContainer, so a test sets them after its world or rig exists. Time moves only when a test
 * steps frames, at 60 to the second, so values read straight after fire() are exact.
 */
using System.Globalization;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class FiringTests
{
    /// <summary>
    /// The number is turned to text first and then cut, not rounded to one decimal: 1.98 gives
    /// "1.9" and 0.00005, written 5E-05, gives "5E-". The text itself holds about seven significant
    /// digits, which is why 0.29999998 reads "0.3" and not "0.2". The decimal mark follows the
    /// current culture; zero and below read FIRE.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0f, "FIRE")]
    [InlineData("en-US", -3600f, "FIRE")]
    [InlineData("en-US", 2f, "2")]
    [InlineData("en-US", 1.98f, "1.9")]
    [InlineData("en-US", 0.5f, "0.5")]
    [InlineData("en-US", 0.04f, "0.0")]
    [InlineData("en-US", 12.5f, "12.")]
    [InlineData("en-US", 0.00005f, "5E-")]
    [InlineData("en-US", 0.29999998f, "0.3")]
    [InlineData("en-US", 1.9999999f, "2")]
    [InlineData("de-DE", 1.98f, "1,9")]
    [InlineData("de-DE", 12.5f, "12,")]
    [InlineData("de-DE", 0f, "FIRE")]
    public void The_fire_label_shows_the_cooldown_cut_to_three_characters(string culture, float cooldown, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var world = new TestWorld();
            var label = world.Entity("Label").AddComponent<UIText>();
            world.Entity("Craft").AddComponent<PlayerFire>(f => f.fireButtonText = label);
            BulletContainer.currentBulletTime = cooldown;
            // A step of no time updates the label without taking anything off the cooldown under
            // test.
            world.Engine.Step(0f);
            Assert.Equal(expected, label.Text);
        }
        finally
        {
            // Put back even when the assertion fails, or later tests on this thread would format
            // numbers the German way.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_label_counts_down_after_a_shot_and_reads_fire_when_ready()
    {
        // One frame after the shot 0.6 - 1/60, about 0.583, is left, which is cut to "0.5";
        // another 0.6 s takes it past zero.
        using var rig = new WeaponRig(c => c.timeInSecondsTilNextCannon = 0.6f);
        rig.Fire.fire();
        rig.World.Frames(1);
        Assert.Equal("0.5", rig.Label.Text);
        rig.World.Seconds(0.6f);
        Assert.Equal("FIRE", rig.Label.Text);
    }

    /// <summary>
    /// Tip 0 is the middle one, 1 the upper and 2 the lower: two weapons use the outer pair and
    /// leave the middle idle.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void A_shot_leaves_every_tip_in_use_under_its_holder(int weapons, int[] firingTips)
    {
        using var rig = new WeaponRig();
        rig.SetWeapons(weapons);
        rig.Fire.fire();
        var shots = rig.Shots("CannonBall");
        Assert.Equal(firingTips.Length, shots.Count);
        foreach (var tip in firingTips)
        {
            var shot = Assert.Single(shots, s => s.Parent == rig.Holders[tip]);
            // No frame has run since the shot, so the ball still sits exactly on its tip.
            Assert.Equal(rig.Tips[tip].Entity.Position, shot.Position);
        }
        // The sound belongs to the shot, not to the balls: three tips still play it once.
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.CannonSound));
    }

    [Fact]
    public void With_no_tip_in_use_a_shot_clones_nothing_but_still_sounds_and_cools_down()
    {
        using var rig = new WeaponRig();
        // Tip 0 is the only one a new rig has in use, so this leaves none.
        rig.Tips[0].setIsUsed(false);
        rig.Fire.fire();
        Assert.Empty(rig.Shots("CannonBall"));
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.CannonSound));
        Assert.Equal(WeaponTuning.CannonBallCooldown, BulletContainer.currentBulletTime);
    }

    [Fact]
    public void Fire_while_cooling_down_does_nothing()
    {
        using var rig = new WeaponRig();
        rig.Fire.fire();
        rig.World.Frames(1);
        rig.Fire.fire();
        Assert.Single(rig.Shots("CannonBall"));
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.CannonSound));
        // A second shot would have set the cooldown back to its full length; being below it shows
        // that the refused call left it running.
        Assert.True(BulletContainer.currentBulletTime < WeaponTuning.CannonBallCooldown);
    }

    [Fact]
    public void Fire_while_the_craft_is_dead_does_nothing_even_when_ready()
    {
        using var rig = new WeaponRig();
        rig.Movement.Enabled = false;
        // Below zero is ready to fire, so only the disabled movement can hold the shot back. The
        // unchanged -5 then shows that no cooldown was started either.
        BulletContainer.currentBulletTime = -5f;
        rig.Fire.fire();
        Assert.Empty(rig.Shots("CannonBall"));
        Assert.Equal(0, rig.World.Engine.Audio.CountPlays(rig.CannonSound));
        Assert.Equal(-5f, BulletContainer.currentBulletTime);
    }

    [Fact]
    public void Each_shot_fires_the_selected_kind_and_restarts_its_cooldown()
    {
        using var rig = new WeaponRig(c => c.timeInSecondsTilNextRay = 0.3f);
        BulletContainer.setCurrentProjectile(BulletContainer.rayBeam);
        BulletContainer.currentBulletTime = 0f;
        rig.Fire.fire();
        Assert.Single(rig.Shots("Ray"));
        Assert.Empty(rig.Shots("CannonBall"));
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.RaySound));
        Assert.Equal(0.3f, BulletContainer.currentBulletTime);
    }

    /// <summary>
    /// Each row starts from a new rig with only tip 0 in use. Two switches to the outer pair;
    /// three, reached directly, gives only the middle tip and logs nothing, as it does not turn the
    /// outer pair on itself. One, like the out-of-range 0 and 4, logs "Error" and ends with tip 0
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false }, true)]
    [InlineData(2, new[] { false, true, true }, false)]
    [InlineData(3, new[] { true, false, false }, false)]
    [InlineData(0, new[] { true, false, false }, true)]
    [InlineData(4, new[] { true, false, false }, true)]
    public void The_weapon_count_sets_the_tips_in_use(int weapons, bool[] expected, bool logsError)
    {
        using var rig = new WeaponRig();
        // Set directly, so that the count jumps to its value without passing through the ones
        // between.
        rig.Stats.numberOfWeapons = weapons;
        rig.Fire.changeNumberOfWeapons();
        Assert.Equal(expected, rig.Tips.Select(t => t.getIsUsed()));
        Assert.Equal(logsError ? 1 : 0, rig.World.Log.Errors.Count(e => e == "Error"));
    }

    [Fact]
    public void Three_weapons_after_two_fire_from_all_three_tips()
    {
        using var rig = new WeaponRig();
        rig.SetWeapons(3);
        // All three are in use only because the outer pair was already on from two weapons when
        // the third added the middle; compare the row for 3 above.
        Assert.All(rig.Tips, t => Assert.True(t.getIsUsed()));
    }

    [Fact]
    public void The_explosion_shake_lasts_its_first_number_at_the_magnitude_of_its_second_then_restores()
    {
        using var rig = new WeaponRig();
        // A rest position away from the origin tells a true restore from a reset to zero.
        var rest = new Vector3(0.7f, -0.4f, -10f);
        rig.Camera.LocalPosition = rest;
        rig.Fire.shakeCamera(0.3f, 0.05f);
        var offsets = new List<Vector3>();
        for (var frame = 0; frame < 15; frame++)
        {
            // Read before the frame runs, so the first entry shows that the shake moves the camera
            // within the call: X is already inside ±0.05 although it rested at 0.7. The offsets
            // lie around the origin, not around the rest position, and only Z is kept.
            offsets.Add(rig.Camera.LocalPosition);
            rig.World.Frames(1);
        }
        // 15 frames are 0.25 s: a shake of 0.05 s would be over, one of magnitude 0.3 would leave the ±0.05 box.
        Assert.All(offsets, p =>
        {
            Assert.InRange(p.X, -0.05f, 0.05f);
            Assert.InRange(p.Y, -0.05f, 0.05f);
            Assert.Equal(-10f, p.Z);
        });
        // A camera parked at one point in the box would pass the range checks; many different
        // values show that it keeps moving.
        Assert.True(offsets.Select(p => p.X).Distinct().Count() > 5);
        // With the 0.25 s above this makes 0.35 s, past the 0.3 s the shake lasts.
        rig.World.Seconds(0.1f);
        Assert.Equal(rest, rig.Camera.LocalPosition);
    }

    [Fact]
    public void Shake_returns_a_routine_that_has_not_started()
    {
        using var rig = new WeaponRig();
        var shake = rig.Camera.GetComponent<CameraShake>()!;
        // The call alone runs nothing of the shake: three frames leave the camera at rest, and the
        // first MoveNext moves it. A caller has to hand the routine on to be run.
        var routine = shake.Shake(1f, 0.5f);
        rig.World.Frames(3);
        Assert.Equal(new Vector3(0, 0, -10), rig.Camera.LocalPosition);
        Assert.True(routine.MoveNext());
        Assert.NotEqual(new Vector3(0, 0, -10), rig.Camera.LocalPosition);
    }

    [Fact]
    public void Catching_a_weapon_egg_shows_the_new_kinds_icon_and_other_contacts_do_not()
    {
        using var rig = new WeaponRig();
        rig.Craft.AddComponent<BoxCollider2D>(c => c.Size = Vector2.One);

        // A plain trigger does not refresh: the icons keep showing the cannon ball though the laser is selected.
        BulletContainer.setCurrentProjectile(BulletContainer.laser);
        rig.World.Entity("Cloud", rig.Craft.Position).AddComponent<CircleCollider2D>();
        rig.World.Frames(1);
        Assert.True(rig.Icons[0].ActiveSelf);
        Assert.False(rig.Icons[1].ActiveSelf);

        var egg = rig.World.Entity("Egg", rig.Craft.Position);
        // The tag names the kind the egg gives. Ray differs from the laser selected above, so the
        // third icon can't come from a late refresh of the old selection.
        egg.Tag = "Ray";
        egg.AddComponent<CircleCollider2D>();
        egg.AddComponent<BulletChange>();
        rig.World.Frames(1);
        Assert.Equal(new[] { false, false, true }, rig.Icons.Select(i => i.ActiveSelf));
    }

    [Fact]
    public void The_first_fire_component_of_a_scene_claims_the_instance_and_a_second_removes_itself()
    {
        using var rig = new WeaponRig();
        var second = rig.World.Entity("Second craft").AddComponent<PlayerFire>();
        rig.World.Frames(1);
        Assert.Same(rig.Fire, PlayerFire.instance);
        Assert.False(second.Exists());
        // Only the surplus component goes; the entity that carried it stays.
        Assert.True(second.Entity.Exists());
    }
}

public class FiringInTheGameTests
{
    [Fact]
    public void Space_fires_cannon_balls_from_the_single_cannon_as_often_as_the_cooldown_allows()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        Assert.Equal("FIRE", scene.PlayerFire.fireButtonText!.Text);

        run.Hold(Key.Space, 1);
        var first = Assert.Single(run.Shots());
        Assert.Equal("CannonBall", first.Tag);
        Assert.Same(scene.CannonHolders[0], first.Parent);
        Assert.StartsWith("0.", scene.PlayerFire.fireButtonText.Text);

        // Held for two seconds more: one shot per cooldown, never more.
        run.Hold(Key.Space, 120);
        var cooldown = BulletContainer.cannonBall!.getTime();
        // The first shot came before the two seconds, hence the 1; a cooldown of 0.6 s would give
        // 1 + 3 = 4. Sounds are counted because shots past the right edge are gone from the scene.
        Assert.Equal(1 + (int)(2f / cooldown), run.Engine.Audio.CountPlays(scene.Content.Sounds.CannonShot));
    }

    [Fact]
    public void Shots_fly_right_and_are_cleared_once_past_the_right_edge()
    {
        using var run = new GameSceneRun();
        run.Hold(Key.Space, 1);
        var shot = Assert.Single(run.Shots());
        var startX = shot.Position.X;
        run.World.Seconds(0.5f);
        Assert.True(shot.Position.X > startX + 3f);
        run.World.Seconds(3f);
        Assert.False(shot.Exists());
    }

    [Fact]
    public void The_fire_button_is_pressed_by_the_pointer_and_keeps_firing_while_held()
    {
        using var run = new GameSceneRun();
        var centre = run.Scene.FireButton.Entity.GetComponent<UIRect>()!.ScreenRect.Center;
        // Pressed is true for the first frame only; the second shot has to come from the button
        // being held down.
        run.Engine.Input.SetMouse(centre, down: true, pressed: true, released: false);
        run.World.Frames(1);
        Assert.Single(run.Shots());
        for (var i = 0; i < 60; i++)
        {
            run.Engine.Input.SetMouse(centre, down: true, pressed: false, released: false);
            run.World.Frames(1);
        }
        Assert.Equal(2, run.Shots().Count);
    }

    [Fact]
    public void The_craft_wears_only_the_cannons_that_fire()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        bool[] Shown() => scene.CannonMounts.Select(h => h.GetComponent<SpriteRenderer>()!.Enabled).ToArray();
        Assert.Equal(new[] { true, false, false }, Shown());
        Assert.Equal(new[] { "MiddleCannon", "UpperCannon", "LowerCannon" }, scene.CannonHolders.Select(h => h.Tag));
        Assert.True(scene.CannonTips[1].Entity.Position.Y > scene.CannonTips[0].Entity.Position.Y);
        Assert.True(scene.CannonTips[2].Entity.Position.Y < scene.CannonTips[0].Entity.Position.Y);
        // The count must go up first, as changeNumberOfWeapons reads it; the frame after it lets
        // the renderers follow.
        scene.PlayerStats.incrementWeapons();
        scene.PlayerFire.changeNumberOfWeapons();
        run.World.Frames(1);
        Assert.Equal(new[] { false, true, true }, Shown());
        scene.PlayerStats.incrementWeapons();
        scene.PlayerFire.changeNumberOfWeapons();
        run.World.Frames(1);
        Assert.Equal(new[] { true, true, true }, Shown());
    }

    /// <summary>Fires one cannon ball, lets it clear the craft, and brings the craft down: the shot is then in flight.</summary>
    private static Entity ShotInFlightAtDeath(GameSceneRun run)
    {
        run.Hold(Key.Space, 1);
        var shot = Assert.Single(run.Shots());
        run.World.Seconds(0.25f);
        run.EnemyOnCraft();
        // The tests below mean nothing if the craft survived the contact, so this is checked here.
        Assert.False(run.Scene.PlayerMovement.Enabled);
        return shot;
    }

    [Fact]
    public void A_shot_fired_before_the_craft_goes_down_flies_on_and_hits_while_it_is_down()
    {
        using var run = new GameSceneRun();
        var tip = run.Scene.CannonTips[0].Entity.Position;
        // On the ball's line, four units ahead. Any drop from 1000 proves a hit.
        var target = EnemyTestKit.Enemy(run.World, new Vector3(tip.X + 4f, tip.Y, 0f), hp: 1000f);

        var shot = ShotInFlightAtDeath(run);
        Assert.Same(run.Scene.CannonHolders[0], shot.Parent);
        // As a child of the cannon holder the shot would stop if the holder, or anything above it,
        // were made inactive on death.
        Assert.True(shot.ActiveInHierarchy);
        run.World.Seconds(0.5f);

        Assert.False(run.Scene.PlayerMovement.Enabled);
        Assert.True(target.getHealth() < 1000f, "the shot never reached the enemy");
        Assert.False(shot.Exists()); // a cannon ball goes at its first enemy
    }

    [Fact]
    public void No_shot_is_fired_while_the_craft_is_down()
    {
        using var run = new GameSceneRun();
        var before = ShotInFlightAtDeath(run);
        var shotSounds = run.Engine.Audio.CountPlays(run.Content.Sounds.CannonShot);

        run.Hold(Key.Space, 120);

        Assert.Equal(shotSounds, run.Engine.Audio.CountPlays(run.Content.Sounds.CannonShot));
        // This also passes with no shots left, so the sound count above is what proves that none
        // was fired.
        Assert.All(run.Shots(), shot => Assert.Same(before, shot));
    }

    [Fact]
    public void After_a_revival_a_shot_in_flight_is_where_its_flight_put_it()
    {
        using var run = new GameSceneRun();
        var shot = ShotInFlightAtDeath(run);
        var atDeath = shot.Position.X;
        var speed = shot.GetComponent<Rigidbody2D>()!.Velocity.X;
        Assert.True(speed > 0f);

        run.World.Seconds(0.5f);
        run.Scene.PlayerStats.respawn();
        run.World.Frames(1);

        Assert.True(run.Scene.PlayerMovement.Enabled);
        Assert.Same(run.Scene.CannonHolders[0], shot.Parent);
        // The flight lasted 0.5 s and one frame, about 0.517 s, at constant speed. A shot dragged
        // along with the respawning craft, or halted while it was down, would fall outside this
        // range.
        Assert.InRange(shot.Position.X - atDeath, speed * 0.5f, speed * 0.6f);
    }
}
