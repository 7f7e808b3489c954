/*
 * Pins down the order of work inside one engine frame and how frame time turns into physics steps.
 * The first test lets components, a frame service, a routine and a settings store write to one
 * shared journal, runs a single frame and compares the lines in order. The others feed chosen
 * frame lengths to the engine and compare the probe's counts of fixed and ordinary updates, along
 * with the clock, under different time scales and paces.
 */
using System.Collections;
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class FrameOrderTests
{
    /// <summary>A settings store that journals each flush.</summary>
    private sealed class JournalingSettings(Journal journal) : MemorySettingsStore
    {
        public override void Flush()
        {
            journal.Add("settings flushed");
            base.Flush();
        }
    }

    private sealed class JournalingFrameService(Journal journal) : IFrameService
    {
        public string Name => "The journaling service";
        public void Tick(float unscaledDeltaTime) => journal.Add("frame service ticked");
    }

    [Fact]
    public void A_frame_runs_start_input_physics_update_routines_then_the_end_of_frame_work()
    {
        var journal = new Journal();
        using var world = new TestWorld(new JournalingSettings(journal));
        world.Engine.RegisterScene(1, "Next", _ => journal.Add("scene 1 built"));
        world.Engine.FrameServices.Add(new JournalingFrameService(journal));

        var button = world.Entity("Button");
        // With anchor and pivot at zero the rectangle runs from 100 to 300 across and from 100 to
        // 180 up or down, so the mouse press at (150, 120) falls inside it.
        button.AddComponent<UIRect>(r => (r.Anchor, r.Pivot, r.Offset, r.Size) = (Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80)));
        button.AddComponent<UIButton>(b => (b.PressOnDown, b.OnClick) = (true, () => journal.Add("button clicked")));

        // The mover starts 1.2 apart from the target and closes 0.5 in one step: the contact needs the move.
        var mover = world.Entity("Mover", -1.2f, 0);
        mover.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Velocity) = (0, new Vector2(30, 0)));
        mover.AddComponent<CircleCollider2D>();
        // NaN equals no position, so the check at the end fails if the fixed update never ran.
        var positionAtFixedUpdate = float.NaN;
        var probe = mover.AddComponent<Probe>(p =>
        {
            p.OnStart = _ => journal.Add("start");
            p.OnFixedUpdate = self => { journal.Add("fixed update"); positionAtFixedUpdate = self.Entity.Position.X; };
            // The update asks for a save, a destroy and a scene change, but the journal shows
            // their effects only after the routine has resumed: all three wait for the end of the
            // frame.
            p.OnUpdate = self =>
            {
                journal.Add("update");
                self.Engine.Settings.SetInt("frames", 1);
                self.Engine.Destroy(self.Entity);
                self.Engine.LoadScene(1);
            };
        });
        probe.Journal = journal;
        world.Entity("Target").AddComponent<CircleCollider2D>();
        // The routine runs to its first yield right here, which leaves only its resumption for the
        // frame under test.
        probe.StartRoutine(ResumeNextFrame(journal));
        // Drops whatever setup wrote, so the expected list holds one frame's lines and nothing
        // else.
        journal.Clear();

        world.Frame(input => input.SetMouse(new Vector2(150, 120), down: true, pressed: true, released: false));

        Assert.Equal(new[]
        {
            "start", "button clicked", "frame service ticked", "fixed update", "Mover <- Target", "update", "routine resumed",
            "Mover destroyed", "settings flushed", "scene 1 built",
        }, journal.Lines);
        // Still the starting position: the fixed update comes before the step moves the body to
        // -0.7, where the contact arises.
        Assert.Equal(-1.2f, positionAtFixedUpdate);
        Assert.Equal(1, world.Engine.CurrentSceneIndex);
    }

    private static IEnumerator ResumeNextFrame(Journal journal)
    {
        yield return null;
        journal.Add("routine resumed");
    }

    /// <summary>
    /// Each row holds a time scale, the frame lengths and the steps expected in each frame, with a
    /// step of 1/60 s. Time short of a step carries over: at scale 0.5 a frame of 1/60 adds half a
    /// step, so the first frame runs none and the second runs one.
    /// </summary>
    public static TheoryData<float, float[], int[]> StepsPerFrame => new()
    {
        { 1f, new[] { 1f / 60 }, new[] { 1 } },
        { 1f, new[] { 1f / 30 }, new[] { 2 } },
        { 1f, new[] { 1f / 120, 1f / 120 }, new[] { 0, 1 } },
        // A long stall runs at most 8 steps and drops the rest instead of catching up later.
        { 1f, new[] { 1f, 1f / 60 }, new[] { 8, 1 } },
        { 0.5f, new[] { 1f / 60, 1f / 60 }, new[] { 0, 1 } },
        { 0f, new[] { 1f / 60, 1f }, new[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(StepsPerFrame))]
    public void Physics_steps_follow_the_scaled_frame_time_while_update_runs_once_a_frame(float timeScale, float[] frameLengths, int[] expectedSteps)
    {
        using var world = new TestWorld();
        var probe = world.Entity("Counter").AddComponent<Probe>();
        world.Engine.Time.TimeScale = timeScale;

        for (var i = 0; i < frameLengths.Length; i++)
        {
            var (fixedBefore, updatesBefore) = (probe.FixedUpdates, probe.Updates);
            world.Engine.Step(frameLengths[i]);
            Assert.Equal(expectedSteps[i], probe.FixedUpdates - fixedBefore);
            Assert.Equal(1, probe.Updates - updatesBefore);
            // The cap on steps does not shorten the frame itself: after the 1 s stall DeltaTime is
            // the full second.
            Assert.Equal(frameLengths[i] * timeScale, world.Engine.Time.DeltaTime);
        }
    }

    /// <summary>The pace multiplies every frame's scaled time, physics steps and game clock included, under the time scale.</summary>
    [Theory]
    [InlineData(1f, 1f, 30, 30)]
    [InlineData(0.5f, 0.5f, 60, 15)]
    [InlineData(0f, 0.8f, 60, 0)]
    [InlineData(1f, 0.8f, 60, 48)]
    public void The_pace_slows_time_under_the_time_scale(float timeScale, float pace, int frames, int expectedSteps)
    {
        using var world = new TestWorld();
        var probe = world.Entity("Counter").AddComponent<Probe>();
        world.Engine.Time.TimeScale = timeScale;
        world.Engine.Time.Pace = pace;
        var clock = world.Engine.Time.Time;

        for (var i = 0; i < frames; i++) world.Engine.Step(1f / 60);

        // Scale and pace multiply: 60 frames at 0.5 and 0.5 give 60 * 0.25 = 15 steps, and a scale
        // of 0 gives none whatever the pace.
        Assert.Equal(expectedSteps, probe.FixedUpdates);
        Assert.Equal(1f / 60 * timeScale * pace, world.Engine.Time.DeltaTime);
        Assert.Equal(frames / 60.0 * timeScale * pace, world.Engine.Time.Time - clock, 4);
    }
}
