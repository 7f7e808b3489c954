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

    /// <summary>The base whole-number scaling multiplies: half the view, the smallest window the game allows.</summary>
    public const float BaseWidth = ViewWidth / 2, BaseHeight = ViewHeight / 2;

    /// <summary>
    /// The biggest centred box of 960×540 times a whole number that fits the window, so every view pixel covers the
    /// same share of window pixels (at ×2, the 1920×1080 view 1:1; at ×4, each view pixel 2×2). A window smaller than
    /// 960×540 gets <see cref="Fit"/>, since no whole multiple fits it.
    /// </summary>
    public static Letterbox Whole(float windowWidth, float windowHeight)
    {
        var factor = MathF.Floor(MathF.Min(windowWidth / BaseWidth, windowHeight / BaseHeight));
        if (factor < 1) return Fit(windowWidth, windowHeight);
        var width = BaseWidth * factor;
        var height = BaseHeight * factor;
        return new Letterbox(MathF.Floor((windowWidth - width) / 2), MathF.Floor((windowHeight - height) / 2), width, height);
    }

    /// <summary><see cref="Whole"/> or <see cref="Fit"/>, as the player chose.</summary>
    public static Letterbox For(float windowWidth, float windowHeight, bool wholeMultiples) =>
        wholeMultiples ? Whole(windowWidth, windowHeight) : Fit(windowWidth, windowHeight);

    /// <summary>A window point in view pixels; points on the bars land outside 0..1920 × 0..1080.</summary>
    public Vector2 WindowToView(Vector2 window)
    {
        if (Width <= 0 || Height <= 0) return new Vector2(-1, -1);
        return new Vector2((window.X - X) * ViewWidth / Width, (window.Y - Y) * ViewHeight / Height);
    }

    public Vector2 ViewToWindow(Vector2 view) => new(X + view.X * Width / ViewWidth, Y + view.Y * Height / ViewHeight);
}
