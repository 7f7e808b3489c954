using System.Numerics;

namespace Featherstorm.Desktop.Input;

/// <summary>Shapes the movement axis from the keyboard and a gamepad stick.</summary>
internal static class AxisMath
{
    /// <summary>Stick deflections shorter than this read as rest: worn sticks never centre exactly.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>
    /// A radial dead zone that rescales what is left, so the axis starts at 0 at the edge of the dead zone and
    /// still reaches full deflection; never longer than 1.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone = StickDeadZone)
    {
        var length = stick.Length();
        if (!(length > deadZone)) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }

    /// <summary>The axis from four held directions (y up), each axis -1, 0 or 1.</summary>
    public static Vector2 FromDirections(bool left, bool right, bool up, bool down) =>
        new((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
}
