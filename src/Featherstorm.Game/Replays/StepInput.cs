using System.Numerics;

namespace Featherstorm.Game.Replays;

/// <summary>
/// What the player gave one engine step of a run: the stick's direction quantized to whole steps of 1/127 per
/// axis, whether the fire button was clicked, and the time scale the step ran at (0 while paused or a video plays;
/// the game's own slow motion in between).
/// </summary>
public readonly record struct StepInput(sbyte X, sbyte Y, bool Fire, float TimeScale = 1f)
{
    /// <summary>The highest time scale a replay may hold: the game never runs faster than its own time.</summary>
    public const float MaxTimeScale = 1f;

    public bool Paused => TimeScale == 0f;

    /// <summary>The quantizing step of the stick: a full deflection is 127.</summary>
    public const float AxisSteps = 127f;

    /// <summary>The stick's deflection in whole steps; NaN or out of range reads as the nearest end.</summary>
    public static (sbyte X, sbyte Y) Quantize(float horizontal, float vertical) => (Step(horizontal), Step(vertical));

    /// <summary>The deflection the craft flies by, the same in the run and in every replay of it.</summary>
    public Vector2 Axis => new(X / AxisSteps, Y / AxisSteps);

    private static sbyte Step(float value)
    {
        if (float.IsNaN(value)) return 0;
        return (sbyte)Math.Clamp(MathF.Round(value * AxisSteps), -AxisSteps, AxisSteps);
    }
}
