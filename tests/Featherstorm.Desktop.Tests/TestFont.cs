using Featherstorm.Desktop.Drawing;

namespace Featherstorm.Desktop.Tests;

/// <summary>The glyphs the text layout tests use, with the widths and ink rows Raylib's default font gives them.</summary>
internal sealed class TestFont : IFontGlyphs
{
    private static readonly Dictionary<int, GlyphMetrics> Glyphs = Build();

    public bool TryGet(int codepoint, out GlyphMetrics glyph) => Glyphs.TryGetValue(codepoint, out glyph);

    private static Dictionary<int, GlyphMetrics> Build()
    {
        var glyphs = new Dictionary<int, GlyphMetrics>();
        void Add(string letters, int width, int top, int bottom)
        {
            foreach (var c in letters) glyphs[c] = new GlyphMetrics(width, top, bottom);
        }
        Add("acemnorsuvwxz×", 5, 3, 7);   // x-height letters
        Add("bdhk", 5, 1, 7);             // ascenders
        Add("gpqy", 5, 3, 9);             // descenders
        Add("i", 1, 1, 7);                // the dot is row 1, the stem starts at row 3
        Add("j", 2, 1, 9);
        Add("l", 2, 1, 7);
        Add("t", 4, 1, 7);
        Add("f", 4, 2, 9);
        Add("ABCDEFGHKNOPQRSUXYZß", 6, 1, 7);
        Add("IL", 3, 1, 7);
        glyphs['L'] = new GlyphMetrics(5, 1, 7);
        Add("MTVWÐ", 7, 1, 7);
        Add("0123456789", 5, 1, 7);
        glyphs['1'] = new GlyphMetrics(2, 1, 7);
        Add(" ", 3, 3, 7);                // blank: reported at the lowercase rows
        Add("-", 4, 4, 4);
        Add(".", 1, 7, 7);
        Add("!", 1, 1, 7);
        Add(",", 2, 7, 8);
        Add("'", 2, 1, 2);
        Add("\"", 4, 1, 2);
        Add("æ", 9, 3, 7);
        Add("ø", 5, 2, 8);
        return glyphs;
    }
}
