using System.Globalization;
using System.Text;
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>
/// The page's icon: the craft the window icon shows (<see cref="AppIcon.Subject"/>), drawn from the game's own art as an
/// SVG of square pixels, so it stays sharp at every size a browser asks for (tab, bookmark, the page's heading).
/// </summary>
internal static class PixelIcon
{
    /// <summary>The craft as an SVG document, pixel for pixel.</summary>
    public static string Svg() => ToSvg(AppIcon.Subject(GameArt.Build()));

    /// <summary>
    /// One path per colour, each pixel run of a row one rectangle, on a square canvas with the sprite centred (browsers
    /// fit an icon into a square). Partly transparent pixels keep their opacity.
    /// </summary>
    public static string ToSvg(Sprite sprite)
    {
        var side = Math.Max(sprite.Width, sprite.Height);
        var left = (side - sprite.Width) / 2;
        var top = (side - sprite.Height) / 2;
        var runs = new SortedDictionary<uint, StringBuilder>();
        var rgba = sprite.Rgba;
        for (var y = 0; y < sprite.Height; y++)
        {
            var x = 0;
            while (x < sprite.Width)
            {
                var colour = PixelAt(rgba, sprite.Width, x, y);
                var start = x;
                while (x < sprite.Width && PixelAt(rgba, sprite.Width, x, y) == colour)
                {
                    x++;
                }

                if ((colour & 0xFF) == 0)
                {
                    continue;
                }

                if (!runs.TryGetValue(colour, out var path))
                {
                    runs[colour] = path = new StringBuilder();
                }

                path.Append(CultureInfo.InvariantCulture, $"M{left + start} {top + y}h{x - start}v1h-{x - start}z");
            }
        }

        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {side} {side}\" width=\"{side}\" height=\"{side}\" shape-rendering=\"crispEdges\">");
        foreach (var (colour, path) in runs)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<path fill=\"#{colour >> 8:x6}\"");
            var alpha = colour & 0xFF;
            if (alpha != 0xFF)
            {
                svg.Append(CultureInfo.InvariantCulture, $" fill-opacity=\"{alpha / 255.0:0.###}\"");
            }

            svg.Append(" d=\"").Append(path).Append("\"/>");
        }

        return svg.Append("</svg>\n").ToString();
    }

    private static uint PixelAt(byte[] rgba, int width, int x, int y)
    {
        var at = ((y * width) + x) * 4;
        return ((uint)rgba[at] << 24) | ((uint)rgba[at + 1] << 16) | ((uint)rgba[at + 2] << 8) | rgba[at + 3];
    }
}
