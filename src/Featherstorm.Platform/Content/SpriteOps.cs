namespace Featherstorm.Platform;

/// <summary>Variants made from an existing sprite: mirrored, palette-swapped, flashed, outlined. The source is never changed.</summary>
public static class SpriteOps
{
    /// <summary>Mirrors left and right; the pivot is mirrored with it.</summary>
    public static Sprite FlipHorizontal(this Sprite s, string? name = null)
    {
        var src = s.Rgba;
        var dst = new byte[src.Length];
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
                Array.Copy(src, (y * s.Width + x) * 4, dst, (y * s.Width + (s.Width - 1 - x)) * 4, 4);
        return new Sprite(name ?? s.Name + "Flipped", s.Width, s.Height, dst, s.PixelsPerUnit, 1f - s.PivotX, s.PivotY);
    }

    /// <summary>Replaces every pixel of exactly a key colour (compared as 8-bit RGBA) by its value: a palette swap after the fact.</summary>
    public static Sprite Recolor(this Sprite s, IReadOnlyDictionary<Color, Color> swaps, string? name = null)
    {
        var table = new Dictionary<uint, Color>();
        foreach (var (from, to) in swaps) table[Key(from)] = to;
        var dst = (byte[])s.Rgba.Clone();
        for (var i = 0; i < dst.Length; i += 4)
        {
            var key = (uint)(dst[i] << 24 | dst[i + 1] << 16 | dst[i + 2] << 8 | dst[i + 3]);
            if (table.TryGetValue(key, out var to)) PixelMap.Pack(to, dst, i);
        }
        return new Sprite(name ?? s.Name + "Recolored", s.Width, s.Height, dst, s.PixelsPerUnit, s.PivotX, s.PivotY);
    }

    /// <summary>Every visible pixel painted <paramref name="colour"/>, keeping its transparency: the "hit" blink of a sprite.</summary>
    public static Sprite Flash(this Sprite s, Color colour, string? name = null)
    {
        var dst = (byte[])s.Rgba.Clone();
        for (var i = 0; i < dst.Length; i += 4)
        {
            if (dst[i + 3] == 0) continue;
            var alpha = dst[i + 3] / 255f * colour.A;
            PixelMap.Pack(colour with { A = alpha }, dst, i);
        }
        return new Sprite(name ?? s.Name + "Flash", s.Width, s.Height, dst, s.PixelsPerUnit, s.PivotX, s.PivotY);
    }

    /// <summary>
    /// Adds a one-pixel outline around the visible pixels. The sprite grows by one pixel on every side so nothing
    /// is clipped, and the pivot moves with the image. <paramref name="corners"/> also fills diagonal neighbours.
    /// </summary>
    public static Sprite Outline(this Sprite s, Color colour, bool corners = false, string? name = null)
    {
        int w = s.Width + 2, h = s.Height + 2;
        var canvas = new PixelCanvas(w, h);
        var solid = new bool[w, h];
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
                solid[x + 1, y + 1] = s.Rgba[(y * s.Width + x) * 4 + 3] >= 128;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (solid[x, y]) continue;
                if (Touches(solid, x, y, w, h, corners)) canvas.Set(x, y, colour);
            }
        canvas.Draw(s, 1, 1);
        return canvas.ToSprite(name ?? s.Name, s.PixelsPerUnit, (s.PivotX * s.Width + 1) / w, (s.PivotY * s.Height + 1) / h);
    }

    /// <summary>The same pixels with another pivot (0..1 of the image).</summary>
    public static Sprite WithPivot(this Sprite s, float pivotX, float pivotY, string? name = null) =>
        new(name ?? s.Name, s.Width, s.Height, (byte[])s.Rgba.Clone(), s.PixelsPerUnit, pivotX, pivotY);

    /// <summary>The same pixels under another name or scale.</summary>
    public static Sprite Renamed(this Sprite s, string name, float? pixelsPerUnit = null) =>
        new(name, s.Width, s.Height, (byte[])s.Rgba.Clone(), pixelsPerUnit ?? s.PixelsPerUnit, s.PivotX, s.PivotY);

    /// <summary>How many pixels are at least half opaque.</summary>
    public static int OpaquePixelCount(this Sprite s)
    {
        var n = 0;
        for (var i = 3; i < s.Rgba.Length; i += 4)
            if (s.Rgba[i] >= 128) n++;
        return n;
    }

    private static bool Touches(bool[,] solid, int x, int y, int w, int h, bool corners)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                if (!corners && dx != 0 && dy != 0) continue;
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < w && ny < h && solid[nx, ny]) return true;
            }
        return false;
    }

    private static uint Key(Color c) =>
        (uint)(PixelMap.ToByte(c.R) << 24 | PixelMap.ToByte(c.G) << 16 | PixelMap.ToByte(c.B) << 8 | PixelMap.ToByte(c.A));
}
