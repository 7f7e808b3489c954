using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Fonts;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Text layout for the pixel font. Expected layouts read "'e'@0 acute@2,0": a font glyph at x 0 and our
/// acute shape at x 2, row 0, in font units (rows count from the top of the 10-row glyph cell).
/// </summary>
public class GlyphComposerTests
{
    private readonly GlyphComposer composer = new(new TestFont());

    [Theory]
    [InlineData("é", "'e'@0 acute@2,0", 5)]
    [InlineData("e\u0301", "'e'@0 acute@2,0", 5)]                      // already decomposed: the same
    [InlineData("ñ", "'n'@0 tilde@0,0", 5)]                            // leans left, as the font's own ñ
    [InlineData("Ü", "'U'@0 diaeresis@1,-1", 6)]                       // capitals: higher, and the even-width variant centred exactly
    [InlineData("ç", "'c'@0 cedilla@2,8", 5)]
    [InlineData("Ą", "'A'@0 ogonek@4,8", 6)]
    [InlineData("ế", "'e'@0 circumflex@1,0 acute@2,-3", 5)]            // stacked marks keep a clear row between
    [InlineData("ệ", "'e'@0 dot below@2,9 circumflex@1,0", 5)]
    public void Accented_letters_are_font_letters_with_our_marks_centred_on_them(string text, string expected, int width) =>
        AssertLayout(text, expected, width);

    [Theory]
    [InlineData("í", "'i'@0/cut3 acute@0,0", 2)]                       // the dot gives way to the mark
    [InlineData("ï", "'i'@1/cut3 diaeresis@0,1", 3)]                   // a mark wider than its letter widens it
    [InlineData("į", "'i'@0 ogonek@0,8", 2)]                           // a mark below leaves the dot
    [InlineData("ď", "'d'@0 caron tick@6,1", 7)]
    [InlineData("ģ", "'g'@0 comma above@2,0", 5)]
    [InlineData("ņ", "'n'@0 comma below@2,9", 5)]
    [InlineData("\u0301a", "' '@0 acute@1,0 'a'@4", 9)]                // a mark with no letter sits on a space
    public void Letters_with_their_own_way_of_taking_a_mark(string text, string expected, int width) =>
        AssertLayout(text, expected, width);

    [Theory]
    [InlineData("ß", "'ß'@0", 6)]                                      // the font has it
    [InlineData("Øle", "'O'@0 stroke@0,0 'l'@7 'e'@10", 15)]
    [InlineData("Ł", "'L'@1 stroke@0,3", 6)]
    [InlineData("þ", "'p'@0 ascender@0,1", 5)]
    [InlineData("œ", "'o'@0 'e'@4", 9)]                                // sharing a column, like the font's æ
    [InlineData("a—b", "'a'@0 '-'@6 'b'@11", 16)]
    [InlineData("…", "'.'@0 '.'@2 '.'@4", 5)]
    [InlineData("“x”", "quote66@0,1 'x'@6 quote99@12,1", 17)]        // curled, not the font's straight ticks
    [InlineData("„x“", "','@0 ','@3 'x'@6 quote66@12,1", 17)]          // the low quote on the baseline, as Polish and German open
    [InlineData("，", "','@0", 2)]                                     // a full-width form without a system font: its ASCII letter
    [InlineData("★", "star@0,1", 7)]
    [InlineData("•", "bullet@0,3", 3)]
    [InlineData("ﬁ", "'f'@0 'i'@5", 6)]                                // compatibility form
    public void Characters_without_a_decomposition_use_a_look_alike(string text, string expected, int width) =>
        AssertLayout(text, expected, width);

    [Theory]
    [InlineData("👍", "missing@0,1", 5)]
    [InlineData("a👍b", "'a'@0 missing@6,1 'b'@12", 17)]
    [InlineData("👨‍👩‍👧", "missing@0,1", 5)]                               // one box per joined emoji
    [InlineData("🇫🇷", "missing@0,1", 5)]                                // one box per flag
    [InlineData("❤️", "missing@0,1", 5)]                                // the emoji selector takes no room
    [InlineData("й", "missing@0,1", 5)]                                 // no breve on a box
    [InlineData("a\u00ADb", "'a'@0 'b'@6", 11)]                        // soft hyphen
    [InlineData("a\tb", "'a'@0 ' '@6 'b'@10", 15)]
    [InlineData("\u200B", "", 0)]
    public void Unknown_characters_draw_a_box_and_invisible_ones_nothing(string text, string expected, int width) =>
        AssertLayout(text, expected, width);

    /// <summary>An input field too narrow for its text shows its end, which can start with half an emoji.</summary>
    [Fact]
    public void Half_an_emoji_is_a_box_not_a_crash() => AssertLayout("\uDC4Dx", "missing@0,1 'x'@6", 11);

    [Theory]
    [InlineData("Hello, World!")]
    [InlineData("x")]
    [InlineData("12 - 3")]
    public void Plain_text_measures_as_its_layout_is_laid_out(string text)
    {
        Assert.True(GlyphComposer.IsPlain(text));
        Assert.Equal(composer.Compose(text).Width, composer.MeasurePlain(text));
    }

    [Theory]
    [InlineData("é")]
    [InlineData("\t")]
    [InlineData("ß")]
    public void Text_with_anything_but_printable_ascii_is_not_plain(string text) => Assert.False(GlyphComposer.IsPlain(text));

    public static TheoryData<string, string> Joined => new()
    {
        { "Zoë ", "Ångström" },
        { "Łódź", ", Ñandú" },
        { "ï", "ï" },
        { "ď", "12×3…" },
        { "👍", "★" },
        { "Hello", "é" },
    };

    /// <summary>A text is the two halves side by side, one unit apart: measuring a part agrees with drawing the whole.</summary>
    [Theory]
    [MemberData(nameof(Joined))]
    public void Advances_add_up_so_parts_measure_as_the_whole_draws(string first, string second)
    {
        var left = composer.Compose(first);
        var right = composer.Compose(second);
        var whole = composer.Compose(first + second);

        Assert.Equal(left.Width + GlyphComposer.Spacing + right.Width, whole.Width);
        var shift = left.Width + GlyphComposer.Spacing;
        Assert.Equal(left.ToString() + " " + string.Join(" ", right.Pieces.ToArray().Select(p => p.Moved(shift))), whole.ToString());
    }

    [Theory]
    [InlineData("Zoë Ångström — Łódź, Ñandú ★ 12×3…")]
    [InlineData("ïïí ďľť đ łŁ ǫ ệ Ø œ 👍")]
    public void Every_piece_lies_within_the_measured_width(string text)
    {
        var font = new TestFont();
        var composed = composer.Compose(text);

        foreach (var piece in composed.Pieces)
        {
            var width = piece.Shape?.Width ?? (font.TryGet(piece.Codepoint, out var glyph) ? glyph.Width : -1);
            Assert.InRange(piece.X, 0, composed.Width);
            Assert.InRange(piece.X + width, 1, composed.Width);
        }
    }

    /// <summary>
    /// With a system font that has "Пие飞й，！" (each a full em wide: nine units, eight as a letter with the layout's
    /// unit between letters), characters the pixel font cannot build are borrowed from it, whole where it can.
    /// </summary>
    [Theory]
    [InlineData("Пи", "system'П'@0 system'и'@9", 17)]
    [InlineData("a飞", "'a'@0 system'飞'@6", 14)]
    [InlineData("й", "system'й'@0", 8)]                                // the font's own й, not и with our breve
    [InlineData("ё", "system'е'@0 diaeresis@2,-1", 8)]                 // no ё there: its е with our mark, as on a capital
    [InlineData("é", "'e'@0 acute@2,0", 5)]                            // the pixel font's way comes first
    [InlineData("ﬁ", "'f'@0 'i'@5", 6)]                                // and so does a compatibility form
    [InlineData("飞，！", "system'飞'@0 system'，'@9 system'！'@18", 26)] // but a full-width form keeps its width
    [InlineData("Пи!", "system'П'@0 system'и'@9 '!'@19", 20)]          // the font's letter after a borrowed one keeps its unit
    [InlineData("и и", "system'и'@0 ' '@9 system'и'@13", 21)]           // (a blank needs none)
    [InlineData("Ж", "missing@0,1", 5)]                                // in no font: the replacement mark
    public void Characters_the_font_cannot_build_are_borrowed_from_a_system_font(string text, string expected, int width)
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-composer-").FullName;
        try
        {
            var path = Path.Combine(folder, "system.ttf");
            File.WriteAllBytes(path, FontFileBuilder.Face("Пие飞й，！", advance: FontFileBuilder.UnitsPerEm));
            var system = new SystemGlyphs(new OneFont(new FontLocation(path, 0)));
            var composed = new GlyphComposer(new TestFont(), system).Compose(text);
            Assert.Equal(expected, composed.ToString());
            Assert.Equal(width, composed.Width);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>While the system's fonts are still being asked, the letter keeps an em of room, and the layout is not kept.</summary>
    [Theory]
    [InlineData("П", "", 8)]
    [InlineData("aПb", "'a'@0 'b'@16", 21)]       // the unit after a borrowed letter is kept too
    [InlineData("й", "", 8)]
    public void A_letter_the_system_fonts_have_not_answered_for_keeps_its_room_and_is_laid_out_again(string text, string expected, int width)
    {
        var cache = new ComposedTextCache(new GlyphComposer(new TestFont(), new NotYet()), capacity: 4);

        var composed = cache.Get(text);

        Assert.Equal((expected, width, false), (composed.ToString(), composed.Width, composed.Complete));
        Assert.Equal(0, cache.Count);
    }

    private sealed class NotYet : ISystemGlyphSource
    {
        public bool TryFind(int codepoint, out SystemGlyph? glyph)
        {
            glyph = null;
            return false;
        }
    }

    private sealed class OneFont(FontLocation font) : ISystemFontFinder
    {
        public IReadOnlyList<FontLocation> Candidates(int codepoint) => [font];
    }

    private void AssertLayout(string text, string expected, int width)
    {
        var composed = composer.Compose(text);
        Assert.Equal(expected, composed.ToString());
        Assert.Equal(width, composed.Width);
    }
}

public class ComposedTextCacheTests
{
    private readonly GlyphComposer composer = new(new TestFont());

    [Fact]
    public void The_same_text_is_composed_once_whatever_string_it_comes_from()
    {
        var cache = new ComposedTextCache(composer, 8);

        var first = cache.Get("Zoë");
        var again = cache.Get("Hi Zoë!".AsSpan(3, 3));

        Assert.Same(first, again);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void A_full_cache_starts_over_and_still_answers_right()
    {
        var cache = new ComposedTextCache(composer, 2);
        cache.Get("é");
        cache.Get("ü");

        var third = cache.Get("ñ");

        Assert.InRange(cache.Count, 1, 2);
        Assert.Equal(composer.Compose("ñ").ToString(), third.ToString());
    }
}

public class PixelShapeTests
{
    [Fact]
    public void Rows_become_runs_of_ink()
    {
        var shape = PixelShape.Parse("test", "##.#", ".##.");

        Assert.Equal((4, 2), (shape.Width, shape.Height));
        Assert.Equal([new PixelRun(0, 0, 2), new PixelRun(3, 0, 1), new PixelRun(1, 1, 2)], shape.Runs.ToArray());
    }

    [Theory]
    [InlineData("##", "#")]      // ragged
    [InlineData("#x")]          // not a pixel
    public void Malformed_pixel_art_is_refused(params string[] rows) =>
        Assert.Throws<ArgumentException>(() => PixelShape.Parse("bad", rows));
}
