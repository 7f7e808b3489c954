using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Raylib's built-in font as <see cref="IFontGlyphs"/>: its glyphs' places in the font texture and their
/// widths and ink rows, read once from the glyph images it keeps. It has printable ASCII and the Latin-1
/// symbols and letters (160–255). Needs the window: the font is made by <c>InitWindow</c>.
/// </summary>
internal sealed unsafe class DefaultFontGlyphs : IFontGlyphs
{
    private readonly Rectangle[] sources;
    private readonly GlyphMetrics[] metrics;
    private readonly bool[] present;
    private readonly bool[] blank;

    private DefaultFontGlyphs(Texture2D texture, int baseSize, int codepoints)
    {
        Texture = texture;
        BaseSize = baseSize;
        sources = new Rectangle[codepoints];
        metrics = new GlyphMetrics[codepoints];
        present = new bool[codepoints];
        blank = new bool[codepoints];
    }

    public Texture2D Texture { get; }

    /// <summary>Pixels of one font unit at size 1: the font is drawn at <c>size / BaseSize</c> pixels per unit.</summary>
    public int BaseSize { get; }

    public static DefaultFontGlyphs Load()
    {
        var font = Raylib.GetFontDefault();
        var highest = 0;
        for (var i = 0; i < font.GlyphCount; i++) highest = Math.Max(highest, font.Glyphs[i].Value);
        var glyphs = new DefaultFontGlyphs(font.Texture, font.BaseSize, highest + 1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var codepoint = font.Glyphs[i].Value;
            // The font fills the C1 control range with empty placeholders; those are not glyphs.
            if (codepoint is < 0 or > char.MaxValue || char.IsControl((char)codepoint)) continue;
            var source = font.Recs[i];
            var (top, bottom) = InkRows(font.Glyphs[i].Image);
            glyphs.sources[codepoint] = source;
            glyphs.present[codepoint] = true;
            glyphs.blank[codepoint] = top < 0;
            glyphs.metrics[codepoint] = new GlyphMetrics((int)source.Width, top, bottom);
        }
        // Blank glyphs carry a mark where a lowercase letter would.
        var lowercase = glyphs.metrics['x'];
        for (var c = 0; c < glyphs.blank.Length; c++)
            if (glyphs.blank[c]) glyphs.metrics[c] = glyphs.metrics[c] with { InkTop = lowercase.InkTop, InkBottom = lowercase.InkBottom };
        return glyphs;
    }

    public bool TryGet(int codepoint, out GlyphMetrics glyph)
    {
        var known = (uint)codepoint < (uint)present.Length && present[codepoint];
        glyph = known ? metrics[codepoint] : default;
        return known;
    }

    /// <summary>The glyph's rectangle in <see cref="Texture"/>, or false for glyphs with nothing to draw (space).</summary>
    public bool TryGetInk(int codepoint, out Rectangle source)
    {
        var inked = (uint)codepoint < (uint)present.Length && present[codepoint] && !blank[codepoint];
        source = inked ? sources[codepoint] : default;
        return inked;
    }

    private static (int Top, int Bottom) InkRows(Image image)
    {
        int top = -1, bottom = -1;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                if (Raylib.GetImageColor(image, x, y).A == 0) continue;
                if (top < 0) top = y;
                bottom = y;
                break;
            }
        return (top, bottom);
    }
}
