namespace Featherstorm.Platform;

/// <summary>
/// A sprite at another size for places that want a fixed pixel size, such as program icons. Each target pixel
/// averages the source area it covers (weighted by how much of each source pixel falls inside, colours weighted
/// by alpha so transparent pixels do not darken edges). At whole-number enlargements this equals drawing each
/// pixel as a block, so pixel art stays sharp.
/// </summary>
public static class SpriteResample
{
    public static Sprite Resized(this Sprite s, int width, int height, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{s.Name}' cannot be resized to {width}x{height}.");
        var dst = new byte[width * height * 4];
        double scaleX = (double)s.Width / width, scaleY = (double)s.Height / height;
        for (var y = 0; y < height; y++)
        {
            double top = y * scaleY, bottom = (y + 1) * scaleY;
            for (var x = 0; x < width; x++)
            {
                double left = x * scaleX, right = (x + 1) * scaleX;
                double r = 0, g = 0, b = 0, a = 0;
                for (var sy = (int)top; sy < Math.Min(s.Height, (int)Math.Ceiling(bottom)); sy++)
                {
                    var coverY = Math.Min(bottom, sy + 1) - Math.Max(top, sy);
                    for (var sx = (int)left; sx < Math.Min(s.Width, (int)Math.Ceiling(right)); sx++)
                    {
                        var weight = coverY * (Math.Min(right, sx + 1) - Math.Max(left, sx));
                        var k = (sy * s.Width + sx) * 4;
                        var alpha = s.Rgba[k + 3] * weight;
                        r += s.Rgba[k] * alpha;
                        g += s.Rgba[k + 1] * alpha;
                        b += s.Rgba[k + 2] * alpha;
                        a += alpha;
                    }
                }
                var i = (y * width + x) * 4;
                var area = scaleX * scaleY;
                if (a <= 0) continue;
                dst[i] = ToByte(r / a);
                dst[i + 1] = ToByte(g / a);
                dst[i + 2] = ToByte(b / a);
                dst[i + 3] = ToByte(a / area);
            }
        }
        return new Sprite(name ?? s.Name, width, height, dst, s.PixelsPerUnit * width / s.Width, s.PivotX, s.PivotY);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
}
