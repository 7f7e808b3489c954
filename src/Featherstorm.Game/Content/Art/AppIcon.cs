using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>
/// The program's icon (window, desktop menu, Windows executable): the starter craft with its cannon, as it flies
/// at the start of a run, centred on a transparent square. Where a whole-number enlargement fills the square well
/// the pixels are drawn as blocks and stay sharp; the other sizes average the art down (or up) to fit.
/// </summary>
public static class AppIcon
{
    /// <summary>The square sizes desktops and Windows ask for, in pixels.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>A whole-number enlargement is used when it fills at least this share of the room the art has.</summary>
    private const double SharpFill = 0.8;

    /// <summary>The craft and its cannon at 1:1, tightly cropped.</summary>
    public static Sprite Subject(GameArt art)
    {
        var craft = art.Sparrow;
        var mount = art.CannonMounts[0][0];
        // A canvas big enough for any mount, then cropped to what was painted.
        var canvas = new PixelCanvas(craft.Width * 2, craft.Height * 2);
        var centre = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
        Place(canvas, craft, centre, Vector2.Zero);
        Place(canvas, art.CannonBallCannon, centre, mount);
        return Crop(canvas, "AppIconSubject");
    }

    /// <summary>The icon as a <paramref name="size"/>×<paramref name="size"/> sprite.</summary>
    public static Sprite Render(GameArt art, int size) => Render(Subject(art), size);

    public static Sprite Render(Sprite subject, int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon needs at least 8 pixels.");
        // A sixteenth of the side is left free all round, as desktop icon sets do.
        var room = size - 2 * (size / 16);
        var fit = Math.Min((double)room / subject.Width, (double)room / subject.Height);
        var whole = Math.Floor(fit);
        var scale = whole >= 1 && whole / fit >= SharpFill ? whole : fit;
        var width = Math.Max(1, (int)Math.Round(subject.Width * scale));
        var height = Math.Max(1, (int)Math.Round(subject.Height * scale));
        var art = subject.Resized(width, height);
        var canvas = new PixelCanvas(size, size);
        canvas.Draw(art, (size - width) / 2, (size - height) / 2);
        return canvas.ToSprite($"AppIcon{size}");
    }

    private static void Place(PixelCanvas canvas, Sprite s, Vector2 centre, Vector2 offset)
    {
        var x = centre.X + offset.X * s.PixelsPerUnit - s.PivotX * s.Width;
        var y = centre.Y - offset.Y * s.PixelsPerUnit - s.PivotY * s.Height;
        canvas.Draw(s, (int)MathF.Round(x), (int)MathF.Round(y));
    }

    private static Sprite Crop(PixelCanvas canvas, string name)
    {
        int left = canvas.Width, top = canvas.Height, right = -1, bottom = -1;
        for (var y = 0; y < canvas.Height; y++)
            for (var x = 0; x < canvas.Width; x++)
            {
                if (canvas.AlphaAt(x, y) == 0) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        var cropped = new PixelCanvas(right - left + 1, bottom - top + 1);
        for (var y = top; y <= bottom; y++)
            for (var x = left; x <= right; x++) cropped.Set(x - left, y - top, canvas.Get(x, y));
        return cropped.ToSprite(name, ArtKit.WorldPixelsPerUnit);
    }
}
