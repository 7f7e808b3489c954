using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Runs frames: read input, step the engine, play and draw; until the surface closes or the frame limit is reached.
/// The engine always steps a fixed 1/60 s, so a run played in the window replays exactly: a drawn frame steps it
/// as many times as the wall clock has moved on (usually once; twice after a stall; none when drawing runs ahead).
/// </summary>
internal static class FrameLoop
{
    /// <summary>The one step length of the engine.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>A longer frame (a stall, a dragged window) counts as this much, so the game never jumps far at once.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>
    /// A frame up to a quarter step early still steps once (the time is paid back later), so the jitter of a 60 Hz
    /// display never makes a frame with no step followed by one with two.
    /// </summary>
    private const float Slack = FixedStep / 4;

    /// <summary>The game time a frame owes: a fixed step with a frame limit, else the wall-clock time capped at <see cref="MaxStep"/>.</summary>
    public static float StepFor(float frameSeconds, bool fixedStep)
    {
        if (fixedStep) return FixedStep;
        if (float.IsNaN(frameSeconds) || frameSeconds < 0) return 0f;
        return MathF.Min(frameSeconds, MaxStep);
    }

    /// <summary>How many fixed steps a frame runs for the time owed, and what stays owed.</summary>
    public static int StepsFor(ref float owed)
    {
        var steps = (int)((owed + Slack) / FixedStep);
        owed -= steps * FixedStep;
        return steps;
    }

    /// <returns>The number of frames run.</returns>
    public static int Run(Engine engine, IFrameSurface surface, int? frameLimit)
    {
        var frames = 0;
        var owed = 0f;
        while (!surface.CloseRequested && (frameLimit is not { } limit || frames < limit))
        {
            surface.BeforeStep(engine);
            owed += StepFor(surface.LastFrameSeconds, frameLimit.HasValue);
            var steps = StepsFor(ref owed);
            // A frame drawn early still steps once when it carries a press or a release, so no tap is lost.
            if (steps == 0 && HasEvents(engine.Input))
            {
                steps = 1;
                owed = MathF.Max(owed - FixedStep, -FixedStep);
            }
            for (var i = 0; i < steps; i++)
            {
                // A second step of the same drawn frame sees the keys still held, not pressed again.
                if (i > 0) KeepHeldOnly(engine.Input);
                engine.Step(FixedStep);
            }
            surface.AfterStep(engine);
            frames++;
        }
        return frames;
    }

    private static bool HasEvents(InputState input)
    {
        if (input.Pressed.Count > 0 || input.ActionsPressed.Count > 0 || input.TypedText.Length > 0) return true;
        foreach (var pointer in input.Pointers)
            if (pointer.Pressed || pointer.Released) return true;
        return false;
    }

    private static void KeepHeldOnly(InputState input)
    {
        input.Pressed.Clear();
        input.ActionsPressed.Clear();
        input.TypedText = "";
        for (var i = 0; i < input.Pointers.Count; i++)
            input.Pointers[i] = input.Pointers[i] with { Pressed = false, Released = false };
    }
}
