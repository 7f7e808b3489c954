namespace Featherstorm.Desktop.Drawing;

/// <summary>Where a mark sits on its letter.</summary>
internal enum MarkPlace
{
    /// <summary>Centred above the letter's ink, one clear row between; further marks stack upwards.</summary>
    Above,
    /// <summary>Centred right under the letter (cedilla).</summary>
    Below,
    /// <summary>Centred under the letter with one clear row between (dot and comma below).</summary>
    BelowApart,
    /// <summary>Under the letter's right edge (ogonek).</summary>
    BelowRight,
    /// <summary>Beside the letter's top right corner (the Vietnamese horn).</summary>
    AboveRight,
}

/// <summary>Which way a mark goes when it cannot be centred exactly: the acute leans right, the grave left.</summary>
internal enum MarkLean { Left, Right }

/// <summary>
/// A combining mark drawn as our own pixel shape. <see cref="OnEven"/> is the variant for letters of even
/// width, so that marks centre exactly on the 6-unit capitals as well as on the 5-unit lowercase letters.
/// </summary>
internal sealed record CombiningMark(MarkPlace Place, PixelShape OnOdd, PixelShape? OnEven = null, MarkLean Lean = MarkLean.Right)
{
    public PixelShape ShapeFor(int letterWidth) => OnEven != null && letterWidth % 2 == 0 ? OnEven : OnOdd;
}

/// <summary>
/// The combining marks we draw (the ones Latin names use once decomposed), in the font's own style:
/// one-unit strokes, two rows tall at most, like the marks of its few accented letters.
/// </summary>
internal static class CombiningMarks
{
    public static readonly CombiningMark Acute = new(MarkPlace.Above, PixelShape.Parse("acute", ".#", "#."));
    public static readonly CombiningMark Grave = new(MarkPlace.Above, PixelShape.Parse("grave", "#.", ".#"), Lean: MarkLean.Left);
    public static readonly CombiningMark Circumflex = new(MarkPlace.Above,
        PixelShape.Parse("circumflex", ".#.", "#.#"), PixelShape.Parse("circumflex", ".##.", "#..#"));
    public static readonly CombiningMark Tilde = new(MarkPlace.Above, PixelShape.Parse("tilde", ".#.#", "#.#."), Lean: MarkLean.Left);
    public static readonly CombiningMark Macron = new(MarkPlace.Above, PixelShape.Parse("macron", "###"), PixelShape.Parse("macron", "####"));
    public static readonly CombiningMark Breve = new(MarkPlace.Above,
        PixelShape.Parse("breve", "#...#", ".###."), PixelShape.Parse("breve", "#..#", ".##."));
    public static readonly CombiningMark DotAbove = new(MarkPlace.Above, PixelShape.Parse("dot above", "#"));
    public static readonly CombiningMark Diaeresis = new(MarkPlace.Above, PixelShape.Parse("diaeresis", "#.#"), PixelShape.Parse("diaeresis", "#..#"));
    public static readonly CombiningMark HookAbove = new(MarkPlace.Above, PixelShape.Parse("hook above", "##", ".#"));
    public static readonly CombiningMark RingAbove = new(MarkPlace.Above,
        PixelShape.Parse("ring above", ".#.", "#.#", ".#."), PixelShape.Parse("ring above", ".##.", "#..#", ".##."));
    // Two upright strokes: the slanted pair would look exactly like this font's tilde.
    public static readonly CombiningMark DoubleAcute = new(MarkPlace.Above, PixelShape.Parse("double acute", "#.#", "#.#"));
    public static readonly CombiningMark Caron = new(MarkPlace.Above, PixelShape.Parse("caron", "#.#", ".#."));
    public static readonly CombiningMark Horn = new(MarkPlace.AboveRight, PixelShape.Parse("horn", "#", "#"));
    public static readonly CombiningMark DotBelow = new(MarkPlace.BelowApart, PixelShape.Parse("dot below", "#"));
    public static readonly CombiningMark CommaBelow = new(MarkPlace.BelowApart, PixelShape.Parse("comma below", ".#", "#."));
    public static readonly CombiningMark Cedilla = new(MarkPlace.Below, PixelShape.Parse("cedilla", ".#", "#."));
    public static readonly CombiningMark Ogonek = new(MarkPlace.BelowRight, PixelShape.Parse("ogonek", "#.", ".#"));

    /// <summary>ģ: the cedilla of a g, which has no room below, is written as a comma above it.</summary>
    public static readonly CombiningMark CommaAbove = new(MarkPlace.Above, PixelShape.Parse("comma above", ".#", "#."));

    /// <summary>The caron of ď ľ ť Ľ, written as a short upright stroke beside the ascender.</summary>
    public static readonly PixelShape CaronTick = PixelShape.Parse("caron tick", "#", "#");

    private static readonly Dictionary<int, CombiningMark> ByCodepoint = new()
    {
        [0x0300] = Grave,
        [0x0301] = Acute,
        [0x0302] = Circumflex,
        [0x0303] = Tilde,
        [0x0304] = Macron,
        [0x0306] = Breve,
        [0x0307] = DotAbove,
        [0x0308] = Diaeresis,
        [0x0309] = HookAbove,
        [0x030A] = RingAbove,
        [0x030B] = DoubleAcute,
        [0x030C] = Caron,
        [0x0312] = CommaAbove,
        [0x031B] = Horn,
        [0x0323] = DotBelow,
        [0x0326] = CommaBelow,
        [0x0327] = Cedilla,
        [0x0328] = Ogonek,
    };

    /// <summary>Column of the caron tick for the letters that take one (right of the ascender, one unit clear).</summary>
    private static readonly Dictionary<int, int> CaronTickColumn = new() { ['d'] = 6, ['l'] = 2, ['t'] = 3, ['L'] = 2 };

    public static bool TryGet(int codepoint, out CombiningMark mark) => ByCodepoint.TryGetValue(codepoint, out mark!);

    /// <summary>The mark as a given letter writes it: Latvian ķ ļ ņ ŗ Ģ take a comma where Unicode says cedilla, ģ takes it above.</summary>
    public static CombiningMark ForLetter(CombiningMark mark, int letter)
    {
        if (mark != Cedilla) return mark;
        return letter switch
        {
            'g' => CommaAbove,
            'k' or 'l' or 'n' or 'r' or 'K' or 'L' or 'N' or 'R' or 'G' => CommaBelow,
            _ => mark,
        };
    }

    public static bool TryGetCaronTick(int letter, out int column) => CaronTickColumn.TryGetValue(letter, out column);
}
