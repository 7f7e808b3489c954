using System.Numerics;
using System.Text;
using Featherstorm.Desktop.Fonts;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws and measures text in Raylib's built-in pixel font, with letters beyond its reach composed by
/// <see cref="GlyphComposer"/>: accents drawn over font letters, look-alikes, glyphs borrowed from the
/// system's fonts (looked up the first time a character is missing, their pictures made off the frame and drawn
/// as hard-edged texels of whole pixels),
/// and the replacement mark for the rest. Measuring and drawing use the same layout, so alignment matches what is
/// drawn. Plain ASCII is drawn straight from the font; other texts are composed once and cached, so drawing
/// allocates nothing once a borrowed glyph's picture at that size is made. The font is clean only at whole
/// multiples of its 10 px base size.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    /// <summary>Distinct composed texts kept: far more than one screen shows, small enough to never matter.</summary>
    private const int RememberedTexts = 512;

    private readonly GlyphPictures pictures = new();
    private readonly ISystemGlyphSource systemGlyphs;
    private readonly BackgroundLookup? lookup;
    private DefaultFontGlyphs? font;
    private GlyphComposer? composer;
    private ComposedTextCache? cache;

    /// <param name="systemGlyphs">Where characters the font lacks come from; when null, the system's fonts, asked off the frame.</param>
    public TextPainter(ISystemGlyphSource? systemGlyphs = null)
    {
        lookup = systemGlyphs == null ? new BackgroundLookup(new SystemGlyphs(SystemFontFinders.ForThisSystem()), pictures) : null;
        this.systemGlyphs = systemGlyphs ?? lookup!;
    }

    /// <summary>The nearest size the font draws cleanly at: a multiple of 10, at least 10.</summary>
    public static int CleanSize(float fontSize) => float.IsNaN(fontSize) ? 10 : Math.Max(10, (int)MathF.Round(fontSize / 10f, MidpointRounding.AwayFromZero) * 10);

    /// <summary>Pixels between lines of a block: three font pixels.</summary>
    public static int LineGap(int size) => size * 3 / 10;

    public int Measure(ReadOnlySpan<char> text, int size)
    {
        if (text.IsEmpty) return 0;
        EnsureFont();
        var units = GlyphComposer.IsPlain(text) ? composer!.MeasurePlain(text) : cache!.Get(text).Width;
        return (int)MathF.Round(units * Scale(size));
    }

    /// <summary>Whether the text's width is final: false while a letter it borrows is still being looked up in the system's fonts.</summary>
    public bool IsMeasuredInFull(ReadOnlySpan<char> text) => text.IsEmpty || GlyphComposer.IsPlain(text) || Layout(text).Complete;

    /// <summary>The layout a text that is not plain ASCII is measured and drawn with, in font units.</summary>
    public ComposedText Layout(ReadOnlySpan<char> text)
    {
        EnsureFont();
        return cache!.Get(text);
    }

    public void Draw(ReadOnlySpan<char> text, int x, int y, int size, Color color)
    {
        if (text.IsEmpty) return;
        EnsureFont();
        var scale = Scale(size);
        if (GlyphComposer.IsPlain(text))
        {
            var pen = 0;
            foreach (var c in text)
            {
                DrawGlyph(c, 0, x + pen * scale, y, scale, color);
                pen += composer!.Advance(c);
            }
            return;
        }
        foreach (ref readonly var piece in cache!.Get(text).Pieces)
        {
            var px = x + piece.X * scale;
            var py = y + piece.Y * scale;
            if (piece.Shape != null) DrawShape(piece.Shape, px, py, scale, color);
            else if (piece.Borrowed != null) DrawBorrowed(piece.Borrowed, px, py, scale, color);
            else DrawGlyph(piece.Codepoint, piece.TopCut, px, py, scale, color);
        }
    }

    /// <summary>
    /// Whether the text is drawn with every letter's picture (a borrowed glyph's is made off the frame, and its room
    /// stays empty until then); asks for the missing pictures.
    /// </summary>
    public bool IsDrawnInFull(ReadOnlySpan<char> text, int size)
    {
        if (text.IsEmpty || GlyphComposer.IsPlain(text)) return true;
        EnsureFont();
        var grid = GridFor(Scale(size));
        var layout = cache!.Get(text);
        var full = layout.Complete;
        foreach (ref readonly var piece in layout.Pieces)
            if (piece.Borrowed != null) full &= pictures.TryGet(piece.Borrowed, grid, out _);
        return full;
    }

    /// <summary>Called once per shown frame, between frames: the system fonts' answers found since the last frame are taken in.</summary>
    public void EndFrame() => lookup?.Apply();

    /// <summary>Waits for the system fonts' answers and pictures asked for so far; false when that took longer than <paramref name="patience"/>.</summary>
    public bool WaitForPictures(TimeSpan patience) => pictures.WaitUntilIdle(patience);

    public void Dispose() => pictures.Dispose();

    private static int GridFor(float scale) => GlyphRasterizer.GridFor(Math.Max(1, (int)MathF.Round(scale)));

    private float Scale(int size) => size / (float)font!.BaseSize;

    private void DrawGlyph(int codepoint, int topCut, float x, float y, float scale, Color color)
    {
        if (!font!.TryGetInk(codepoint, out var source)) return;
        source.Y += topCut;
        source.Height -= topCut;
        var destination = new Rectangle(x, y + topCut * scale, source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, destination, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// A borrowed glyph on the grid that fits the scale (asked for the first time it is drawn at it, and left out
    /// until it is made); one that came out with no ink, though it is no blank, shows the replacement mark instead.
    /// </summary>
    private void DrawBorrowed(SystemGlyph glyph, float x, float y, float scale, Color color)
    {
        var grid = GridFor(scale);
        if (!pictures.TryGet(glyph, grid, out var raster)) return;
        if (!raster.HasInk)
        {
            if (!Rune.IsWhiteSpace(new Rune(glyph.Codepoint)))
                DrawShape(DrawnGlyphs.MissingBox, x + (glyph.Width - DrawnGlyphs.MissingBox.Width) / 2 * scale, y + Letter.CapitalTop * scale, scale, color);
            return;
        }
        var texel = scale / grid;
        foreach (ref readonly var run in raster.Runs)
            Raylib.DrawRectangleRec(new Rectangle(x + run.X * texel, y + run.Y * texel, run.Length * texel, texel), color);
    }

    private static void DrawShape(PixelShape shape, float x, float y, float scale, Color color)
    {
        foreach (ref readonly var run in shape.Runs)
            Raylib.DrawRectangleRec(new Rectangle(x + run.X * scale, y + run.Y * scale, run.Length * scale, scale), color);
    }

    /// <summary>The font exists only once the window is open, after this painter is made.</summary>
    private void EnsureFont()
    {
        if (font != null) return;
        font = DefaultFontGlyphs.Load();
        composer = new GlyphComposer(font, systemGlyphs);
        cache = new ComposedTextCache(composer, RememberedTexts);
    }
}
