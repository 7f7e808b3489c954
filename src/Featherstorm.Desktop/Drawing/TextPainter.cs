using System.Numerics;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws and measures text in Raylib's built-in pixel font, with letters beyond its reach composed by
/// <see cref="GlyphComposer"/>: accents drawn over font letters, look-alikes, and a box for the rest.
/// Measuring and drawing use the same layout, so alignment matches what is drawn. Plain ASCII is drawn
/// straight from the font; other texts are composed once and cached, so drawing allocates nothing.
/// The font is clean only at whole multiples of its 10 px base size.
/// </summary>
internal sealed class TextPainter
{
    /// <summary>Distinct composed texts kept: far more than one screen shows, small enough to never matter.</summary>
    private const int RememberedTexts = 512;

    private DefaultFontGlyphs? font;
    private GlyphComposer? composer;
    private ComposedTextCache? cache;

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
            else DrawGlyph(piece.Codepoint, piece.TopCut, px, py, scale, color);
        }
    }

    private float Scale(int size) => size / (float)font!.BaseSize;

    private void DrawGlyph(int codepoint, int topCut, float x, float y, float scale, Color color)
    {
        if (!font!.TryGetInk(codepoint, out var source)) return;
        source.Y += topCut;
        source.Height -= topCut;
        var destination = new Rectangle(x, y + topCut * scale, source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, destination, Vector2.Zero, 0f, color);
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
        composer = new GlyphComposer(font);
        cache = new ComposedTextCache(composer, RememberedTexts);
    }
}
