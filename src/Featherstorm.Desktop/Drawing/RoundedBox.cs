using Featherstorm.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>Boxes with rounded corners, given as a corner radius in pixels, filled or stroked inside their edge.</summary>
internal static class RoundedBox
{
    /// <summary>Raylib's roundness for a corner radius in pixels: the radius over half the shorter side.</summary>
    public static float Roundness(float width, float height, float radius)
    {
        var half = MathF.Min(width, height) / 2f;
        return half <= 0 || radius <= 0 ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    public static void Fill(UIRectangle box, float radius, RColor color)
    {
        var rectangle = new Rectangle(box.X, box.Y, box.Width, box.Height);
        var roundness = Roundness(box.Width, box.Height, radius);
        if (roundness <= 0) Raylib.DrawRectangleRec(rectangle, color);
        else Raylib.DrawRectangleRounded(rectangle, roundness, 0, color);
    }

    /// <summary>A border drawn inside the box: Raylib strokes outward from the rectangle it is given, so it gets the box inset by the width.</summary>
    public static void Stroke(UIRectangle box, float radius, float width, RColor color)
    {
        var inner = new Rectangle(box.X + width, box.Y + width, box.Width - 2 * width, box.Height - 2 * width);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        var roundness = Roundness(inner.Width, inner.Height, radius - width);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, width, color);
    }
}
