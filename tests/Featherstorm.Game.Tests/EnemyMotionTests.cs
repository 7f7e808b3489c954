using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class EnemyMotionTests
{
    private static (TestWorld World, MoveObject Move, Rigidbody2D Body, Animator Anime) Flyer(bool towardsRight, float speed = 3f)
    {
        var world = new TestWorld();
        var e = world.Entity("Parrot");
        var body = e.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
        var anime = e.AddComponent<Animator>();
        var move = e.AddComponent<MoveObject>(m =>
        {
            m.speed = speed;
            m.towardsRight = towardsRight;
        });
        world.Frames(1);
        return (world, move, body, anime);
    }

    [Theory]
    [InlineData(false, -3f)]
    [InlineData(true, 3f)]
    public void The_course_is_set_before_the_first_frame_by_direction(bool towardsRight, float vx)
    {
        var (world, _, body, _) = Flyer(towardsRight);
        using var _w = world;
        Assert.Equal(new Vector2(vx, 0), body.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Recovery_always_turns_leftwards_after_half_a_second_and_clears_the_hurt_look(bool towardsRight)
    {
        var (world, move, body, anime) = Flyer(towardsRight);
        using var _w = world;
        anime.SetBool("IsHurt", true);
        body.Velocity = new Vector2(4f, 2f); // a blast's push
        move.StartRoutine(move.OriginalSpeed(anime));
        world.Seconds(0.45f);
        Assert.Equal(new Vector2(4f, 2f), body.Velocity);
        Assert.True(anime.GetBool("IsHurt"));
        world.Seconds(0.1f);
        Assert.Equal(new Vector2(-3f, 0), body.Velocity);
        Assert.False(anime.GetBool("IsHurt"));
    }

    [Fact]
    public void A_new_speed_waits_for_the_next_move()
    {
        var (world, move, body, _) = Flyer(false);
        using var _w = world;
        move.setSpeed(6f);
        world.Frames(3);
        Assert.Equal(-3f, body.Velocity.X);
        Assert.Equal(6f, move.getSpeed());
        move.move();
        Assert.Equal(-6f, body.Velocity.X);
    }

    [Fact]
    public void Slanted_courses_climb_or_sink_rightwards_whatever_the_direction()
    {
        var (world, move, body, _) = Flyer(false);
        using var _w = world;
        move.upperBullet();
        Assert.Equal(new Vector2(3f, 0.7f), body.Velocity);
        move.lowerBullet();
        Assert.Equal(new Vector2(3f, -0.7f), body.Velocity);
        move.setTowardsRight(true);
        Assert.True(move.getTowardsRight());
    }
}
