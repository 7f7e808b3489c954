using System.Text;
using Featherstorm.Desktop.Fonts;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// One thing to draw, in font units from the text's top-left: a font glyph (optionally with its top rows
/// cut away, as the dotless i is), one of our own <see cref="PixelShape"/>s, or a glyph borrowed from a system font.
/// </summary>
internal readonly record struct GlyphPiece(int X, int Y, int Codepoint, int TopCut, PixelShape? Shape, SystemGlyph? Borrowed = null)
{
    public static GlyphPiece Glyph(int codepoint, int x, int topCut = 0) => new(x, 0, codepoint, topCut, null);

    public static GlyphPiece Drawn(PixelShape shape, int x, int y) => new(x, y, 0, 0, shape);

    public static GlyphPiece System(SystemGlyph glyph, int x) => new(x, 0, glyph.Codepoint, 0, null, glyph);

    public GlyphPiece Moved(int dx) => this with { X = X + dx };

    /// <summary>"'e'@0" for a glyph, "acute@2,0" for a shape, "system'П'@0" for a borrowed glyph: readable in test failures.</summary>
    public override string ToString() => Shape != null
        ? $"{Shape.Name}@{X},{Y}"
        : (Borrowed != null ? "system" : "") + $"'{char.ConvertFromUtf32(Codepoint)}'@{X}" + (TopCut > 0 ? $"/cut{TopCut}" : "");
}

/// <summary>
/// A laid-out text: its pieces and its width in font units (the same width drawing covers). Not
/// <see cref="Complete"/> while a character waits for the system's fonts: it is laid out again once they answer.
/// </summary>
internal sealed class ComposedText(GlyphPiece[] pieces, int width, bool complete = true)
{
    public ReadOnlySpan<GlyphPiece> Pieces => pieces;
    public int Width { get; } = width;
    public bool Complete { get; } = complete;

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var piece in pieces) text.Append(text.Length > 0 ? " " : "").Append(piece);
        return text.ToString();
    }
}
