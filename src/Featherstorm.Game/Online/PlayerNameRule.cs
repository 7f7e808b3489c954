using System.Globalization;
using System.Text;

namespace Featherstorm.Game.Online;

/// <summary>
/// Which names a leaderboard row can show honestly. The game's registration and the leaderboard service both
/// apply this one rule, so a name the game accepts is never refused online, and no client can put a row on the
/// board that reads as blank, reorders the rows around it or breaks the list's text format.
/// </summary>
public static class PlayerNameRule
{
    /// <summary>The character that separates name and score in a list line.</summary>
    public const char FieldSeparator = '|';

    /// <summary>Null when <paramref name="name"/> may be shown on the board, otherwise a short reason.</summary>
    public static string? Problem(string name) => Check(name).Fault switch
    {
        NameFault.None => null,
        NameFault.Empty => "the name is empty",
        NameFault.BrokenCharacter => "the name holds a broken character",
        NameFault.ControlCharacter => "the name holds a control character",
        NameFault.FieldSeparator => "the name holds '|'",
        NameFault.LineBreak => "the name holds a line break",
        NameFault.DirectionOverride => "the name holds a text-direction override",
        NameFault.Noncharacter => "the name holds a noncharacter",
        _ => "the name has nothing visible",
    };

    /// <summary>
    /// What is wrong with <paramref name="name"/> under the rule (<see cref="NameFault.None"/> when nothing), and the
    /// code point at fault for a character that is not allowed (0 otherwise). The first fault from the left counts.
    /// </summary>
    public static (NameFault Fault, int CodePoint) Check(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return (NameFault.Empty, 0);

        var visible = false;
        for (var i = 0; i < name.Length; i++)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var length) != System.Buffers.OperationStatus.Done)
                return (NameFault.BrokenCharacter, name[i]);
            i += length - 1;
            var c = rune.Value;
            if (Rune.IsControl(rune)) return (NameFault.ControlCharacter, c);
            if (c == FieldSeparator) return (NameFault.FieldSeparator, c);
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return (NameFault.LineBreak, c);
            if (IsDirectionOverride(c)) return (NameFault.DirectionOverride, c);
            if (IsNoncharacter(c)) return (NameFault.Noncharacter, c);
            if (!IsInvisible(rune, category)) visible = true;
        }
        return (visible ? NameFault.None : NameFault.NothingVisible, 0);
    }

    /// <summary>
    /// The form in which the board stores and compares a name: Unicode NFC, so "Zoë" typed as one character or as
    /// "e" and a combining diaeresis is one name, one player. Names that differ in this form (case, blanks,
    /// compatibility forms such as ligatures) are different names. A text that cannot be normalized (half a
    /// surrogate pair, which <see cref="Problem"/> refuses anyway) stays as it is.
    /// </summary>
    public static string StoredForm(string name)
    {
        try
        {
            return name.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return name;
        }
    }

    /// <summary>Whether the board counts two names as one: their <see cref="StoredForm"/>s are equal, ordinal.</summary>
    public static bool SameName(string a, string b) =>
        string.Equals(a, b, StringComparison.Ordinal) || string.Equals(StoredForm(a), StoredForm(b), StringComparison.Ordinal);

    /// <summary>Embeddings, overrides and isolates (U+202A–U+202E, U+2066–U+2069): they reorder the text after them.</summary>
    public static bool IsDirectionOverride(int c) => c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    /// <summary>U+FDD0–U+FDEF and the last two code points of every plane (U+FFFE, U+FFFF, U+1FFFE, ...).</summary>
    public static bool IsNoncharacter(int c) => c is >= 0xFDD0 and <= 0xFDEF || (c & 0xFFFE) == 0xFFFE;

    /// <summary>
    /// Characters that draw nothing: white space, format characters (zero-width space and joiners, the byte-order
    /// mark, soft hyphen, direction marks), variation selectors, the combining grapheme joiner, the Hangul fillers
    /// and the blank Braille pattern. A name may hold them (an emoji sequence needs its joiners) but not only them.
    /// </summary>
    private static bool IsInvisible(Rune rune, UnicodeCategory category) =>
        Rune.IsWhiteSpace(rune)
        || category == UnicodeCategory.Format
        || rune.Value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFFA0 or 0x2800
        || rune.Value is >= 0x180B and <= 0x180F
        || rune.Value is >= 0xFE00 and <= 0xFE0F
        || rune.Value is >= 0xE0100 and <= 0xE01EF;
}

/// <summary>Why the board cannot show a name (see <see cref="PlayerNameRule.Check"/>).</summary>
public enum NameFault
{
    None,
    Empty,
    BrokenCharacter,
    ControlCharacter,
    FieldSeparator,
    LineBreak,
    DirectionOverride,
    Noncharacter,
    NothingVisible,
}
