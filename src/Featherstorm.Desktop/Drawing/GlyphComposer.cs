using System.Globalization;
using System.Text;
using Featherstorm.Desktop.Fonts;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Lays text out for a pixel font that has few letters beyond ASCII. Each character is decomposed into a
/// base letter and combining marks; the base comes from the font, the marks are our own shapes. Characters
/// that do not decompose use a <see cref="LookAlike"/>, their compatibility form (ﬁ → fi, Ａ → A), then a
/// glyph of a system font (the whole character, as й, when its base letter is not the font's or a mark is not
/// ours), and finally the replacement mark. All results are in font units; letters sit one unit apart, as the
/// font's own text drawing spaces them.
/// </summary>
internal sealed class GlyphComposer(IFontGlyphs font, ISystemGlyphSource? system = null)
{
    /// <summary>Units between two letters.</summary>
    public const int Spacing = 1;

    /// <summary>Empty rows between a letter and a mark, and between stacked marks, as in the font's own é.</summary>
    private const int ClearRows = 1;

    private const int ZeroWidthJoiner = 0x200D;

    /// <summary>Text the font draws as it is, one glyph per character: printable ASCII.</summary>
    public static bool IsPlain(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is < ' ' or > '~') return false;
        return true;
    }

    /// <summary>The width of plain text, without building a layout: the same sum <see cref="Compose"/> makes.</summary>
    public int MeasurePlain(ReadOnlySpan<char> text)
    {
        var width = 0;
        foreach (var c in text) width += Advance(c);
        return text.IsEmpty ? 0 : width - Spacing;
    }

    /// <summary>How far a plain character moves the pen.</summary>
    public int Advance(char plain) => (font.TryGet(plain, out var glyph) ? glyph.Width : DrawnGlyphs.MissingBox.Width) + Spacing;

    /// <summary>
    /// Each character with the marks that follow it: borrowed whole from a system font when the font cannot show
    /// its base letter or one of its marks, else decomposed canonically (é → e + ◌́) and built from the font.
    /// </summary>
    public ComposedText Compose(ReadOnlySpan<char> text)
    {
        var layout = new Layout(DotlessFor);
        var composed = Clean(text).Normalize(NormalizationForm.FormC);
        var start = 0;
        while (start < composed.Length)
        {
            var end = start + Rune.GetRuneAt(composed, start).Utf16SequenceLength;
            while (end < composed.Length && IsMark(Rune.GetUnicodeCategory(Rune.GetRuneAt(composed, end)))) end += Rune.GetRuneAt(composed, end).Utf16SequenceLength;
            var cluster = composed[start..end];
            var first = Rune.GetRuneAt(cluster, 0);
            var whole = Borrowed(first, out var pending);
            if (pending)
            {
                layout.AddPending(first.Value);
            }
            else if (whole != null)
            {
                layout.AddLetter(Letter.FromSystem(whole));
                foreach (var mark in cluster[first.Utf16SequenceLength..].Normalize(NormalizationForm.FormD).EnumerateRunes()) Add(layout, mark, allowCompatibility: false);
            }
            else
            {
                foreach (var rune in cluster.Normalize(NormalizationForm.FormD).EnumerateRunes()) Add(layout, rune, allowCompatibility: true);
            }
            start = end;
        }
        return layout.Finish();
    }

    /// <summary>The text with each broken surrogate as U+FFFD, which Normalize would throw on.</summary>
    private static string Clean(ReadOnlySpan<char> text)
    {
        var clean = new StringBuilder(text.Length);
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            clean.Append(rune.ToString());
            text = text[used..];
        }
        return clean.ToString();
    }

    /// <summary>
    /// A system font's glyph for a letter the font cannot build: its base letter, or one of its marks, is not ours.
    /// <paramref name="pending"/> when the system's fonts are still being asked.
    /// </summary>
    private SystemGlyph? Borrowed(Rune letter, out bool pending)
    {
        pending = false;
        if (system == null || IsMark(Rune.GetUnicodeCategory(letter)) || IsInvisible(letter, Rune.GetUnicodeCategory(letter)) || letter.Value == '\t') return null;
        var parts = letter.ToString().Normalize(NormalizationForm.FormD);
        var ours = true;
        var firstPart = true;
        foreach (var part in parts.EnumerateRunes())
        {
            ours &= firstPart ? Buildable(part) : CombiningMarks.TryGet(part.Value, out _) || !IsMark(Rune.GetUnicodeCategory(part));
            firstPart = false;
        }
        if (ours) return null;
        pending = !system.TryFind(letter.Value, out var glyph);
        return glyph;
    }

    /// <summary>
    /// Whether the font, a look-alike or a compatibility form shows the character. A full-width form (，！（ Ａ) is
    /// not shown as its ASCII letter while a system font has it: beside Chinese or Japanese it must keep its width.
    /// </summary>
    private bool Buildable(Rune rune) =>
        LookAlikes.TryGet(rune.Value, out _) || font.TryGet(rune.Value, out _) || (!IsFullWidthForm(rune) && Compatible(rune) != null);

    /// <summary>The ideographic space and the full-width forms of ASCII, brackets and signs (U+FF01–U+FF60, U+FFE0–U+FFE6).</summary>
    private static bool IsFullWidthForm(Rune rune) => rune.Value is 0x3000 or (>= 0xFF01 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6);

    private void Add(Layout layout, Rune rune, bool allowCompatibility)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (IsMark(category))
        {
            if (CombiningMarks.TryGet(rune.Value, out var mark)) layout.AddMark(mark, Space());
            return;   // other marks (variation selectors, keycaps, scripts we cannot draw) are left out
        }
        if (rune.Value == '\t')
        {
            Add(layout, new Rune(' '), allowCompatibility: false);
            return;
        }
        if (IsInvisible(rune, category))
        {
            if (rune.Value == ZeroWidthJoiner) layout.JoinNextMissing();
            return;
        }
        if (LookAlikes.TryGet(rune.Value, out var lookAlike))
        {
            if (lookAlike.Text != null)
            {
                foreach (var part in lookAlike.Text.EnumerateRunes()) Add(layout, part, allowCompatibility: false);
                return;
            }
            if (lookAlike.ToLetter(rune.Value, font) is { } built)
            {
                layout.AddLetter(built);
                return;
            }
        }
        if (font.TryGet(rune.Value, out var glyph))
        {
            layout.AddLetter(Letter.FromGlyph(rune.Value, glyph));
            return;
        }
        if (allowCompatibility && Compatible(rune) is { } parts)
        {
            foreach (var part in parts.EnumerateRunes()) Add(layout, part, allowCompatibility: false);
            return;
        }
        if (system != null)
        {
            if (!system.TryFind(rune.Value, out var borrowed))
            {
                layout.AddPending(rune.Value);
                return;
            }
            if (borrowed != null)
            {
                layout.AddLetter(Letter.FromSystem(borrowed));
                return;
            }
        }
        layout.AddMissing(rune);
    }

    /// <summary>The compatibility form (ﬁ → fi, ™ → TM, Ａ → A) when every part of it can be shown.</summary>
    private string? Compatible(Rune rune)
    {
        var single = rune.ToString();
        var compatible = single.Normalize(NormalizationForm.FormKD);
        if (compatible == single) return null;
        foreach (var part in compatible.EnumerateRunes())
        {
            var shown = IsMark(Rune.GetUnicodeCategory(part)) || LookAlikes.TryGet(part.Value, out _) || font.TryGet(part.Value, out _);
            if (!shown) return null;
        }
        return compatible;
    }

    private static bool IsMark(UnicodeCategory category) =>
        category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Characters that take no room: controls, format characters (joiners, soft hyphen), emoji skin tones.</summary>
    private static bool IsInvisible(Rune rune, UnicodeCategory category) =>
        category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || rune.Value is >= 0x1F3FB and <= 0x1F3FF;

    /// <summary>A space to carry a mark that has no letter before it.</summary>
    private Letter Space() => Letter.FromGlyph(' ', font.TryGet(' ', out var space) ? space : new GlyphMetrics(3, 3, 7));

    private Letter? DotlessFor(int letter) => letter switch
    {
        'i' => LookAlikes.DotlessI.ToLetter('ı', font),
        'j' => LookAlikes.DotlessJ.ToLetter('ȷ', font),
        _ => null,
    };

    /// <summary>Collects letters and their marks and places them left to right.</summary>
    /// <param name="dotless">The dotless form of i and j, which take marks above in place of their dot.</param>
    private sealed class Layout(Func<int, Letter?> dotless)
    {
        private readonly List<GlyphPiece> pieces = [];
        private readonly List<CombiningMark> marks = [];
        private Letter? letter;
        private int pen;
        private bool lastWasBorrowed;
        private bool joinNextMissing;
        private bool flagHalfOpen;
        private bool complete = true;

        /// <summary>Room for a character the system's fonts are still being asked for; the layout is then not kept.</summary>
        public void AddPending(int codepoint)
        {
            AddLetter(Letter.Pending(codepoint));
            complete = false;
        }

        public void AddLetter(Letter next)
        {
            Place();
            letter = next;
            joinNextMissing = false;
            flagHalfOpen = false;
        }

        public void AddMark(CombiningMark mark, Letter carrierIfAlone)
        {
            if (letter == null) AddLetter(carrierIfAlone);
            // A box stands for a letter we cannot show; its marks would only add noise (й is и with a breve).
            if (!letter!.IsMissing) marks.Add(mark);
        }

        /// <summary>An emoji joined to the one before (👨‍👩‍👧) shares its box.</summary>
        public void JoinNextMissing() => joinNextMissing = letter is { IsMissing: true };

        public void AddMissing(Rune rune)
        {
            if (joinNextMissing) { joinNextMissing = false; return; }
            var regional = rune.Value is >= 0x1F1E6 and <= 0x1F1FF;   // a flag is a pair of these
            if (regional && flagHalfOpen) { flagHalfOpen = false; return; }
            AddLetter(Letter.Missing(rune.Value));
            flagHalfOpen = regional;
        }

        public ComposedText Finish()
        {
            Place();
            return new ComposedText(pieces.ToArray(), Math.Max(0, pen - Spacing), complete);
        }

        private void Place()
        {
            if (letter == null) return;
            if (HasMarkAbove() && dotless(letter.Codepoint) is { } bare) letter = bare;
            // A borrowed glyph's advance holds its own font's side bearing, often none at this size, where the pixel
            // font's letters have no bearing of their own: the font's letter after it ("Да!") gets the unit back.
            var borrowed = letter.IsBorrowed;
            if (lastWasBorrowed && !borrowed && letter.Codepoint != ' ') pen += Spacing;
            lastWasBorrowed = borrowed;
            var placed = new List<GlyphPiece>(letter.Parts);
            int left = 0, right = letter.Width;
            var aboveBottom = letter.InkTop - 1 - ClearRows;
            var belowTop = letter.InkBottom + 1;
            foreach (var mark in marks)
            {
                var piece = PlaceMark(CombiningMarks.ForLetter(mark, letter.Codepoint), letter, ref aboveBottom, ref belowTop);
                placed.Add(piece);
                left = Math.Min(left, piece.X);
                right = Math.Max(right, piece.X + piece.Shape!.Width);
            }
            // A mark wider than its letter widens the letter, so it never touches the neighbours.
            foreach (var piece in placed) pieces.Add(piece.Moved(pen - left));
            pen += right - left + Spacing;
            letter = null;
            marks.Clear();
        }

        /// <summary>The mark's place on the letter; marks above stack upwards from <paramref name="aboveBottom"/>, marks below downwards from <paramref name="belowTop"/>.</summary>
        private static GlyphPiece PlaceMark(CombiningMark mark, Letter letter, ref int aboveBottom, ref int belowTop)
        {
            if (mark == CombiningMarks.Caron && CombiningMarks.TryGetCaronTick(letter.Codepoint, out var column))
                return GlyphPiece.Drawn(CombiningMarks.CaronTick, column, letter.InkTop);
            var shape = mark.ShapeFor(letter.Width);
            var centred = FloorHalf(letter.Width - shape.Width + (mark.Lean == MarkLean.Right ? 1 : 0));
            GlyphPiece piece;
            switch (mark.Place)
            {
                case MarkPlace.Above:
                    piece = GlyphPiece.Drawn(shape, centred, aboveBottom - shape.Height + 1);
                    aboveBottom = piece.Y - 1 - ClearRows;
                    return piece;
                case MarkPlace.AboveRight:
                    return GlyphPiece.Drawn(shape, letter.Width, letter.InkTop - shape.Height + 1);
                case MarkPlace.BelowRight:
                    piece = GlyphPiece.Drawn(shape, Math.Max(0, letter.Width - shape.Width), belowTop);
                    break;
                case MarkPlace.BelowApart:
                    piece = GlyphPiece.Drawn(shape, centred, belowTop + ClearRows);
                    break;
                default:
                    piece = GlyphPiece.Drawn(shape, centred, belowTop);
                    break;
            }
            belowTop = piece.Y + shape.Height + ClearRows;
            return piece;
        }

        private bool HasMarkAbove()
        {
            foreach (var mark in marks)
                if (mark.Place == MarkPlace.Above) return true;
            return false;
        }

        private static int FloorHalf(int value) => (int)Math.Floor(value / 2.0);
    }
}
