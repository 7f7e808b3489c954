using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>Runs frames: read input, step the engine, play and draw; until the surface closes or the frame limit is reached.</summary>
internal static class FrameLoop
{
    /// <summary>The fixed step of a run with a frame limit, so such runs repeat exactly.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>A longer frame (a stall, a dragged window) is stepped as this much, so the game never jumps far at once.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>The step for a frame: fixed with a frame limit, else the wall-clock time capped at <see cref="MaxStep"/>.</summary>
    public static float StepFor(float frameSeconds, bool fixedStep)
    {
        if (fixedStep) return FixedStep;
        if (float.IsNaN(frameSeconds) || frameSeconds < 0) return 0f;
        return MathF.Min(frameSeconds, MaxStep);
    }

    /// <returns>The number of frames run.</returns>
    public static int Run(Engine engine, IFrameSurface surface, int? frameLimit)
    {
        var frames = 0;
        while (!surface.CloseRequested && (frameLimit is not { } limit || frames < limit))
        {
            surface.BeforeStep(engine);
            engine.Step(StepFor(surface.LastFrameSeconds, frameLimit.HasValue));
            surface.AfterStep(engine);
            frames++;
        }
        return frames;
    }
}
