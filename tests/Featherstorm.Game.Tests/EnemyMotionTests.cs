/*
 * Tests MoveObject, which gives a flying enemy or bullet its velocity. Flyer builds an entity with
 * body, animator and mover and runs one frame, so the first course is already set when a test
 * begins. The tests then change the speed, start the recovery routine or call the course methods
 * directly, and read the body's velocity.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class EnemyMotionTests
{
    private sealed class Flyer : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly MoveObject Move;
        public readonly Rigidbody2D Body;
        public readonly Animator Anime;

        public Flyer(bool towardsRight, float speed = 3f)
        {
            var e = World.Entity("Parrot");
            // Without gravity the body keeps whatever velocity MoveObject or the test gives it.
            Body = e.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
            Anime = e.AddComponent<Animator>();
            Move = e.AddComponent<MoveObject>(m =>
            {
                m.speed = speed;
                m.towardsRight = towardsRight;
            });
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(false, -3f)]
    [InlineData(true, 3f)]
    public void The_course_is_set_before_the_first_frame_by_direction(bool towardsRight, float vx)
    {
        using var f = new Flyer(towardsRight);
        Assert.Equal(new Vector2(vx, 0), f.Body.Velocity);
    }

    /// <summary>
    /// The case with true shows that recovery does not return to the first course: it began at +3
    /// and ends at -3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Recovery_always_turns_leftwards_after_half_a_second_and_clears_the_hurt_look(bool towardsRight)
    {
        using var f = new Flyer(towardsRight);
        f.Anime.SetBool("IsHurt", true);
        f.Body.Velocity = new Vector2(4f, 2f); // a blast's push
        f.Move.StartRoutine(f.Move.OriginalSpeed(f.Anime));
        // The checks at 0.45 and 0.55 seconds enclose the half-second wait; until it ends, the
        // push and the hurt flag stay untouched.
        f.World.Seconds(0.45f);
        Assert.Equal(new Vector2(4f, 2f), f.Body.Velocity);
        Assert.True(f.Anime.GetBool("IsHurt"));
        f.World.Seconds(0.1f);
        Assert.Equal(new Vector2(-3f, 0), f.Body.Velocity);
        Assert.False(f.Anime.GetBool("IsHurt"));
    }

    [Fact]
    public void A_new_speed_waits_for_the_next_move()
    {
        using var f = new Flyer(false);
        // setSpeed only stores the value. The body keeps -3 through three frames until move
        // applies it as -6.
        f.Move.setSpeed(6f);
        f.World.Frames(3);
        Assert.Equal(-3f, f.Body.Velocity.X);
        Assert.Equal(6f, f.Move.getSpeed());
        f.Move.move();
        Assert.Equal(-6f, f.Body.Velocity.X);
    }

    [Fact]
    public void Slanted_courses_climb_or_sink_rightwards_whatever_the_direction()
    {
        // Built leftwards on purpose: the slanted courses still go right at the speed of 3, with a
        // fixed 0.7 up or down.
        using var f = new Flyer(false);
        f.Move.upperBullet();
        Assert.Equal(new Vector2(3f, 0.7f), f.Body.Velocity);
        f.Move.lowerBullet();
        Assert.Equal(new Vector2(3f, -0.7f), f.Body.Velocity);
    }
}
