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
    /// The replacement mark, for a character no font here has: a solid block with a question mark cut out of it,
    /// which reads as neither this font's 0 or O (plain outlines) nor as a blank.
    /// </summary>
    public static readonly PixelShape MissingBox = PixelShape.Parse("missing",
        "#####",
        "#...#",
        "###.#",
        "##.##",
        "#####",
        "##.##",
        "#####");
}
