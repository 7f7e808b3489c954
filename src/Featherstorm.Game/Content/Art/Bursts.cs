using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>
/// Brushes for art drawn in code: shaded puffs of fire and smoke, sparkles, rings and chips, all lit from the
/// top-left like the pixel maps. Effects use them frame by frame with a seeded <see cref="Dice"/>, so every
/// build draws exactly the same pixels.
/// </summary>
internal static class Bursts
{
    /// <summary>
    /// A round puff shaded in up to four tones: ramp[0] on the lit upper-left cap, ramp[^1] along the lower-right rim.
    /// </summary>
    public static void Puff(PixelCanvas c, float cx, float cy, float r, IReadOnlyList<Color> ramp, float alpha = 1f)
    {
        if (r < 0.5f) return;
        for (var y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
            for (var x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                float px = x + 0.5f - cx, py = y + 0.5f - cy;
                var d = MathF.Sqrt(px * px + py * py);
                if (d > r) continue;
                var lit = Distance(px, py, -r * 0.38f, -r * 0.38f) < r * 0.5f;
                var rim = d > r * 0.72f && px + py > r * 0.15f;
                var index = lit ? 0 : rim ? ramp.Count - 1 : Math.Min(1, ramp.Count - 1);
                if (!lit && !rim && ramp.Count > 3 && px + py > -r * 0.1f) index = 2;
                c.Blend(x, y, ramp[index] with { A = ramp[index].A * alpha });
            }
    }

    /// <summary>A four-pointed twinkle: arms of <paramref name="arm"/> pixels and a bright core.</summary>
    public static void Twinkle(PixelCanvas c, int x, int y, int arm, Color core, Color rays)
    {
        for (var i = 1; i <= arm; i++)
        {
            var fade = rays with { A = rays.A * (1f - (i - 1) / (float)(arm + 1)) };
            c.Blend(x + i, y, fade); c.Blend(x - i, y, fade); c.Blend(x, y + i, fade); c.Blend(x, y - i, fade);
        }
        c.Set(x, y, core);
    }

    /// <summary>A soft-edged ring: the band between radius − thickness and radius, its outer pixel lighter.</summary>
    public static void Ring(PixelCanvas c, float cx, float cy, float r, float thickness, Color inner, Color outer)
    {
        c.Ring(cx, cy, r, thickness, inner);
        c.Ring(cx, cy, r, 1f, outer);
    }

    /// <summary>A small chip of wreckage: a 2×2 or 3×2 block with a lit corner (the frame's outline pass inks it).</summary>
    public static void Chip(PixelCanvas c, int x, int y, Color light, Color dark, bool wide)
    {
        var w = wide ? 3 : 2;
        c.FillRect(x, y, w, 2, dark);
        c.Set(x, y, light);
    }

    /// <summary>Surrounds every visible pixel of the canvas with the ink colour (a fresh outline for a drawn frame).</summary>
    public static Sprite Finish(PixelCanvas c, string name, bool outline, float pixelsPerUnit = ArtKit.WorldPixelsPerUnit)
    {
        var sprite = c.ToSprite(name, pixelsPerUnit);
        if (!outline) return sprite;
        // Outline grows the sprite by a pixel each side; crop it back so every frame of a clip keeps its size.
        var grown = PixelCanvas.From(sprite.Outline(ArtKit.Ink));
        var cropped = new PixelCanvas(c.Width, c.Height);
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++) cropped.Set(x, y, grown.Get(x + 1, y + 1));
        return cropped.ToSprite(name, pixelsPerUnit);
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}

/// <summary>A tiny seeded random source (xorshift) for effect art: the same seed gives the same burst on every build.</summary>
internal sealed class Dice(int seed)
{
    private uint state = (uint)seed * 2654435761u | 1u;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}

/// <summary>Colour ramps the effects share, light to dark.</summary>
internal static class Tones
{
    public static Color[] Fire => Hex("#fffbe6", "#ffe066", "#ff9a2e", "#e8452e");
    public static Color[] HotCore => Hex("#ffffff", "#fff6c0", "#ffe066");
    public static Color[] Smoke => Hex("#f4eef0", "#c7bfcb", "#958ca3", "#6a6180");
    public static Color[] DarkSmoke => Hex("#a89fb0", "#7b7189", "#574d66", "#3d3450");
    public static Color[] Dust => Hex("#fff4dc", "#e8d2ac", "#c2a27c", "#8f7258");
    public static Color[] Steel => Hex("#eef2f6", "#b3bccb", "#737d99", "#4b4f6e");
    public static Color[] Ice => Hex("#ffffff", "#d8f6ff", "#8fdcff", "#4aa3e0");
    public static Color[] Violet => Hex("#fbeaff", "#e0a6ff", "#a860f0", "#6a30c0");
    public static Color[] Shield => Hex("#ffffff", "#c8f0ff", "#6cc8ff", "#2f7fd8");
    public static Color[] Gold => Hex("#fffbe0", "#ffe066", "#ffc93c", "#d98b1a");

    public static Color[] Hex(params string[] hex) => hex.Select(Color.FromHex).ToArray();
}
