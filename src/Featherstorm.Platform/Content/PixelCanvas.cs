/*
 * Keeps an image as rows of four bytes per pixel (red, green, blue, alpha) and paints shapes,
 * lines and sprites into it. Shapes and sprites go pixel by pixel through Blend, which mixes with
 * what is there and stores through Set, so later calls paint over earlier ones. Clear goes
 * straight to Set and replaces. Sprites are copied in by From and out by ToSprite, so further
 * drawing changes neither.
 */
namespace Featherstorm.Platform;

/// <summary>
/// A small RGBA drawing surface for art made in code (bursts, gradients, sheets) and for composing sprites
/// from parts. (0, 0) is the top-left pixel; drawing outside the canvas is clipped.
/// </summary>
public sealed class PixelCanvas
{
    private readonly byte[] rgba;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A canvas needs a positive size.");
        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public static PixelCanvas From(Sprite sprite)
    {
        var canvas = new PixelCanvas(sprite.Width, sprite.Height);
        sprite.Rgba.CopyTo(canvas.rgba, 0);
        return canvas;
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Color Get(int x, int y)
    {
        if (!Contains(x, y)) return Color.Clear;
        var i = (y * Width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    public byte AlphaAt(int x, int y) => Contains(x, y) ? rgba[(y * Width + x) * 4 + 3] : (byte)0;

    /// <summary>Replaces the pixel, alpha included.</summary>
    public void Set(int x, int y, Color c)
    {
        if (Contains(x, y)) PixelMap.Pack(c, rgba, (y * Width + x) * 4);
    }

    /// <summary>Paints <paramref name="c"/> over the pixel by its alpha ("over" compositing).</summary>
    public void Blend(int x, int y, Color c)
    {
        // Returning on zero alpha also keeps the divisor a below above zero, even over an empty
        // pixel.
        if (!Contains(x, y) || c.A <= 0f) return;
        if (c.A >= 1f) { Set(x, y, c); return; }
        var d = Get(x, y);
        // Stored colours are not premultiplied, so the weighted sum is divided by the new alpha.
        // Half-opaque paint over a half-opaque pixel gives a = 0.5 + 0.5 * 0.5 = 0.75, and the
        // paint supplies 0.5 / 0.75, two thirds of the colour.
        var a = c.A + d.A * (1f - c.A);
        Set(x, y, new Color(
            (c.R * c.A + d.R * d.A * (1f - c.A)) / a,
            (c.G * c.A + d.G * d.A * (1f - c.A)) / a,
            (c.B * c.A + d.B * d.A * (1f - c.A)) / a,
            a));
    }

    public void Clear(Color c)
    {
        // Set rather than Blend, because a transparent colour must erase and Blend would ignore
        // it.
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) Set(x, y, c);
    }

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++) Blend(i, j, c);
    }

    /// <summary>Fills the pixels whose centres lie within <paramref name="radius"/> of (cx, cy).</summary>
    public void FillCircle(float cx, float cy, float radius, Color c)
    {
        foreach (var (x, y) in Around(cx, cy, radius))
            if (Distance(x, y, cx, cy) <= radius) Blend(x, y, c);
    }

    /// <summary>A ring between <paramref name="radius"/> − <paramref name="thickness"/> and <paramref name="radius"/>.</summary>
    public void Ring(float cx, float cy, float radius, float thickness, Color c)
    {
        foreach (var (x, y) in Around(cx, cy, radius))
        {
            var d = Distance(x, y, cx, cy);
            // The inner edge is excluded, so a ring and a circle of radius - thickness about the
            // same centre don't paint a pixel twice.
            if (d <= radius && d > radius - thickness) Blend(x, y, c);
        }
    }

    public void Line(int x0, int y0, int x1, int y1, Color c)
    {
        // Bresenham's line with dy held negative, both ends included. From (0, 0) to (3, 1), err
        // starts at 3 - 1 = 2 and the pixels are (0, 0), (1, 0), (2, 1), (3, 1).
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Blend(x0, y0, c);
            if (x0 == x1 && y0 == y1) return;
            // Taken once, so both tests see the same error and one pass can step diagonally.
            var e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Paints a sprite with its top-left pixel at (x, y), each sprite pixel as a <paramref name="scale"/>² block.</summary>
    public void Draw(Sprite sprite, int x, int y, int scale = 1)
    {
        var src = sprite.Rgba;
        for (var j = 0; j < sprite.Height; j++)
            for (var i = 0; i < sprite.Width; i++)
            {
                var k = (j * sprite.Width + i) * 4;
                if (src[k + 3] == 0) continue;
                var c = new Color(src[k] / 255f, src[k + 1] / 255f, src[k + 2] / 255f, src[k + 3] / 255f);
                // A scale of zero or less paints nothing.
                for (var v = 0; v < scale; v++)
                    for (var u = 0; u < scale; u++) Blend(x + i * scale + u, y + j * scale + v, c);
            }
    }

    public byte[] ToRgba() => (byte[])rgba.Clone();

    public Sprite ToSprite(string name, float pixelsPerUnit = PixelMap.DefaultPixelsPerUnit, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(name, Width, Height, ToRgba(), pixelsPerUnit, pivotX, pivotY);

    private static float Distance(int x, int y, float cx, float cy)
    {
        // Measured from the pixel's centre: a circle of radius 1 at (2, 2) covers the four pixels
        // around that corner, each 0.71 away.
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private IEnumerable<(int X, int Y)> Around(float cx, float cy, float r)
    {
        // Clamping to the canvas bounds the work for a huge radius, and a box wholly outside
        // yields nothing. The corners are included, so callers still test the distance.
        int x0 = Math.Max(0, (int)MathF.Floor(cx - r)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + r));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - r)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + r));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++) yield return (x, y);
    }
}
