using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PlayerMovementTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Craft;
        public readonly Entity Hint;
        public readonly PlayerMovement Movement;

        public Rig(float speed = 6f)
        {
            Hint = World.Entity("Hint");
            var stick = World.Entity("Stick");
            stick.AddComponent<UIRect>();
            var js = stick.AddComponent<VirtualJoystick>();
            js.DeadZone = 0.05f;
            Craft = World.Entity("Craft");
            Craft.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
            Craft.AddComponent<Animator>();
            Movement = Craft.AddComponent<PlayerMovement>(m =>
            {
                m.speed = speed;
                m.js = js;
                m.moveText = Hint;
            });
        }

        public void Hold(float h, float v, int frames = 1)
        {
            World.Engine.Input.MoveAxis = new Vector2(h, v);
            World.Frames(frames);
        }

        public bool GoingForward => Craft.GetComponent<Animator>()!.GetBool("isGoingForward");

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false, true)]
    [InlineData(0.1f, 0f, 6f, 0f, true, false)]
    [InlineData(1f, 1f, 4.2426f, 4.2426f, true, false)]
    [InlineData(0f, 1f, 0f, 6f, false, true)]
    [InlineData(0f, -1f, 0f, -6f, false, true)]
    [InlineData(-1f, 0f, -6f, 0f, false, false)]
    public void Stick_sets_velocity_forward_flag_and_hint(float h, float v, float vx, float vy, bool forward, bool hintStays)
    {
        using var rig = new Rig(speed: 6f);
        rig.Hold(h, v);
        Assert.Equal(vx, rig.Movement.velocity.X, 3);
        Assert.Equal(vy, rig.Movement.velocity.Y, 3);
        Assert.Equal(forward, rig.GoingForward);
        Assert.Equal(hintStays, rig.Hint.ActiveSelf);
    }

    [Fact]
    public void Craft_moves_at_speed_per_second_along_a_diagonal()
    {
        using var rig = new Rig(speed: 6f);
        rig.Hold(1f, 1f, frames: 61); // one frame to read the stick, then 60 physics steps of 1/60 s
        var p = rig.Craft.Position2D;
        Assert.Equal(6f, p.Length(), 1);
        Assert.Equal(p.X, p.Y, 3);
    }

    [Fact]
    public void Switched_off_the_craft_holds_still_and_resumes_from_the_stick_when_switched_on()
    {
        using var rig = new Rig();
        rig.Hold(1f, 0f, frames: 2);
        rig.Movement.Enabled = false;
        var before = rig.Craft.Position2D;
        rig.Hold(1f, 0f, frames: 30);
        Assert.Equal(before, rig.Craft.Position2D);
        rig.Movement.Enabled = true;
        rig.Hold(0f, 1f, frames: 2);
        Assert.Equal(new Vector2(0, 6f), rig.Movement.velocity);
    }
}
