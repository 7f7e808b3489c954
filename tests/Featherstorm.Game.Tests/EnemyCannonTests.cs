/*
 * Tests the enemy cannon from flying in, through stopping and aiming, to firing, and also its
 * removal, its shots' flight and the spacing between cannons. Rig builds one cannon with hand-made
 * ball and puff templates and a fixed stop time, so each test can step time and compare exact
 * positions, rotations and clone counts. CannonSpacingTests uses the real game scene instead,
 * because spacing depends on the real tuning values. EnemySpawner.count is static, so tests that
 * check a decrease set it themselves after building the rig.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class EnemyCannonTests
{
    /// <summary>
    /// One cannon in an otherwise small world. The constructor creates the craft and both templates
    /// before the cannon and ends with one frame, so a test begins with the cannon already under
    /// way.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Ball, Puff, Tip;
        public readonly SoundClip Pomf = EnemyTestKit.Clip("pomf");
        public readonly EnemyCannon Cannon;
        public readonly Rigidbody2D Body;
        /// <summary>
        /// Stays null when the rig is built without a craft position.
        /// </summary>
        public PlayerMovement? Craft;

        public Rig(Vector3? craftAt, Vector3? cannonAt = null, float stopAfter = 1f, float speed = 2f, float offset = 0f)
        {
            World.Camera();
            if (craftAt is { } at) Craft = EnemyTestKit.Craft(World, at);
            Ball = World.Engine.CreateTemplate("Fluff");
            Ball.Tag = EnemyTags.FluffBall;
            EnemyTestKit.EnemyBody(Ball, 1f);
            Ball.AddComponent<EnemyProjectileMovement>(m => m.projectileSpeed = 4f);
            Puff = World.Engine.CreateTemplate("Puff");
            var cannon = World.Entity("Cannon", cannonAt ?? new Vector3(6, 0, 0));
            EnemyTestKit.EnemyBody(cannon, 10f);
            // A child of the cannon, so its world position turns and moves with the barrel; shots
            // are compared with that position, not with this local offset.
            Tip = World.Entity("Tip", new Vector3(-0.7f, 0.1f, 0), cannon);
            Cannon = cannon.AddComponent<EnemyCannon>(c =>
            {
                c.bullet = Ball;
                c.shootVFX = Puff;
                c.cannonTip = Tip;
                c.shootSFX = Pomf;
                c.movementSpeed = speed;
                c.offset = offset;
                c.timeBeforeFire = 1f;
                // Equal bounds take the chance out of the stop time, so the tests can check just
                // before and just after it.
                c.timeBeforeStopMin = c.timeBeforeStopMax = stopAfter;
            });
            Body = cannon.GetComponent<Rigidbody2D>()!;
            World.Frames(1);
        }

        /// <summary>
        /// Clones keep their template's name and stand among the roots, while the templates
        /// themselves do not show up here. Entities already destroyed are left out.
        /// </summary>
        public List<Entity> Clones(string name) => World.Engine.Roots.Where(r => r.Name == name && !r.IsDestroyed).ToList();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void It_flies_in_leftwards_then_stops_after_its_flight_time()
    {
        // From x = 6 at speed 2 for 1.5 seconds the cannon covers 3 units and stops near x = 3.
        // The checks at 1.45 and 1.55 seconds enclose the moment of stopping.
        using var rig = new Rig(new Vector3(-5, 0, 0), stopAfter: 1.5f);
        Assert.Equal(new Vector2(-2, 0), rig.Body.Velocity);
        rig.World.Seconds(1.45f);
        Assert.True(rig.Cannon.isMoving);
        rig.World.Seconds(0.1f);
        Assert.False(rig.Cannon.isMoving);
        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
        Assert.InRange(rig.Cannon.Entity.Position.X, 2.9f, 3.1f);
    }

    [Fact]
    public void Stopped_it_aims_at_the_craft_and_fires_one_ball_and_one_puff_from_its_tip()
    {
        // Speed 0 keeps the cannon at (4, 0), so the angle to the craft can be worked out by hand.
        using var rig = new Rig(new Vector3(-4, -4, 0), cannonAt: new Vector3(4, 0, 0), stopAfter: 0.1f, speed: 0f, offset: 180f);
        rig.World.Seconds(0.2f);
        // Towards (-8, -4) is atan2(-4, -8) = -153.43°; the barrel is drawn pointing left, hence the offset.
        Assert.Equal(-153.435f + 180f, rig.Cannon.Entity.Rotation, 2);
        // Already stopped and aimed, but the one-second wait before firing has not passed.
        Assert.Empty(rig.Clones("Fluff"));

        // Steps frame by frame and halts at the first ball, so that its position is read before it
        // has flown away from the tip. The limit of 90 frames ends the loop if no shot comes, and
        // the next assertion then fails.
        for (var frame = 0; frame < 90 && rig.Clones("Fluff").Count == 0; frame++) rig.World.Frames(1);
        var ball = Assert.Single(rig.Clones("Fluff"));
        var puff = Assert.Single(rig.Clones("Puff"));
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Pomf));
        Assert.Equal(rig.Tip.Position, ball.Position);
        Assert.Equal(rig.Tip.Position, puff.Position);
        Assert.Equal(0, EnemySpawner.count); // the cannon's shots are never counted

        // One shot per second; each muzzle puff lasts a second, so the first is gone as the second appears.
        rig.World.Seconds(1f);
        Assert.Equal(2, rig.Clones("Fluff").Count);
        Assert.False(puff.Exists());
        Assert.Single(rig.Clones("Puff"));
    }

    [Theory]
    [InlineData(4f, 3f)]  // straight above
    [InlineData(6f, 0f)]  // on its right
    public void A_craft_that_is_not_on_its_left_is_neither_aimed_at_nor_shot(float craftX, float craftY)
    {
        // The cannon stands at x = 4. The case with the craft at the same x shows that level does
        // not count as left.
        using var rig = new Rig(new Vector3(craftX, craftY, 0), cannonAt: new Vector3(4, 0, 0), stopAfter: 0.1f, speed: 0f);
        // Leaves time for more than one shot at a second each, so an empty result is not merely
        // too early.
        rig.World.Seconds(3.2f);
        Assert.Equal(0f, rig.Cannon.Entity.Rotation);
        Assert.Empty(rig.Clones("Fluff"));
    }

    [Fact]
    public void A_dead_craft_is_still_aimed_at_but_no_longer_shot()
    {
        // With offset 0, aiming from (4, 1) at (-4, 0) gives atan2(-1, -8), about -172.9°, so a
        // rotation other than 0 shows that it still aims.
        using var rig = new Rig(new Vector3(-4, 0, 0), cannonAt: new Vector3(4, 1, 0), stopAfter: 0.1f, speed: 0f);
        // Disabling PlayerMovement is what marks the craft as dead for the cannon.
        rig.Craft!.Enabled = false;
        rig.World.Seconds(3.2f);
        Assert.NotEqual(0f, rig.Cannon.Entity.Rotation);
        Assert.Empty(rig.Clones("Fluff"));
    }

    [Fact]
    public void Frozen_it_neither_aims_nor_fires()
    {
        // Unfrozen, the cannon would turn to atan2(-3, -8), about -159.4°, and fire within this
        // time, so rotation 0 and no balls show the effect of the freeze.
        using var rig = new Rig(new Vector3(-4, -3, 0), cannonAt: new Vector3(4, 0, 0), stopAfter: 0.1f, speed: 0f);
        rig.Body.Constraints = RigidbodyConstraints2D.FreezeAll;
        rig.World.Seconds(3.2f);
        Assert.Equal(0f, rig.Cannon.Entity.Rotation);
        Assert.Empty(rig.Clones("Fluff"));
    }

    /// <summary>
    /// The limit lies between 9 and 9.67: a cannon frozen beyond it goes within one frame, and one
    /// at 9 stays and remains counted.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(9.67f, true)]
    [InlineData(9f, false)]
    public void Frozen_at_the_far_right_it_is_taken_away_and_counted_off_once(float x, bool removed)
    {
        using var rig = new Rig(new Vector3(-4, 0, 0), cannonAt: new Vector3(x, 0, 0), speed: 0f);
        // Set by hand, since this cannon did not come from the spawner; a single decrease then
        // reads as 2.
        EnemySpawner.count = 3;
        rig.Body.Constraints = RigidbodyConstraints2D.FreezeAll;
        rig.World.Frames(1);
        Assert.Equal(!removed, rig.Cannon.Entity.Exists());
        Assert.Equal(removed ? 2 : 3, EnemySpawner.count);
    }

    [Fact]
    public void Frozen_at_the_far_right_and_killed_in_the_same_frame_it_is_counted_off_once()
    {
        // Both the explosion and the removal at the far right lower the count. With both due in
        // one frame, 3 must become 2 and not 1.
        using var rig = new Rig(new Vector3(-4, 0, 0), cannonAt: new Vector3(10, 0, 0), speed: 0f);
        EnemySpawner.count = 3;
        rig.Body.Constraints = RigidbodyConstraints2D.FreezeAll;
        rig.Cannon.GetComponent<Enemy>()!.explode();
        rig.World.Frames(1);
        Assert.Equal(2, EnemySpawner.count);
    }

    [Fact]
    public void A_fluff_ball_flies_straight_at_where_the_craft_was()
    {
        // The craft is 5 units away at (-3, 4) and the speed is 5, so the unit direction times
        // speed is again (-3, 4).
        using var world = new TestWorld();
        var craft = EnemyTestKit.Craft(world, new Vector3(-3, 4, 0));
        var ball = world.Entity("Fluff", new Vector3(0, 0, 0));
        ball.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
        var flight = ball.AddComponent<EnemyProjectileMovement>(m => m.projectileSpeed = 5f);
        world.Frames(1);
        Assert.Equal(new Vector2(-3, 4), flight.direction);
        // The craft moves after the ball has taken its course, so an unchanged velocity shows that
        // the ball does not home in.
        craft.Entity.LocalPosition = new Vector3(5, -5, 0);
        world.Seconds(1f);
        Assert.Equal(new Vector2(-3, 4), ball.GetComponent<Rigidbody2D>()!.Velocity);
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        // Restores the velocity from the stored direction, not from the craft's new position.
        flight.moveAgain();
        Assert.Equal(new Vector2(-3, 4), ball.GetComponent<Rigidbody2D>()!.Velocity);
    }
}

/// <summary>
/// Runs the real cannon template in the real scene and checks every pair of cannons for distance
/// once all have stopped.
/// </summary>
public class CannonSpacingTests
{
    /// <summary>Three cannons of the real template sent in together on nearly the same line.</summary>
    private static List<Entity> ThreeTogether(GameSceneRun run, float[] heights)
    {
        var template = run.Scene.Content.EnemyCannonTemplate;
        // The limit counts live entities of a tag, so it is raised to the number of cannons before
        // any is cloned.
        template.GetComponent<Enemies.Enemy>()!.setSpawnLimit(heights.Length);
        var cannons = heights.Select(y => run.Engine.Instantiate(template, new System.Numerics.Vector3(Content.Tuning.EnemyTuning.SpawnerX, y, 0))).ToList();
        // The longest random stop time plus 12 seconds, so that cannons which fly on to find room
        // have stopped as well.
        run.World.Seconds(Content.Tuning.EnemyTuning.CannonStopMax + 12f);
        return cannons;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1.2f, 0.8f)]
    [InlineData(-3f, -3f, -2.5f)]
    public void Cannons_sent_in_together_stop_apart_or_at_the_latest_spot(float a, float b, float c)
    {
        using var run = new GameSceneRun();
        // With the spawner off, no further enemies mix with the three sent in here.
        run.Scene.EnemySpawner.Enabled = false;
        run.Scene.PlayerStats.hasShieldOn = true;

        var cannons = ThreeTogether(run, [a, b, c]);

        Assert.All(cannons, x => Assert.False(x.GetComponent<Enemies.EnemyCannon>()!.isMoving));
        // Starting j at i + 1 visits each pair once: (0,1), (0,2) and (1,2).
        for (var i = 0; i < cannons.Count; i++)
            for (var j = i + 1; j < cannons.Count; j++)
            {
                var apart = System.Numerics.Vector3.Distance(cannons[i].Position, cannons[j].Position);
                // A pair may stand closer than the spacing if its left cannon has reached the
                // latest stopping x, beyond which it does not go on looking for room. The small
                // margins absorb what a frame's movement adds.
                var atTheLatest = MathF.Min(cannons[i].Position.X, cannons[j].Position.X) <= Content.Tuning.EnemyTuning.CannonStopAtLatestX + 0.1f;
                Assert.True(apart >= Content.Tuning.EnemyTuning.CannonSpacing - 0.05f || atTheLatest, $"cannons {i} and {j} stopped {apart} apart");
            }
    }
}
