using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>
/// The house style in code: shaded pixel maps lit from the top-left, the ink outline every sprite shares,
/// and the little helpers that turn frames into clips.
/// </summary>
internal static class ArtKit
{
    /// <summary>World scale: 18 sprite pixels per unit, so on the 1920×1080 view one sprite pixel is 6 screen pixels.</summary>
    public const float WorldPixelsPerUnit = 18f;

    /// <summary>The outline of everything: a deep plum, softer than black against the sky and the same ink the UI uses.</summary>
    public static readonly Color Ink = Theme.Ink;

    public static readonly Color FlashWhite = Color.FromHex("#fff8f0");
    public static readonly Color FlashRed = Color.FromHex("#ff4a4a");

    public static Sprite Paint(string name, string map, Shades shades, bool outline = true,
        float pixelsPerUnit = WorldPixelsPerUnit, float pivotX = 0.5f, float pivotY = 0.5f) =>
        Paint(CharGrid.Parse(name, map), shades, outline, pixelsPerUnit, pivotX, pivotY);

    /// <summary>
    /// Colours every pixel of the grid. A material pixel gets the ramp step that matches its place in its shape:
    /// near the top and left edges light, near the bottom and right edges dark, so round forms read as round.
    /// </summary>
    public static Sprite Paint(CharGrid grid, Shades shades, bool outline = true,
        float pixelsPerUnit = WorldPixelsPerUnit, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var canvas = new PixelCanvas(grid.Width, grid.Height);
        var materials = new char[grid.Width, grid.Height];
        for (var y = 0; y < grid.Height; y++)
            for (var x = 0; x < grid.Width; x++)
            {
                var c = grid[x, y];
                if (c == '.') { materials[x, y] = '.'; continue; }
                if (!shades.TryGet(c, out var e)) throw PixelMap.UnknownCharacter(grid.Name, y, x, c);
                materials[x, y] = e.Material;
            }
        for (var y = 0; y < grid.Height; y++)
            for (var x = 0; x < grid.Width; x++)
            {
                var c = grid[x, y];
                if (c == '.') continue;
                shades.TryGet(c, out var e);
                var step = e.Step ?? StepFor(Light(materials, x, y), e.Ramp.Length);
                canvas.Set(x, y, e.Ramp[step]);
            }
        var sprite = canvas.ToSprite(grid.Name, pixelsPerUnit, pivotX, pivotY);
        return outline ? sprite.Outline(Ink) : sprite;
    }

    public static AnimationClip Clip(string name, float framesPerSecond, bool loop, params IReadOnlyList<Sprite> frames) =>
        new(name, frames, framesPerSecond, loop);

    /// <summary>
    /// The hurt blink: the pose flashed white, then red. Ink pixels (the outline, eyes, the edges of parts) stay
    /// ink, so the shape stays crisp against the sky and every frame keeps the pose's size and pivot.
    /// </summary>
    public static AnimationClip HurtClip(string name, Sprite pose, float framesPerSecond = 16f) =>
        Clip(name, framesPerSecond, true, FlashKeepingInk(pose, FlashWhite, name + "White"), FlashKeepingInk(pose, FlashRed, name + "Red"));

    private static Sprite FlashKeepingInk(Sprite pose, Color colour, string name)
    {
        var flashed = PixelCanvas.From(pose.Flash(colour));
        var source = PixelCanvas.From(pose);
        for (var y = 0; y < pose.Height; y++)
            for (var x = 0; x < pose.Width; x++)
                if (IsInk(source.Get(x, y))) flashed.Set(x, y, source.Get(x, y));
        return flashed.ToSprite(name, pose.PixelsPerUnit, pose.PivotX, pose.PivotY);
    }

    private static bool IsInk(Color c) =>
        c.A > 0.99f && MathF.Abs(c.R - Ink.R) < 0.01f && MathF.Abs(c.G - Ink.G) < 0.01f && MathF.Abs(c.B - Ink.B) < 0.01f;

    /// <summary>
    /// -1 (in shadow) .. 1 (facing the light): how far the pixel is from its shape's lower-right edges compared to
    /// its upper-left ones, measured along the row and the column inside the same material.
    /// </summary>
    private static float Light(char[,] m, int x, int y)
    {
        var self = m[x, y];
        int up = Run(m, x, y, 0, -1, self), down = Run(m, x, y, 0, 1, self);
        int left = Run(m, x, y, -1, 0, self), right = Run(m, x, y, 1, 0, self);
        var vertical = (down - up) / (float)(down + up + 1);
        var horizontal = (right - left) / (float)(right + left + 1);
        return 0.72f * vertical + 0.28f * horizontal;
    }

    private static int Run(char[,] m, int x, int y, int dx, int dy, char self)
    {
        var n = 0;
        for (x += dx, y += dy; x >= 0 && y >= 0 && x < m.GetLength(0) && y < m.GetLength(1) && m[x, y] == self; x += dx, y += dy) n++;
        return n;
    }

    /// <summary>Light to ramp step: the top band catches the light, the bottom falls into the deepest shade.</summary>
    private static int StepFor(float light, int rampLength)
    {
        var level = light > 0.3f ? 0 : light > -0.12f ? 1 : light > -0.42f ? 2 : 3;
        return rampLength switch
        {
            1 => 0,
            2 => level == 0 ? 0 : 1,
            3 => Math.Min(level, 2),
            4 => level,
            _ => light > 0.62f ? 0 : level + 1,
        };
    }
}
