/*
 * Checks how the stick becomes velocity, animation and a vanishing hint, first on a small rig and
 * then on the craft in the full game scene. Both classes write the stick's position to
 * Input.MoveAxis and step frames. The first frame reads the stick and the physics steps after it
 * move the craft, so the distance flown covers one frame less than the stick was held. The rig
 * gives exact numbers without walls or enemies; the scene adds the right wall, the boost flame and
 * the panels.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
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

        /// <summary>
        /// The hint and the stick are built before the craft because PlayerMovement is handed both
        /// while it is being added.
        /// </summary>
        public Rig(float speed = 6f)
        {
            Hint = World.Entity("Hint");
            var stick = World.Entity("Stick");
            stick.AddComponent<UIRect>();
            var js = stick.AddComponent<VirtualJoystick>();
            // Small enough that the 0.1 push in the theory below counts as steering.
            js.DeadZone = 0.05f;
            Craft = World.Entity("Craft");
            // Without gravity, the stick alone accounts for the craft's movement.
            Craft.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
            Craft.AddComponent<Animator>();
            Movement = Craft.AddComponent<PlayerMovement>(m =>
            {
                m.speed = speed;
                m.js = js;
                m.moveText = Hint;
            });
        }

        /// <summary>
        /// The axis is set once and lasts through all the frames stepped here.
        /// </summary>
        public void Hold(float h, float v, int frames = 1)
        {
            World.Engine.Input.MoveAxis = new Vector2(h, v);
            World.Frames(frames);
        }

        public bool GoingForward => Craft.GetComponent<Animator>()!.GetBool("isGoingForward");

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Shows that the stick gives a direction, not a strength: a push of 0.1 already yields the
    /// full 6, and (1, 1) yields 6 / √2 = 4.2426 on each axis, so a diagonal is no faster. The
    /// forward flag needs a push to the right, while the hint goes on movement in any direction and
    /// stays only at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false, true)]
    [InlineData(0.1f, 0f, 6f, 0f, true, false)]
    [InlineData(1f, 1f, 4.2426f, 4.2426f, true, false)]
    [InlineData(0f, 1f, 0f, 6f, false, false)]
    [InlineData(0f, -1f, 0f, -6f, false, false)]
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
        // 60 steps of 1/60 s at speed 6 make 6 units along the diagonal, not 6 on each axis.
        Assert.Equal(6f, p.Length(), 1);
        Assert.Equal(p.X, p.Y, 3);
    }

    [Fact]
    public void Switched_off_the_craft_holds_still_and_resumes_from_the_stick_when_switched_on()
    {
        using var rig = new Rig();
        // One frame to read the stick and one to move, so the craft is already flying when it is
        // switched off.
        rig.Hold(1f, 0f, frames: 2);
        rig.Movement.Enabled = false;
        var before = rig.Craft.Position2D;
        // The stick is still pushed, so it must be the switch that holds the craft.
        rig.Hold(1f, 0f, frames: 30);
        Assert.Equal(before, rig.Craft.Position2D);
        rig.Movement.Enabled = true;
        // A new direction tells a fresh reading from a leftover: the old velocity would be (6, 0),
        // not (0, 6).
        rig.Hold(0f, 1f, frames: 2);
        Assert.Equal(new Vector2(0, 6f), rig.Movement.velocity);
    }
}

public class CraftInTheGameTests
{
    /// <summary>
    /// Sets the axis anew before each frame and clears the input at the end, so later frames start
    /// with the stick released.
    /// </summary>
    private static void HoldStick(GameSceneRun run, Vector2 axis, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            run.Engine.Input.MoveAxis = axis;
            run.World.Frames(1);
        }
        run.Engine.Input.Clear();
    }

    [Fact]
    public void Holding_right_flies_the_craft_at_its_speed_with_the_boost_flame_until_the_right_wall_stops_it()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        // Shielded, so no parrot can end the flight early.
        scene.PlayerStats.setHasShieldOn(true);
        var exhaust = scene.Player.GetComponent<Animator>()!;
        var start = scene.Player.Position;
        Assert.True(scene.MoveHint.ActiveSelf);

        // One frame reads the stick, then 30 physics steps of 1/60 s carry the craft.
        HoldStick(run, new Vector2(1, 0), 31);
        // 30 steps of 1/60 s are half a second, hence half of the speed.
        Assert.Equal(start.X + PlayerTuning.Speed / 2, scene.Player.Position.X, 2);
        Assert.Equal(start.Y, scene.Player.Position.Y, 3);
        Assert.False(scene.MoveHint.ActiveSelf);
        Assert.Equal("Boost", exhaust.CurrentState?.Name);

        HoldStick(run, new Vector2(1, 0), 120);
        // The wall stops the edge of the hit box, not the centre of the craft, so half the box's
        // width is added before comparing.
        Assert.Equal(PlayerTuning.AreaRight, scene.Player.Position.X + PlayerTuning.HitBox.X / 2, 2);

        // The animator shows a change of "isGoingForward" from the next frame on.
        HoldStick(run, Vector2.Zero, 2);
        Assert.False(exhaust.GetBool("isGoingForward"));
        Assert.Equal("Idle", exhaust.CurrentState?.Name);
    }

    /// <summary>
    /// Asks the draw list instead of ActiveSelf, because a hint hidden by a panel can still be
    /// active. Its direct children count too, since they may be what is drawn.
    /// </summary>
    private static bool HintDrawn(GameSceneRun run) =>
        run.Engine.UI.DrawList.Any(r => r.Entity == run.Scene.MoveHint || r.Entity.Parent == run.Scene.MoveHint);

    /// <summary>Any flying takes the hint away, straight up included; while a panel is up it is never drawn, before or after.</summary>
    [Fact]
    public void The_hint_goes_after_flying_up_only_and_never_shows_through_a_panel()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        Assert.True(HintDrawn(run));

        run.Press(Key.Escape);
        Assert.True(scene.PausePanel.ActiveSelf);
        Assert.False(HintDrawn(run));
        scene.PauseMainMenuButton.Click();
        run.World.Frames(1);
        Assert.True(scene.LeavePrompt.isOpen());
        Assert.False(HintDrawn(run));
        scene.LeaveNoButton.Click();
        scene.PauseOptionsButton.Click();
        run.World.Frames(1);
        Assert.False(HintDrawn(run));
        scene.Options.Menu.close();
        scene.ResumeButton.Click();
        // The frame beyond the count lets the UI draw once more with the game running, so the draw
        // list is up to date.
        run.World.Frames(GameSceneRun.CountdownFrames + 1);
        Assert.False(scene.PauseMenu.isPaused());
        Assert.True(HintDrawn(run));

        // Straight up leaves the forward flag off, so this shows that the hint does not depend on
        // that flag.
        HoldStick(run, new Vector2(0, 1), 2);
        Assert.False(scene.MoveHint.ActiveSelf);
        Assert.False(HintDrawn(run));
    }
}
