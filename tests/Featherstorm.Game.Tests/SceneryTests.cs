/*
 * Tests the sky and its traffic: the day and night cycle, the fades between looks, sun and moon,
 * fireflies, clouds, and the areas that remove what enters them. SceneryTests builds small worlds
 * in which the animator's isDay flag is the shared signal: DayNight or the test sets it, and
 * SkyFade and the firefly spawner respond to it. SkyFade in turn gives the daylight that SkyBody
 * follows. SkyInTheGameTests repeats the main points in the full game scene, with its own tuning,
 * layers and menus. Time moves only when a test advances the world, at 60 frames a second, so
 * expected moments can be worked out from the intervals.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Scenery;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SceneryTests
{
    /// <summary>A backdrop animator that starts by day, as the game's sky does.</summary>
    private static Animator Backdrop(TestWorld world)
    {
        var frame = new Sprite("sky", 1, 1, new byte[4]);
        var clip = new AnimationClip("sky", [frame]);
        // Both states play the same one-frame clip. The tests tell day from night by the isDay
        // flag, which starts true, and not by the picture.
        var controller = new AnimatorController("Sky",
            [new AnimatorState("Day", clip, ("isDay", true)), new AnimatorState("Night", clip, ("isDay", false))],
            new Dictionary<string, bool> { ["isDay"] = true });
        var sky = world.Entity("Sky");
        sky.AddComponent<SpriteRenderer>();
        return sky.AddComponent<Animator>(a => a.Controller = controller);
    }

    /// <summary>
    /// Makes a prefab for the spawners. Tests find the copies among the engine's roots by the
    /// template's name, so the name given here has to match their filters.
    /// </summary>
    private static Entity Template(Engine engine, string name)
    {
        var t = engine.CreateTemplate(name);
        t.AddComponent<SpriteRenderer>();
        return t;
    }

    [Fact]
    public void Day_and_night_flip_one_full_interval_apart_from_the_scene_start()
    {
        using var world = new TestWorld();
        var sky = Backdrop(world);
        sky.Entity.AddComponent<DayNight>();
        var flips = new List<double>();
        var wasDay = true;
        // Three flips are due at 180, 360 and 540 s; stopping at 545 s leaves room for the third
        // and none for a fourth.
        while (world.Engine.Time.Time < 545)
        {
            world.Frames(1);
            // Notes the time only on the frame where the flag differs from the last one seen. A
            // flip is therefore seen up to a frame late, which the tolerance of 0.05 s, three
            // frames, covers.
            if (sky.GetBool("isDay") == wasDay) continue;
            wasDay = !wasDay;
            flips.Add(world.Engine.Time.Time);
        }
        Assert.Equal(3, flips.Count);
        for (var i = 0; i < 3; i++) Assert.Equal(180 * (i + 1), flips[i], 0.05);
        Assert.False(wasDay);
    }

    [Fact]
    public void The_interval_is_read_anew_before_every_wait()
    {
        using var world = new TestWorld();
        var sky = Backdrop(world);
        var cycle = sky.Entity.AddComponent<DayNight>(d => d.timeTilNextCycle = 10f);
        world.Seconds(5f);
        // The wait under way keeps its length; the next one takes the new value.
        cycle.timeTilNextCycle = 2f;
        // The clock now stands at 10.1 s, just past the first wait of 10 s. The next wait is 2 s,
        // so night must still hold at 11.9 s and day be back at 12.1 s.
        world.Seconds(5.1f);
        Assert.False(sky.GetBool("isDay"));
        world.Seconds(1.8f);
        Assert.False(sky.GetBool("isDay"));
        world.Seconds(0.2f);
        Assert.True(sky.GetBool("isDay"));
    }

    [Fact]
    public void The_test_switch_holds_its_value_against_the_cycle()
    {
        using var world = new TestWorld();
        var sky = Backdrop(world);
        sky.Entity.AddComponent<DayNight>(d => d.timeTilNextCycle = 1f);
        sky.Entity.AddComponent<TestScript>(t => t.day = false);
        world.Seconds(3.5f);
        Assert.False(sky.GetBool("isDay"));
    }

    [Fact]
    public void Dusk_fades_the_day_look_out_over_the_night_and_the_night_layers_in()
    {
        using var world = new TestWorld();
        var sky = Backdrop(world);
        // Kept before the turn, to compare with the sprite that the afterimage takes over when
        // night begins.
        var dayLook = sky.Controller!.States[0].Clip.Frames[0];
        var afterimage = world.Entity("Dusk").AddComponent<SpriteRenderer>();
        var nightHills = world.Entity("Night hills").AddComponent<SpriteRenderer>();
        var fade = sky.Entity.AddComponent<SkyFade>(f =>
        {
            f.afterimage = afterimage;
            f.nightLooks = [nightHills];
            f.fadeSeconds = 3f;
        });
        // Half transparent on purpose, so the last check can tell a tint that keeps the cloud's
        // own alpha from one that overwrites it.
        var cloud = world.Entity("Cloud").AddComponent<SpriteRenderer>(r => r.Color = Color.White.WithAlpha(0.5f));
        cloud.Entity.AddComponent<NightTint>(t => t.nightColor = new Color(0.2f, 0.2f, 0.6f));
        // Lets the fade settle on full day first, so that the change of isDay below is a turn and
        // not the starting state.
        world.Frames(2);
        Assert.Equal(0f, nightHills.Color.A);
        Assert.False(afterimage.Enabled);

        sky.SetBool("isDay", false);
        world.Frames(1);
        Assert.True(afterimage.Enabled);
        Assert.Same(dayLook, afterimage.Sprite);
        // Halfway through the 3 s fade both alphas should be near 0.5, and the cloud's blue near
        // 0.8, midway between 1 and 0.6. The ranges leave room for an eased curve.
        world.Seconds(1.5f);
        Assert.InRange(afterimage.Color.A, 0.3f, 0.7f);
        Assert.InRange(nightHills.Color.A, 0.3f, 0.7f);
        Assert.InRange(cloud.Color.B, 0.7f, 0.9f);
        // Brings the time since the turn to a little over 3.1 s, past the end of the fade, so the
        // final values can be checked exactly.
        world.Seconds(1.6f);
        Assert.Equal(0f, fade.getDaylight());
        Assert.False(afterimage.Enabled);
        Assert.Equal(1f, nightHills.Color.A);
        // Red, green and blue come from the night colour, while the alpha of 0.5 remains the
        // cloud's own.
        Assert.Equal(new Color(0.2f, 0.2f, 0.6f, 0.5f), cloud.Color);
    }

    [Theory]
    [InlineData(false)] // dusk
    [InlineData(true)] // dawn
    public void A_turn_through_twilight_never_shows_the_old_look_over_the_new_one(bool toDay)
    {
        using var world = new TestWorld();
        var sky = Backdrop(world);
        // Set before the fade is added, so the fade begins at rest in the look that the test is
        // about to leave.
        sky.SetBool("isDay", !toDay);
        var afterimage = world.Entity("Dusk").AddComponent<SpriteRenderer>();
        var twilight = world.Entity("Twilight").AddComponent<SpriteRenderer>();
        var fade = sky.Entity.AddComponent<SkyFade>(f =>
        {
            f.afterimage = afterimage;
            f.twilight = twilight;
            f.fadeSeconds = 3f;
        });
        world.Frames(2);
        Assert.False(afterimage.Enabled);
        Assert.False(twilight.Enabled);

        sky.SetBool("isDay", toDay);
        var framesOfTwilightAlone = 0;
        // Runs 192 frames, 3.2 s, to cover the whole 3 s fade and the frames after it in which
        // both overlays must be switched off.
        for (var frame = 0; frame < 3.2f * 60; frame++)
        {
            world.Frames(1);
            // A disabled renderer shows nothing whatever alpha it still holds, so it counts as 0.
            var old = afterimage.Enabled ? afterimage.Color.A : 0f;
            var between = twilight.Enabled ? twilight.Color.A : 0f;
            // Whatever shows of the old look lies over the whole twilight, so it never mixes with the new look.
            if (old > 0f) Assert.Equal(1f, between);
            if (old == 0f && between == 1f) framesOfTwilightAlone++;
        }
        // At the changeover the old look is gone while the twilight still covers everything, which
        // hides the switch to the new look. At least one such frame must occur, and more than
        // three would be a visible pause.
        Assert.InRange(framesOfTwilightAlone, 1, 3);
        Assert.False(afterimage.Enabled);
        Assert.False(twilight.Enabled);
        Assert.Equal(toDay ? 1f : 0f, fade.getDaylight());
    }

    [Theory]
    [InlineData(true, false)] // the sun at dusk
    [InlineData(false, false)] // the moon at dusk
    [InlineData(true, true)] // the sun at dawn
    [InlineData(false, true)] // the moon at dawn
    public void The_sun_and_the_moon_glide_down_as_their_time_ends_and_up_as_it_begins(bool sun, bool toDay)
    {
        using var world = new TestWorld();
        var sky = Backdrop(world);
        sky.SetBool("isDay", !toDay);
        var fade = sky.Entity.AddComponent<SkyFade>(f => f.fadeSeconds = 3f);
        var look = world.Entity(sun ? "Sun" : "Moon", new Vector3(4f, 0f, 0f)).AddComponent<SpriteRenderer>();
        var body = look.Entity.AddComponent<SkyBody>(b =>
        {
            b.sky = fade;
            b.byDay = sun;
            b.risenY = 3f;
            b.setY = -7f;
        });
        world.Frames(2);
        // The sun starts risen when the turn is to night, the moon when it is to day. For the sun
        // at dusk, true != false gives true; for the moon at dusk, false != false gives false, so
        // it starts down at -7.
        var upFirst = sun != toDay;
        Assert.Equal(upFirst ? 3f : -7f, body.Entity.LocalPosition.Y);
        Assert.Equal(upFirst, look.Enabled);

        sky.SetBool("isDay", toDay);
        var last = body.Entity.LocalPosition.Y;
        for (var frame = 0; frame < 3.2f * 60; frame++)
        {
            world.Frames(1);
            var y = body.Entity.LocalPosition.Y;
            // Equal heights are allowed, because the body may rest at either end of its path; only
            // a step in the wrong direction fails.
            Assert.True(upFirst ? y <= last : y >= last, $"frame {frame}: {last} then {y}");
            Assert.Equal(4f, body.Entity.LocalPosition.X);
            last = y;
            // Frame 90 is about 1.5 s in, half of the fade. The midpoint between 3 and -7 is -2,
            // and the range from -3 to 1 rejects a body that jumps or has not yet moved far.
            if (frame == 90) Assert.InRange(y, -3f, 1f);
        }
        Assert.Equal(upFirst ? -7f : 3f, last);
        // A body that has set is switched off as well as moved, and one that has risen must be
        // switched on.
        Assert.Equal(!upFirst, look.Enabled);
    }

    /// <summary>
    /// The sprite rises over 0.5 s, holds until 2 s and sinks over 1 s. Age 0.25 is half of the
    /// rise, 1 lies in the hold, 2.5 is half of the sinking, and 3.5 is past the end at 3 s, when
    /// the entity is gone.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(3.5f, 0f)]
    public void A_fading_sprite_rises_holds_and_sinks_then_goes(float age, float share)
    {
        using var world = new TestWorld();
        var look = world.Entity("Firefly").AddComponent<SpriteRenderer>(r => r.Color = Color.White.WithAlpha(0.8f));
        look.Entity.AddComponent<FadeOut>(f =>
        {
            f.fadeIn = 0.5f;
            f.delay = 2f;
            f.duration = 1f;
            f.destroyWhenFaded = true;
        });
        world.Frames(1);
        // One frame has already run, so it is taken off the age to make the total come out right.
        world.Seconds(age - 1f / 60f);
        // The share applies to the sprite's own alpha of 0.8 and not to full opacity: a share of
        // 0.5 means 0.4.
        Assert.Equal(0.8f * share, look.Color.A, 0.02f);
        Assert.Equal(age < 3f, look.Entity.Exists());
    }

    private sealed class FireflyRig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Animator Sky;

        public FireflyRig()
        {
            Sky = Backdrop(World);
            // The spawner needs a DayNight, but an interval of a million seconds keeps it from
            // turning the sky during a test. The tests set isDay themselves.
            var clock = Sky.Entity.AddComponent<DayNight>(d => d.timeTilNextCycle = 1e6f);
            World.Entity("Firefly spawner", new Vector3(9.5f, 0, 0)).AddComponent<FireFlySpawner>(f =>
            {
                f.fireFlyPrefab = Template(World.Engine, "Firefly");
                f.dayNight = clock;
            });
        }

        /// <summary>
        /// Matches the whole name, which leaves out the root called Firefly spawner.
        /// </summary>
        public List<Entity> Fireflies => World.Engine.Roots.Where(r => r.Name == "Firefly").ToList();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void No_firefly_comes_by_day_and_the_first_comes_one_interval_into_the_night()
    {
        using var rig = new FireflyRig();
        // A full minute of day must not count towards the first wait: the 5 s interval starts with
        // the night.
        rig.World.Seconds(60f);
        Assert.Empty(rig.Fireflies);
        rig.Sky.SetBool("isDay", false);
        rig.World.Seconds(4.95f);
        Assert.Empty(rig.Fireflies);
        rig.World.Seconds(0.1f);
        Assert.Single(rig.Fireflies);
        // The night is now 15.05 s old, so fireflies are due at 5, 10 and 15 s.
        rig.World.Seconds(10f);
        Assert.Equal(3, rig.Fireflies.Count);
    }

    [Fact]
    public void A_night_that_ends_during_the_wait_still_brings_its_firefly_and_then_no_more()
    {
        using var rig = new FireflyRig();
        rig.Sky.SetBool("isDay", false);
        rig.World.Seconds(2f);
        rig.Sky.SetBool("isDay", true);
        // Night lasted 2 s, yet 5.1 s after nightfall the firefly has come. The flag matters when
        // a wait begins and not when it ends, so the 30 s of day that follow add none.
        rig.World.Seconds(3.1f);
        Assert.Single(rig.Fireflies);
        rig.World.Seconds(30f);
        Assert.Single(rig.Fireflies);
    }

    [Fact]
    public void Fireflies_start_at_the_spawners_x_and_a_height_within_the_sky()
    {
        using var rig = new FireflyRig();
        rig.Sky.SetBool("isDay", false);
        // 300 s at one firefly every 5 s make 60; the extra 0.1 s lets the last one appear.
        rig.World.Seconds(5f * 60 + 0.1f);
        var flies = rig.Fireflies;
        Assert.Equal(60, flies.Count);
        Assert.All(flies, f =>
        {
            Assert.Equal(9.5f, f.Position.X);
            Assert.InRange(f.Position.Y, -3.7f, 3.7f);
            Assert.Equal(0f, f.Position.Z);
        });
        // A spread of over 5 units within the 7.4 allowed shows that heights vary; a fixed height
        // would pass the range check above.
        Assert.True(flies.Max(f => f.Position.Y) - flies.Min(f => f.Position.Y) > 5f);
    }

    [Fact]
    public void Clouds_come_every_one_or_two_seconds_from_every_template_at_the_spawners_x()
    {
        using var world = new TestWorld();
        var templates = new[] { "Cloud A", "Cloud B", "Cloud C" }.Select(n => Template(world.Engine, n)).ToArray();
        world.Entity("Cloud spawner", new Vector3(10.5f, 2f, 3f)).AddComponent<CloudSpawner>(c => c.clouds = templates);
        var times = new List<double>();
        var seen = 0;
        while (world.Engine.Time.Time < 300)
        {
            world.Frames(1);
            // The prefix finds copies of all three templates, but it also matches the spawner's
            // own name, which has to be excluded.
            var now = world.Engine.Roots.Count(r => r.Name.StartsWith("Cloud ", StringComparison.Ordinal) && r.Name != "Cloud spawner");
            if (now > seen) times.Add(world.Engine.Time.Time);
            seen = now;
        }
        var clouds = world.Engine.Roots.Where(r => r.Name.StartsWith("Cloud ", StringComparison.Ordinal) && r.Name != "Cloud spawner").ToList();
        // Gaps of 1 or 2 s allow between about 150 and 300 clouds in 300 s. The lower bound is
        // looser than that, the upper one is the real limit.
        Assert.InRange(clouds.Count, 100, 300);
        Assert.All(clouds, c =>
        {
            Assert.Equal(10.5f, c.Position.X);
            Assert.InRange(c.Position.Y, -3f, 3.5f);
            // The spawner stands at depth 3, but its clouds belong at 0; they take only its x.
            Assert.Equal(0f, c.Position.Z);
        });
        Assert.Equal(templates.Select(t => t.Name).Order(), clouds.Select(c => c.Name).Distinct().Order());
        // Rounding to a tenth of a second removes the error of a frame. Both lengths must occur
        // and no other, so an interval drawn from fractions would fail.
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)).Distinct().Order().ToList();
        Assert.Equal(new[] { 1.0, 2.0 }, gaps);
    }

    /// <summary>
    /// A removal area at x 12 that is 2 wide and 12 high, with flags for what it takes. The things
    /// to be removed are placed straight into it and touch it on the next frame.
    /// </summary>
    private sealed class RemoverRig : IDisposable
    {
        public readonly TestWorld World = new();
        private readonly Vector3 area = new(12, 0, 0);
        private int arrivals;

        public RemoverRig(bool bullets, bool clouds, bool enemies)
        {
            var remover = World.Entity("Remover", area);
            remover.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2, 12));
            remover.AddComponent<ObjectRemover>(r =>
            {
                r.removeBullets = bullets;
                r.removeClouds = clouds;
                r.removeEnemies = enemies;
            });
            World.Frames(1);
        }

        /// <summary>An entity in the area, at its own height so arrivals do not touch each other.</summary>
        public Entity Arrive(string name, string tag = Entity.DefaultTag, Action<Entity>? setup = null)
        {
            // Heights go -4, -2.5, -1 and so on, wide enough apart for the radius of 0.3. The box
            // reaches from -6 to 6, so the eighth arrival, at 6.5, would lie outside it.
            var e = World.Entity(name, area + new Vector3(0, -4 + 1.5f * arrivals++, 0));
            e.Tag = tag;
            e.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
            setup?.Invoke(e);
            return e;
        }

        public Entity ArriveEnemy(string tag = "Parrot", int colliders = 1) => Arrive("Enemy", tag, e =>
        {
            // Starts at 1 because Arrive has already added the first collider; the number passed
            // in is the total.
            for (var i = 1; i < colliders; i++) e.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
            e.AddComponent<Enemy>(en =>
            {
                en.hp = 5;
                en.spawnLimit = 100;
            });
        });

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void A_remover_takes_only_the_kinds_its_flags_name(bool bullets, bool clouds, bool enemies)
    {
        using var rig = new RemoverRig(bullets, clouds, enemies);
        var shot = rig.Arrive("Shot", "Laser", e => e.AddComponent<Projectile>());
        var cloud = rig.Arrive("Cloud", "Cloud");
        var enemy = rig.ArriveEnemy();
        // Carries a tag that no flag covers, so it must survive even with all three flags set.
        var bystander = rig.Arrive("Egg", "Ray");
        rig.World.Frames(2);
        Assert.Equal(!bullets, shot.Exists());
        Assert.Equal(!clouds, cloud.Exists());
        Assert.Equal(!enemies, enemy.Exists());
        Assert.True(bystander.Exists());
    }

    /// <summary>
    /// Two colliders on the big parrot mean two contacts with the area for one enemy, and still the
    /// count goes from 7 to 6. The fluff ball is removed too but leaves the count at 7.
    /// </summary>
    [Theory]
    [InlineData("Parrot", 1, 6)]
    [InlineData("BigParrot", 2, 6)]
    [InlineData("FluffBall", 1, 7)]
    public void A_removed_enemy_comes_off_the_live_count_once_and_a_fluff_ball_never(string tag, int colliders, int countAfter)
    {
        using var rig = new RemoverRig(bullets: false, clouds: false, enemies: true);
        // The count is static and set by hand, since these enemies do not come from a spawner.
        // Starting above zero makes a double decrement visible as 5.
        EnemySpawner.count = 7;
        var enemy = rig.ArriveEnemy(tag, colliders);
        rig.World.Frames(2);
        Assert.False(enemy.Exists());
        Assert.Equal(countAfter, EnemySpawner.count);
    }

    [Fact]
    public void An_enemy_that_explodes_as_it_reaches_the_area_comes_off_the_count_once()
    {
        using var rig = new RemoverRig(bullets: false, clouds: false, enemies: true);
        EnemySpawner.count = 7;
        // Taken by the area first, then exploded by a late hit in the same frame.
        var first = rig.ArriveEnemy().GetComponent<Enemy>()!;
        rig.World.Frames(1);
        first.explode();
        // One enemy, two ways to end: removal by the area and the explosion together must cost
        // exactly one, 7 to 6. The second enemy, in the reverse order, brings it to 5.
        Assert.Equal(6, EnemySpawner.count);
        // Exploded first, then reaching the area.
        var late = rig.ArriveEnemy();
        late.GetComponent<Enemy>()!.explode();
        rig.World.Frames(1);
        Assert.Equal(5, EnemySpawner.count);
        Assert.False(late.Exists());
    }

    [Fact]
    public void A_destroy_area_takes_whatever_enters_it()
    {
        using var world = new TestWorld();
        var area = world.Entity("Floor", new Vector3(0, -7, 0));
        area.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(20, 2));
        area.AddComponent<Destroy>();
        var inside = world.Entity("Egg", new Vector3(3, -6.5f, 0));
        inside.AddComponent<CircleCollider2D>();
        var outside = world.Entity("Craft", new Vector3(3, 0, 0));
        outside.AddComponent<CircleCollider2D>();
        // The floor covers heights from -8 to -6. The egg at -6.5 is inside it, the craft at 0 is
        // well above, and the area must outlast what it destroys.
        world.Frames(2);
        Assert.False(inside.Exists());
        Assert.True(outside.Exists());
        Assert.True(area.Exists());
    }
}

/// <summary>
/// Runs the assembled game scene through GameSceneRun, so these tests also cover the tuning values,
/// the drawing order and the wiring between sky, player and menus, which the small worlds above set
/// up by hand.
/// </summary>
public class SkyInTheGameTests
{
    [Fact]
    public void Clouds_drift_left_and_night_falls_after_the_cycle_with_fireflies()
    {
        using var run = new GameSceneRun();
        var clock = run.Scene.DayNight.Entity.GetComponent<Animator>()!;
        run.World.Seconds(5f);
        var clouds = run.Engine.Roots.Where(r => r.CompareTag("Cloud")).ToList();
        Assert.NotEmpty(clouds);
        var xs = clouds.Select(c => c.Position.X).ToList();
        run.World.Seconds(1f);
        Assert.All(clouds.Zip(xs), c => Assert.True(c.First.Position.X < c.Second));

        // With the 6 s already run this ends half a second before the interval is over, still by
        // day; the next second ends half a second after it, by night.
        run.World.Seconds(SceneryTuning.DayNightInterval - 6.5f);
        Assert.True(clock.GetBool("isDay"));
        Assert.DoesNotContain(run.Engine.Roots, r => r.Name == "Firefly");
        run.World.Seconds(1f);
        Assert.False(clock.GetBool("isDay"));
        // Waits for the fade as well as the flag: isDay turns at once, while daylight reaches 0
        // only after the dusk.
        run.World.Seconds(SceneryTuning.DuskSeconds + 2f);
        Assert.Equal(0f, run.Scene.SkyFade.getDaylight());
        Assert.True(run.Engine.Roots.Count(r => r.Name == "Firefly") >= 4);
    }

    [Fact]
    public void At_dusk_the_sun_sets_behind_the_hills_in_its_own_colours_as_the_moon_rises_opposite()
    {
        using var run = new GameSceneRun();
        SpriteRenderer sun = run.Scene.Sun.GetComponent<SpriteRenderer>()!, moon = run.Scene.Moon.GetComponent<SpriteRenderer>()!;
        // The sun and the moon hang under the same entity as the sky looks and are taken out here,
        // so that the looks can be compared with them.
        var skyLooks = RenderersUnder(run.Scene.DayNight.Entity).Where(r => r != sun && r != moon).ToList();
        var hills = RenderersUnder(run.Engine.Roots.Single(r => r.Name == "Hills")).ToList();
        // Drawn over every look the sky fades through (so never faded with them), under the hills they set behind.
        Assert.Equal(3, skyLooks.Count); // the backdrop, the twilight and the old look fading out
        Assert.All(skyLooks, r => Assert.True(r.SortingOrder < sun.SortingOrder && r.SortingOrder < moon.SortingOrder, r.Entity.Name));
        Assert.All(hills, r => Assert.True(r.SortingOrder > sun.SortingOrder && r.SortingOrder > moon.SortingOrder));
        Assert.True(sun.Entity.Position.X > 0, "the sun is up right");
        Assert.True(moon.Entity.Position.X < 0, "the moon is up left");
        Assert.True(sun.Enabled);
        Assert.False(moon.Enabled);
        var risen = sun.Entity.Position.Y;

        // The wanted value is set before the switch is enabled, so its first active frame already
        // asks for night.
        run.Scene.SkySwitch.day = false;
        run.Scene.SkySwitch.Enabled = true;
        // Checks the colours on every frame of the dusk and 0.2 s beyond, since a tint that came
        // and went would not show at the end.
        for (var frame = 0; frame < (SceneryTuning.DuskSeconds + 0.2f) * 60; frame++)
        {
            run.World.Frames(1);
            Assert.Equal(Color.White, sun.Color);
            Assert.Equal(Color.White, moon.Color);
        }
        Assert.False(sun.Enabled);
        // The sun's top edge is its centre plus half of the scaled sprite height. It must be at or
        // below the bottom of the view, so nothing is cut off when the renderer is disabled.
        Assert.True(sun.Entity.Position.Y + sun.Sprite!.WorldHeight * sun.Scale / 2f <= SceneryTuning.ViewBottom);
        Assert.True(moon.Enabled);
        Assert.Equal(risen, moon.Entity.Position.Y, 1e-4f);
    }

    /// <summary>
    /// Walks the entity and all its descendants, taking disabled renderers too. That matters
    /// because the twilight and the old look are not shown by day but still have a place in the
    /// drawing order.
    /// </summary>
    private static IEnumerable<SpriteRenderer> RenderersUnder(Entity e) =>
        e.Components.OfType<SpriteRenderer>().Concat(e.Children.SelectMany(RenderersUnder));

    /// <summary>
    /// Shot down at night, the revival offer and then the lose menu (declined), or the flight again and the lose menu
    /// of the second death (a revival bought with stars), all come in under that same night: the end of a run never
    /// moves the time of day, which stays the run's own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_night_a_run_ends_in_stays_through_the_offer_and_the_lose_menu(bool buyRevival)
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        // Exactly the price of one revival, so the purchase can go through.
        run.Engine.Settings.SetInt(SavedKeys.Stars, RunEndTuning.RevivalPrice);
        var clock = scene.DayNight.Entity.GetComponent<Animator>()!;
        var hitBox = scene.Player.GetComponent<BoxCollider2D>()!;
        var daylight = new List<float>();
        // Tests the condition before each frame and once more at the end. A condition that already
        // holds runs no frame, and one met on the last frame still counts. Each frame run adds a
        // daylight reading for the final check.
        bool FlyUntil(Func<bool> done, float seconds)
        {
            for (var frame = 0; frame < seconds * 60 && !done(); frame++)
            {
                run.World.Frames(1);
                daylight.Add(scene.SkyFade.getDaylight());
            }
            return done();
        }

        // Kept out of harm's way until the night has fallen all the way.
        hitBox.Enabled = false;
        Assert.True(FlyUntil(() => scene.SkyFade.getDaylight() == 0f, SceneryTuning.DayNightInterval + SceneryTuning.DuskSeconds + 1f));
        // Drops the readings from the day and the dusk, so the final check covers only the time
        // from the fatal hit onwards.
        daylight.Clear();
        hitBox.Enabled = true;
        run.EnemyOnCraft();
        var offer = scene.RespawnOffer.GetComponent<ScreenEntrance>()!;
        Assert.True(FlyUntil(offer.isIn, 5f), "the offer never came in");
        if (buyRevival)
        {
            scene.RespawnOfferButtons.Buy.OnClick!();
            // The hit box coming back on is the sign that the craft flies again and can be hit.
            Assert.True(FlyUntil(() => hitBox.Enabled, 1f), "the craft was not revived");
            // Takes away the shield, which would otherwise keep the second enemy from ending the
            // run.
            scene.PlayerStats.setHasShieldOn(false);
            run.EnemyOnCraft();
        }
        else
        {
            scene.RespawnOfferButtons.Decline.OnClick!();
        }
        var lose = scene.LoseMenu.Entity.GetComponent<ScreenEntrance>()!;
        Assert.True(FlyUntil(lose.isIn, 5f), "the lose menu never came in");

        Assert.False(clock.GetBool(DayNight.IsDay));
        // The flag alone could turn to day and back between two checks, so the daylight of every
        // recorded frame must be 0.
        Assert.All(daylight, d => Assert.Equal(0f, d));
    }

    [Fact]
    public void The_sky_switch_forces_night_at_once()
    {
        using var run = new GameSceneRun();
        run.Scene.SkySwitch.day = false;
        run.Scene.SkySwitch.Enabled = true;
        run.World.Frames(1);
        // Looks at the flag after a single frame; the visible fade takes longer and is not part of
        // this check.
        Assert.False(run.Scene.DayNight.Entity.GetComponent<Animator>()!.GetBool("isDay"));
    }
}
