/*
 * Runs rigid bodies through whole frames and compares where they end up with positions worked out
 * by hand. Body builds an entity with a configured Rigidbody2D, the test steps the world with
 * Frames, and Near compares vectors within a tolerance. CraftInWalls adds a closed play area for
 * the collision test. The expected values rest on one physics step of Dt per frame, so 60 frames
 * stand for one second.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class BodyTests
{
    /// <summary>
    /// The length of one step. The expected positions hold only while Frames advances the physics
    /// by this much per frame.
    /// </summary>
    private const float Dt = 1f / 60;

    private static Rigidbody2D Body(TestWorld world, float x = 0, float y = 0, Action<Rigidbody2D>? setup = null)
    {
        var e = world.Entity("Body", x, y);
        // The setup runs inside AddComponent, so gravity, velocity and constraints are in place
        // before the first step.
        return e.AddComponent<Rigidbody2D>(b => setup?.Invoke(b));
    }

    /// <summary>
    /// Summing many float steps leaves small rounding errors, so positions are compared by distance
    /// and not by equality. Checks after a single step pass a tighter tolerance.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_dynamic_body_without_gravity_moves_its_velocity_times_the_step_each_step()
    {
        using var world = new TestWorld();
        var body = Body(world, 1, 1, b => (b.GravityScale, b.Velocity) = (0, new Vector2(3, -2)));

        world.Frames(1);
        Near(new Vector2(1 + 3 * Dt, 1 - 2 * Dt), body.Position, 1e-6f);
        world.Frames(59);
        // Sixty steps make one second in all: 1 + 3 = 4 and 1 - 2 = -1.
        Near(new Vector2(4, -1), body.Position);
        Assert.Equal(new Vector2(3, -2), body.Velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Gravity_pulls_a_dynamic_body_down_by_its_gravity_scale(float scale)
    {
        using var world = new TestWorld();
        var body = Body(world, setup: b => b.GravityScale = scale);

        world.Frames(30);

        // Velocity first, then position, each step: y = -g·s·dt²·n(n+1)/2.
        Near(new Vector2(0, -9.81f * scale * 0.5f), body.Velocity);
        // For scale 1 this is 9.81 × 465 / 3600, about 1.267 units down. The continuous formula
        // ½·g·t² gives about 1.226, so the check also pins the order of integration.
        Near(new Vector2(0, -9.81f * scale * Dt * Dt * 30 * 31 / 2), body.Position);
    }

    [Fact]
    public void MovePosition_carries_the_body_to_the_target_in_the_next_step_and_leaves_its_velocity()
    {
        using var world = new TestWorld();
        var body = Body(world, setup: b => (b.GravityScale, b.Velocity) = (0, new Vector2(1, 0)));

        body.MovePosition(new Vector2(3, 4));
        // MovePosition only notes a target; the body stays where it is until the next step runs.
        Assert.Equal(Vector2.Zero, body.Position);
        world.Frames(1);
        Assert.Equal(new Vector2(3, 4), body.Position);
        Assert.Equal(new Vector2(1, 0), body.Velocity);
        world.Frames(1);
        // The step that carried out the move added no velocity on top. The target is used up by
        // then, so this step adds just 1 × Dt.
        Near(new Vector2(3 + Dt, 4), body.Position, 1e-6f);
    }

    [Fact]
    public void AddForce_acts_over_one_step_only()
    {
        using var world = new TestWorld();
        var body = Body(world, setup: b => (b.GravityScale, b.Mass) = (0, 2));

        body.AddForce(new Vector2(6, 0));
        body.AddForce(new Vector2(6, 0));
        // Three steps show that the force is dropped after the first one; a force that was kept
        // would add another 0.1 to the velocity in each step.
        world.Frames(3);

        Near(new Vector2(6 * Dt, 0), body.Velocity, 1e-6f); // (12 / 2) × dt, once
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, 0f, -1f)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, 1f, 0f)]
    [InlineData(RigidbodyConstraints2D.FreezePosition, 0f, 0f)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, 1f, -1f)]
    public void Constraints_freeze_motion_along_their_axes_for_velocity_and_MovePosition(RigidbodyConstraints2D constraints, float movesX, float movesY)
    {
        using var world = new TestWorld();
        // A speed of 60 covers exactly one unit in a step of 1/60 s, so the driven body and the
        // one moved by MovePosition share the same expected position.
        var driven = Body(world, setup: b => (b.GravityScale, b.Velocity, b.Constraints) = (0, new Vector2(60, -60), constraints));
        var moved = Body(world, setup: b => (b.GravityScale, b.Constraints) = (0, constraints));

        moved.MovePosition(new Vector2(1, -1));
        world.Frames(1);

        Near(new Vector2(movesX, movesY), driven.Position);
        // A frozen axis loses its velocity as well as its motion: with FreezePositionX, (60, -60)
        // becomes (0, -60).
        Near(new Vector2(movesX * 60, movesY * 60), driven.Velocity);
        Near(new Vector2(movesX, movesY), moved.Position);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_forces_and_static_ones_stay_put()
    {
        using var world = new TestWorld();
        var kinematic = Body(world, setup: b => (b.IsKinematic, b.Velocity) = (true, new Vector2(1, 0)));
        var still = Body(world, setup: b => (b.BodyType, b.Velocity) = (BodyType.Static, new Vector2(1, 0)));
        kinematic.AddForce(new Vector2(0, 100));

        world.Frames(60);

        // One second at speed 1 gives x = 1. Gravity or the upward force would show up in y.
        Near(new Vector2(1, 0), kinematic.Position);
        Assert.Equal(new Vector2(1, 0), kinematic.Velocity);
        Assert.Equal(Vector2.Zero, still.Position);
    }

    /// <summary>The craft's set-up: four 2-unit solid walls around the play area, a trigger box on a dynamic body.</summary>
    private static Rigidbody2D CraftInWalls(TestWorld world)
    {
        // These are the inner faces of the walls. Each wall's centre lies half a thickness further
        // out, so the left one is centred on -9.5 and spans -10.5 to -8.5.
        const float left = -8.5f, right = 8.5f, top = 4.3f, bottom = -4.7f, thick = 2f;
        void Wall(float x, float y, float w, float h) =>
            world.Entity("Wall", x, y).AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (false, new Vector2(w, h)));
        Wall(left - thick / 2, -0.2f, thick, 13);
        Wall(right + thick / 2, -0.2f, thick, 13);
        Wall(0, top + thick / 2, 21, thick);
        Wall(0, bottom - thick / 2, 21, thick);
        var craft = world.Entity("Craft");
        // Half of this size, 0.6 by 0.3, sets where the centre comes to rest: 8.5 - 0.6 = 7.9 on
        // the right, 4.3 - 0.3 = 4 at the top and -4.7 + 0.3 = -4.4 at the bottom.
        craft.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1.2f, 0.6f));
        return craft.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
    }

    [Theory]
    [InlineData(1f, 0f, 7.9f, 0f)]
    [InlineData(-1f, 0f, -7.9f, 0f)]
    [InlineData(0f, 1f, 0f, 4f)]
    [InlineData(0f, -1f, 0f, -4.4f)]
    [InlineData(1f, 1f, 7.9f, 4f)]
    public void Solid_walls_keep_a_dynamic_body_in_whether_it_is_moved_or_flies(float dx, float dy, float stopX, float stopY)
    {
        using var world = new TestWorld();
        var moved = CraftInWalls(world);
        var direction = new Vector2(dx, dy);
        // The target is taken from the current position in each fixed step, so the body pushes
        // against the wall again and again. Three seconds at 7 units per second would carry it 21
        // units, well past the wall.
        moved.Entity.AddComponent<Probe>(p => p.OnFixedUpdate = _ => moved.MovePosition(moved.Position + direction * 7 * Dt));

        world.Frames(180);

        Near(new Vector2(stopX, stopY), moved.Position);
        Assert.Equal(Vector2.Zero, moved.Velocity);

        // Left in place, the probe would go on calling MovePosition, and the second half would not
        // test flight by velocity alone.
        moved.Engine.DestroyComponent(moved.Entity.GetComponent<Probe>());
        moved.Position = Vector2.Zero;
        moved.Velocity = direction * 20;
        world.Frames(120);
        Near(new Vector2(stopX, stopY), moved.Position);
        Assert.Equal(Vector2.Zero, moved.Velocity);
    }

    [Fact]
    public void A_box_turned_solid_in_play_is_a_wall_from_the_next_step_and_stops_being_one_when_turned_back()
    {
        using var world = new TestWorld();
        var gate = world.Entity("Gate", 3, 0).AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1, 4));
        var craft = world.Entity("Craft");
        craft.AddComponent<BoxCollider2D>();
        var body = craft.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Velocity) = (0, new Vector2(6, 0)));
        world.Frames(1);

        gate.IsTrigger = false;
        world.Frames(60);
        // The gate's left face is at 3 - 0.5 = 2.5, and the craft's default box reaches 0.5 ahead
        // of its centre, so it stops at 2.
        Near(new Vector2(2, 0), body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);

        gate.IsTrigger = true;
        body.Velocity = new Vector2(6, 0);
        world.Frames(60);
        // From 2, one second at speed 6 ends at 8, which is beyond the gate.
        Near(new Vector2(8, 0), body.Position);
    }

    [Fact]
    public void A_body_under_a_moving_parent_keeps_its_own_course_and_takes_over_a_teleport()
    {
        using var world = new TestWorld();
        var parent = world.Entity("Craft");
        var shot = world.Entity("Shot", 1, 0, parent).AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Velocity) = (0, new Vector2(6, 0)));

        world.Frames(1);
        // The parent moves only after the body has taken a step, so the body already holds a world
        // position of its own to keep.
        parent.LocalPosition = new Vector3(0, 3, 0);
        world.Frames(59);
        // 1 + 6 = 7 along x, and y stays 0 although the parent went up by 3.
        Near(new Vector2(7, 0), shot.Position);
        Assert.Equal(3f, parent.Position.Y);

        shot.Position = new Vector2(-2, -2);
        world.Frames(1);
        // The simulation goes on from the position that was set: -2 + 0.1 = -1.9 after one step.
        Near(new Vector2(-2 + 6 * Dt, -2), shot.Position);
    }
}
