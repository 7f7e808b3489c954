using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Where the fixed 1920×1080 view sits in the window: as large as fits, centred, with black bars on the
/// sides that are left over. Window coordinates are whatever unit the window reports (pixels or points).
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const float ViewWidth = UISystem.ReferenceWidth;
    public const float ViewHeight = UISystem.ReferenceHeight;

    /// <summary>Window units per view pixel.</summary>
    public float Scale => Width / ViewWidth;

    /// <summary>True when the box is the whole window, so there are no bars to paint.</summary>
    public bool Fills(float windowWidth, float windowHeight) => X <= 0 && Y <= 0 && Width >= windowWidth && Height >= windowHeight;

    /// <summary>The biggest centred 16:9 box in a window of this size; edges on whole units so the picture's edge stays sharp.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        var scale = MathF.Min(windowWidth / ViewWidth, windowHeight / ViewHeight);
        var width = MathF.Round(ViewWidth * scale);
        var height = MathF.Round(ViewHeight * scale);
        return new Letterbox(MathF.Floor((windowWidth - width) / 2), MathF.Floor((windowHeight - height) / 2), width, height);
    }

    /// <summary>A window point in view pixels; points on the bars land outside 0..1920 × 0..1080.</summary>
    public Vector2 WindowToView(Vector2 window)
    {
        if (Width <= 0 || Height <= 0) return new Vector2(-1, -1);
        return new Vector2((window.X - X) * ViewWidth / Width, (window.Y - Y) * ViewHeight / Height);
    }

    public Vector2 ViewToWindow(Vector2 view) => new(X + view.X * Width / ViewWidth, Y + view.Y * Height / ViewHeight);
}
