/*
 * Checks the loop that advances the engine and calls a surface before and after each step. A
 * scripted surface stands in for the window: it reports a constant frame time, logs its calls and
 * asks to close after a set number of frames. Runs with a frame limit must use fixed steps, and
 * runs without one the capped frame time.
 */
using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

public class FrameLoopTests
{
    /// <summary>A surface that records the calls and closes after a given number of frames.</summary>
    private sealed class ScriptedSurface(float frameSeconds, int closeAfter = int.MaxValue) : IFrameSurface
    {
        public List<string> Calls { get; } = new();
        public int Shown { get; private set; }
        /// <summary>
        /// Turns true once enough frames were shown; the default limit is too high to be reached,
        /// so such a run needs a frame limit to end.
        /// </summary>
        public bool CloseRequested => Shown >= closeAfter;
        public float LastFrameSeconds => frameSeconds;

        public void BeforeStep(Engine engine)
        {
            // The step has not run yet, so the engine's count is still one behind the coming
            // frame.
            Calls.Add($"input before frame {engine.Time.FrameCount + 1}");
            engine.Input.Pressed.Add(Key.Space);
        }

        public void AfterStep(Engine engine)
        {
            Calls.Add($"show frame {engine.Time.FrameCount}");
            Shown++;
        }

        public void Dispose() { }
    }

    [Fact]
    public void A_frame_limit_runs_exactly_that_many_fixed_steps_in_order()
    {
        using var engine = new Engine();
        var surface = new ScriptedSurface(frameSeconds: 0.5f);

        var frames = FrameLoop.Run(engine, surface, frameLimit: 3);

        Assert.Equal(3, frames);
        Assert.Equal(3, engine.Time.FrameCount);
        // Three fixed steps make 0.05 s; the surface's 0.5 s frame time must play no part.
        Assert.Equal(3 / 60.0, engine.Time.UnscaledTime, 5);
        Assert.Equal(new[] { "input before frame 1", "show frame 1", "input before frame 2", "show frame 2", "input before frame 3", "show frame 3" }, surface.Calls);
    }

    [Fact]
    public void Without_a_limit_the_loop_runs_until_the_surface_closes_on_capped_wall_clock_steps()
    {
        using var engine = new Engine();
        var surface = new ScriptedSurface(frameSeconds: 0.5f, closeAfter: 4);

        var frames = FrameLoop.Run(engine, surface, frameLimit: null);

        Assert.Equal(4, frames);
        // Each 0.5 s frame is cut to 0.1 s, so four frames advance 0.4 s and not 2 s.
        Assert.Equal(4 * FrameLoop.MaxStep, engine.Time.UnscaledTime, 5);
    }

    /// <summary>
    /// A negative or NaN frame time gives a zero step, so time neither runs backwards nor turns
    /// into NaN.
    /// </summary>
    [Theory]
    [InlineData(0.016f, false, 0.016f)]
    [InlineData(0.5f, false, 0.1f)]
    [InlineData(-1f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    [InlineData(0.5f, true, 1f / 60f)]
    [InlineData(0.001f, true, 1f / 60f)]
    public void The_step_is_the_frame_time_capped_or_fixed_for_limited_runs(float frameSeconds, bool fixedStep, float expected) =>
        Assert.Equal(expected, FrameLoop.StepFor(frameSeconds, fixedStep), 6);
}
