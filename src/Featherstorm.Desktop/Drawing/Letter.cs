using Featherstorm.Desktop.Fonts;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// One letter as the layout places it: its pieces relative to its own left edge, its advance width and its
/// first and last ink rows (so marks can keep one clear row from it).
/// </summary>
internal sealed class Letter(int codepoint, GlyphPiece[] parts, int width, int inkTop, int inkBottom, bool isMissing = false)
{
    /// <summary>Where a drawn glyph stands in the cell: the top row of the capitals.</summary>
    public const int CapitalTop = 1;

    /// <summary>The character this letter shows; letter-specific mark rules look at it.</summary>
    public int Codepoint { get; } = codepoint;
    public GlyphPiece[] Parts { get; } = parts;
    public int Width { get; } = width;
    public int InkTop { get; } = inkTop;
    public int InkBottom { get; } = inkBottom;
    public bool IsMissing { get; } = isMissing;

    /// <summary>Whether the letter is a system font's glyph (or room kept for one still being looked up).</summary>
    public bool IsBorrowed => Parts.Length == 0 ? !IsMissing : Parts[0].Borrowed != null;

    public static Letter FromGlyph(int codepoint, GlyphMetrics glyph) =>
        new(codepoint, [GlyphPiece.Glyph(codepoint, 0)], glyph.Width, glyph.InkTop, glyph.InkBottom);

    public static Letter FromShape(int codepoint, PixelShape shape, int top = CapitalTop, bool isMissing = false) =>
        new(codepoint, [GlyphPiece.Drawn(shape, 0, top)], shape.Width, top, top + shape.Height - 1, isMissing);

    /// <summary>
    /// A glyph from a system font; marks on it sit as on a capital. Its advance already holds the font's own room
    /// on either side, so the letter is that advance less the unit the layout puts between letters.
    /// </summary>
    public static Letter FromSystem(SystemGlyph glyph) =>
        new(glyph.Codepoint, [GlyphPiece.System(glyph, 0)], Math.Max(1, glyph.Width - GlyphComposer.Spacing), CapitalTop, GlyphRasterizer.BaselineRow - 1);

    /// <summary>Room, with nothing drawn, for a character the system's fonts are still being asked for: an em, as most such characters take.</summary>
    public static Letter Pending(int codepoint) => new(codepoint, [], SystemGlyphs.EmUnits - GlyphComposer.Spacing, CapitalTop, GlyphRasterizer.BaselineRow - 1);

    public static Letter Missing(int codepoint) => FromShape(codepoint, DrawnGlyphs.MissingBox, isMissing: true);
}
