namespace Featherstorm.Desktop.Drawing;

/// <summary>The glyphs a font carries, measured in font units: what text layout needs to know about it.</summary>
internal interface IFontGlyphs
{
    bool TryGet(int codepoint, out GlyphMetrics glyph);
}

/// <summary>
/// A glyph's advance width and its first and last ink rows, counted from the top of the glyph cell
/// (a blank glyph reports the rows of a lowercase letter, so a stray mark on it still sits sensibly).
/// </summary>
internal readonly record struct GlyphMetrics(int Width, int InkTop, int InkBottom);
