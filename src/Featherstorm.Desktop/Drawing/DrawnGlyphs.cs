namespace Featherstorm.Desktop.Drawing;

/// <summary>Symbols the font lacks, drawn as our own pixel shapes; the star and the box stand as tall as its capitals.</summary>
internal static class DrawnGlyphs
{
    public static readonly PixelShape Star = PixelShape.Parse("star",
        "...#...",
        "..###..",
        "#######",
        ".#####.",
        "..###..",
        ".##.##.",
        ".#...#.");

    /// <summary>A bullet: a square, as round as this font's letters; drawn centred on its middle row, where '-' sits.</summary>
    public static readonly PixelShape Bullet = PixelShape.Parse("bullet",
        "###",
        "###",
        "###");

    /// <summary>
    /// The missing-glyph box, dotted: a solid box would read as this font's 0 or O, which are plain rectangles.
    /// </summary>
    public static readonly PixelShape MissingBox = PixelShape.Parse("missing",
        "#.#.#",
        ".....",
        "#...#",
        ".....",
        "#...#",
        ".....",
        "#.#.#");
}
