using Raylib_cs;

namespace Featherstorm.Desktop.Fonts;

/// <summary>
/// A borrowed glyph as pixels on a grid of <see cref="Grid"/> texels per pixel-font unit: rows of ink runs,
/// counted from the top-left of the letter's cell, so it is drawn as a few rectangles, crisp at any whole scale.
/// </summary>
internal sealed class GlyphRaster(int grid, TexelRun[] runs)
{
    public int Grid { get; } = grid;
    public ReadOnlySpan<TexelRun> Runs => runs;
    public bool HasInk => runs.Length > 0;
}

/// <summary><see cref="Length"/> ink texels from (<see cref="X"/>, <see cref="Y"/>).</summary>
internal readonly record struct TexelRun(int X, int Y, int Length);

/// <summary>
/// Draws borrowed glyphs into ink runs with Raylib's TrueType rasterizer (stb_truetype, which needs no window):
/// at <see cref="SystemGlyphs.EmUnits"/> × grid pixels to the em, its coverage cut at a threshold into ink or
/// none, so the glyph has hard pixel edges like the pixel font's, and its baseline on the font's. The glyphs of
/// one frame are usually of one face: its file is read once and let go at <see cref="Release"/>.
/// </summary>
internal sealed unsafe class GlyphRasterizer
{
    /// <summary>The pixel font's baseline: the row under its capitals, counted from the cell's top in units.</summary>
    public const int BaselineRow = 8;

    /// <summary>Coverage (of 255) from which a texel counts as ink: thin strokes stay whole, edges stay hard.</summary>
    private const int InkFrom = 100;

    private FontLocation? heldLocation;
    private byte[]? held;

    /// <summary>Texels per unit for text drawn at <paramref name="unitPixels"/> pixels per unit: a whole divisor, so each texel is whole pixels, and at least three where the size allows (finer than that, ideographs stay readable).</summary>
    public static int GridFor(int unitPixels)
    {
        if (unitPixels <= 3) return Math.Max(1, unitPixels);
        for (var divisor = 3; divisor < unitPixels; divisor++)
            if (unitPixels % divisor == 0) return divisor;
        return unitPixels;
    }

    public GlyphRaster Rasterize(SystemGlyph glyph, int grid)
    {
        var face = glyph.Face;
        var bytes = FaceBytes(face);
        if (bytes == null) return new GlyphRaster(grid, []);
        var lineHeight = face.Ascender - face.Descender;
        if (lineHeight <= 0) return new GlyphRaster(grid, []);
        // Raylib sizes a font by its line height (ascender to descender); this asks for the em wanted.
        var fontSize = Math.Max(1, (int)Math.Round(SystemGlyphs.EmUnits * grid * (double)lineHeight / face.UnitsPerEm));
        var scale = fontSize / (float)lineHeight;
        var baseline = (int)(face.Ascender * scale);
        var codepoint = glyph.Codepoint;
        var runs = new List<TexelRun>();
        fixed (byte* data = bytes)
        {
            var found = Raylib.LoadFontData(data, bytes.Length, fontSize, &codepoint, 1, FontType.Default);
            if (found == null) return new GlyphRaster(grid, []);
            try
            {
                var info = found[0];
                var image = info.Image;
                if (info.Value == codepoint && image.Data != null)
                {
                    var pixels = (byte*)image.Data;
                    // Centred in the advance the layout gives it (whole units, so a little wider or narrower than the font's).
                    var left = info.OffsetX + (glyph.Width * grid - info.AdvanceX) / 2;
                    var top = BaselineRow * grid + info.OffsetY - baseline;
                    for (var y = 0; y < image.Height; y++)
                    {
                        var x = 0;
                        while (x < image.Width)
                        {
                            if (pixels[y * image.Width + x] < InkFrom) { x++; continue; }
                            var start = x;
                            while (x < image.Width && pixels[y * image.Width + x] >= InkFrom) x++;
                            runs.Add(new TexelRun(left + start, top + y, x - start));
                        }
                    }
                }
            }
            finally
            {
                Raylib.UnloadFontData(found, 1);
            }
        }
        return new GlyphRaster(grid, runs.ToArray());
    }

    /// <summary>Lets go of the font file held since the last call.</summary>
    public void Release()
    {
        held = null;
        heldLocation = null;
    }

    private byte[]? FaceBytes(FontFace face)
    {
        if (heldLocation == face.Location) return held;
        try
        {
            held = face.ReadAsSingleFace();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            held = null;
        }
        heldLocation = face.Location;
        return held;
    }
}
