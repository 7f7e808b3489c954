using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>What a run of a picture's rows holds, as far as drawing it is concerned.</summary>
internal enum RowFill
{
    /// <summary>Every pixel fully transparent: blending it changes nothing, so it need not be drawn.</summary>
    Clear,

    /// <summary>Some pixels see-through, some not: drawn blended.</summary>
    Mixed,

    /// <summary>Every pixel fully opaque: the same drawn without blending.</summary>
    Opaque,
}

/// <summary>Rows <see cref="First"/> up to <see cref="End"/> (not included) of a picture, alike in <see cref="Fill"/>.</summary>
internal readonly record struct RowRun(int First, int End, RowFill Fill);

/// <summary>Rows <see cref="First"/> up to <see cref="End"/> (not included), every pixel of them <see cref="Color"/>.</summary>
internal readonly record struct RowBand(int First, int End, RColor Color);

/// <summary>
/// A picture read row by row, once, when its texture is made. Under a software renderer every pixel a draw covers
/// costs, and Mesa's llvmpipe runs a 64×64 tile on a much faster path when everything in it is an axis-aligned
/// rectangle with a simple shader; so a large picture can be drawn as strips instead of one quad:
/// <list type="bullet">
/// <item><see cref="Runs"/>: its fully transparent rows left out, its fully opaque rows drawn unblended (which lets
/// the renderer drop whatever they hide in a tile they cover), the rest blended as usual;</item>
/// <item><see cref="Bands"/>: when every row is one colour (the sky), plain coloured rectangles with no texture at
/// all.</item>
/// </list>
/// Either gives exactly the pixels of the one quad, provided each strip's edges fall on whole pixels (see
/// <see cref="SpritePlacement.RowsOnWholePixels"/>).
/// </summary>
internal sealed class PictureRows
{
    private PictureRows(RowRun[] runs, RowBand[]? bands)
    {
        Runs = runs;
        Bands = bands;
    }

    /// <summary>The rows in runs of one kind, top to bottom.</summary>
    public IReadOnlyList<RowRun> Runs { get; }

    /// <summary>Runs of rows of one colour each, top to bottom, when every row of an opaque picture is a single colour; else null.</summary>
    public IReadOnlyList<RowBand>? Bands { get; }

    /// <summary>Whether drawing by <see cref="Runs"/> can save anything over one blended quad.</summary>
    public bool WorthSplitting => Runs.Count > 1 || Runs[0].Fill != RowFill.Mixed;

    /// <summary>Reads an RGBA picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static PictureRows Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var runs = new List<RowRun>();
        var bands = new List<RowBand>();
        var banded = true;
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            var fill = FillOf(row);
            if (runs.Count > 0 && runs[^1].Fill == fill) runs[^1] = runs[^1] with { End = y + 1 };
            else runs.Add(new RowRun(y, y + 1, fill));

            if (!banded) continue;
            var color = new RColor(row[0], row[1], row[2], row[3]);
            if (color.A != 255 || !AllPixelsAre(row, color)) banded = false;
            else if (bands.Count > 0 && bands[^1].Color.Equals(color)) bands[^1] = bands[^1] with { End = y + 1 };
            else bands.Add(new RowBand(y, y + 1, color));
        }
        return new PictureRows(runs.ToArray(), banded ? bands.ToArray() : null);
    }

    private static RowFill FillOf(ReadOnlySpan<byte> row)
    {
        bool anySeen = false, allOpaque = true;
        for (var i = 3; i < row.Length; i += 4)
        {
            anySeen |= row[i] != 0;
            allOpaque &= row[i] == 255;
        }
        return allOpaque ? RowFill.Opaque : anySeen ? RowFill.Mixed : RowFill.Clear;
    }

    private static bool AllPixelsAre(ReadOnlySpan<byte> row, RColor color)
    {
        for (var i = 0; i < row.Length; i += 4)
            if (row[i] != color.R || row[i + 1] != color.G || row[i + 2] != color.B || row[i + 3] != color.A) return false;
        return true;
    }
}
