using Featherstorm.Platform;
using Featherstorm.Tools.Images;

/// <summary>Lays out rows of sprites (one row per property, frames side by side) on the game's sky blue.</summary>
internal static class Sheet
{
    private static readonly Color Sky = Color.FromHex("#5ab4e8");
    private static readonly Color Divider = Color.FromHex("#4a9ad0");
    private const int Gap = 4;
    private const int MaxWidthPixels = 3000;

    public static byte[] Compose(List<(string Name, List<Sprite> Sprites)> rows, int scale)
    {
        // Pack rows into lines up to the width limit; a divider marks each new property.
        var placed = new List<(Sprite Sprite, int X, int Y)>();
        var dividers = new List<(int X, int Y, int H)>();
        int x = Gap, y = Gap, lineHeight = 0, width = 0;
        foreach (var (_, sprites) in rows)
        {
            var rowWidth = sprites.Sum(s => s.Width * scale + Gap);
            var rowHeight = sprites.Max(s => s.Height) * scale;
            if (x + rowWidth > MaxWidthPixels && x > Gap) { x = Gap; y += lineHeight + Gap * 2; lineHeight = 0; }
            dividers.Add((x - Gap / 2 - 1, y, rowHeight));
            foreach (var s in sprites)
            {
                placed.Add((s, x, y));
                x += s.Width * scale + Gap;
            }
            x += Gap * 2;
            width = Math.Max(width, x);
            lineHeight = Math.Max(lineHeight, rowHeight);
        }
        var canvas = new PixelCanvas(Math.Max(width, 1), y + lineHeight + Gap);
        canvas.Clear(Sky);
        foreach (var (dx, dy, h) in dividers) canvas.FillRect(dx, dy, 2, h, Divider);
        foreach (var (s, px, py) in placed) canvas.Draw(s, px, py, scale);
        return PngEncoder.Encode(canvas.Width, canvas.Height, canvas.ToRgba());
    }
}
