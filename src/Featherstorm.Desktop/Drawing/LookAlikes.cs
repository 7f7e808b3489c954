namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// How a character that does not decompose into a font letter and marks is shown anyway: typed as other
/// characters (— as "-"), or built as one letter from font glyphs and an overlay of our own (Ø is O with a
/// stroke), or drawn entirely by us (★).
/// </summary>
internal sealed record LookAlike
{
    /// <summary>Shown as these characters, each laid out as its own letter.</summary>
    public string? Text { get; init; }

    /// <summary>Font glyphs making up the letter; two or more share one column, as in the font's own æ.</summary>
    public string Glyphs { get; init; } = "";

    /// <summary>Units the glyphs move right, to make room for an overlay reaching left of the stem (ł).</summary>
    public int Shift { get; init; }

    /// <summary>Rows cut from the top of the glyphs (the dot of i and j).</summary>
    public int TopCut { get; init; }

    public PixelShape? Overlay { get; init; }
    public int OverlayX { get; init; }
    public int OverlayY { get; init; }

    public static LookAlike As(string text) => new() { Text = text };

    /// <summary>The letter, or null when the font lacks one of the glyphs it needs.</summary>
    public Letter? ToLetter(int codepoint, IFontGlyphs font)
    {
        var parts = new List<GlyphPiece>();
        int x = Shift, right = 0, top = int.MaxValue, bottom = int.MinValue;
        foreach (var glyph in Glyphs)
        {
            if (!font.TryGet(glyph, out var metrics)) return null;
            parts.Add(GlyphPiece.Glyph(glyph, x, TopCut));
            right = x + metrics.Width;
            top = Math.Min(top, Math.Max(metrics.InkTop, TopCut));
            bottom = Math.Max(bottom, metrics.InkBottom);
            x += metrics.Width - 1;
        }
        if (Overlay != null)
        {
            parts.Add(GlyphPiece.Drawn(Overlay, OverlayX, OverlayY));
            right = Math.Max(right, OverlayX + Overlay.Width);
            top = Math.Min(top, OverlayY);
            bottom = Math.Max(bottom, OverlayY + Overlay.Height - 1);
        }
        return parts.Count == 0 ? null : new Letter(codepoint, parts.ToArray(), right, top, bottom);
    }
}

/// <summary>The look-alikes by character, and the dotless i and j that accented i and j are built on.</summary>
internal static class LookAlikes
{
    public static readonly LookAlike DotlessI = new() { Glyphs = "i", TopCut = 3 };
    public static readonly LookAlike DotlessJ = new() { Glyphs = "j", TopCut = 3 };

    private static readonly PixelShape StrokeThroughO = PixelShape.Parse("stroke",
        "....#.",
        "......",
        "...#..",
        "...#..",
        "..#...",
        "..#...",
        "..#...",
        "......",
        ".#....");

    /// <summary>The stroke across the stem of ł and Ł, which stand one unit right to make room for it.</summary>
    private static readonly PixelShape StrokeThroughStem = PixelShape.Parse("stroke",
        "..#",
        "...",
        "#..");

    private static readonly PixelShape BarThroughAscender = PixelShape.Parse("bar", "###");

    /// <summary>ð as d with a slash through its ascender: the font's own ð is an o under a squiggle.</summary>
    private static readonly PixelShape SlashThroughAscender = PixelShape.Parse("slash", "..#", "#..");

    /// <summary>The ascender that makes p a thorn: the font's own þ is a 3-unit miniature beside its 5-unit letters.</summary>
    private static readonly PixelShape Ascender = PixelShape.Parse("ascender", "#", "#");

    /// <summary>Þ in the style of the font's P, whose bowl it shares one row lower (the font's Þ is its small þ again).</summary>
    private static readonly PixelShape CapitalThorn = PixelShape.Parse("thorn",
        "#.....",
        "######",
        "#....#",
        "#....#",
        "######",
        "#.....",
        "#.....");

    /// <summary>The opening double quote, curled as a 66 (the font's " is two straight ticks), as high as the capitals.</summary>
    private static readonly PixelShape OpeningQuote = PixelShape.Parse("quote66",
        ".#..#",
        "#..#.",
        "##.##");

    /// <summary>The closing double quote, curled as a 99.</summary>
    private static readonly PixelShape ClosingQuote = PixelShape.Parse("quote99",
        "##.##",
        ".#..#",
        "#..#.");

    private static readonly Dictionary<int, LookAlike> ByCodepoint = Build();

    public static bool TryGet(int codepoint, out LookAlike lookAlike) => ByCodepoint.TryGetValue(codepoint, out lookAlike!);

    private static Dictionary<int, LookAlike> Build()
    {
        var table = new Dictionary<int, LookAlike>
        {
            ['ı'] = DotlessI,
            ['ȷ'] = DotlessJ,
            // The font has its own Ø, but squeezed to six rows to fit a mark; beside a full-height O it looks small.
            ['Ø'] = new() { Glyphs = "O", Overlay = StrokeThroughO },
            ['ł'] = new() { Glyphs = "l", Shift = 1, Overlay = StrokeThroughStem, OverlayY = 3 },
            ['Ł'] = new() { Glyphs = "L", Shift = 1, Overlay = StrokeThroughStem, OverlayY = 3 },
            ['đ'] = new() { Glyphs = "d", Overlay = BarThroughAscender, OverlayX = 3, OverlayY = 1 },
            ['þ'] = new() { Glyphs = "p", Overlay = Ascender, OverlayY = 1 },
            ['Þ'] = new() { Overlay = CapitalThorn, OverlayY = Letter.CapitalTop },
            ['ð'] = new() { Glyphs = "d", Overlay = SlashThroughAscender, OverlayX = 3, OverlayY = 1 },
            ['Đ'] = LookAlike.As("Ð"),   // the font's eth capital has exactly this shape
            ['ẞ'] = LookAlike.As("ß"),
            ['œ'] = new() { Glyphs = "oe" },
            ['Œ'] = new() { Glyphs = "OE" },
            ['ŉ'] = LookAlike.As("'n"),
            ['\u00A0'] = LookAlike.As(" "),   // the font's no-break space is one unit narrower than its space
            ['…'] = LookAlike.As("..."),
            ['‹'] = LookAlike.As("<"),
            ['›'] = LookAlike.As(">"),
            ['★'] = new() { Overlay = DrawnGlyphs.Star, OverlayY = Letter.CapitalTop },
            ['☆'] = new() { Overlay = DrawnGlyphs.Star, OverlayY = Letter.CapitalTop },
            ['⭐'] = new() { Overlay = DrawnGlyphs.Star, OverlayY = Letter.CapitalTop },
            ['•'] = new() { Overlay = DrawnGlyphs.Bullet, OverlayY = 3 },
            ['●'] = new() { Overlay = DrawnGlyphs.Bullet, OverlayY = 3 },
            ['∙'] = LookAlike.As("·"),
        };
        foreach (var dash in "‐‑‒–—―−⁃") table[dash] = LookAlike.As("-");
        foreach (var quote in "‘’‛′ʹʻʼ") table[quote] = LookAlike.As("'");
        foreach (var quote in "‟″ʺ") table[quote] = LookAlike.As("\"");
        table['“'] = new() { Overlay = OpeningQuote, OverlayY = Letter.CapitalTop };
        table['”'] = new() { Overlay = ClosingQuote, OverlayY = Letter.CapitalTop };
        // The low quotes that open a quotation in Polish and German sit on the baseline, as commas do.
        table['„'] = LookAlike.As(",,");
        table['‚'] = LookAlike.As(",");
        return table;
    }
}
