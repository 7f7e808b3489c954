using System.Text;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws and measures text in Raylib's built-in pixel font. Text is encoded into one reused buffer, so
/// drawing allocates nothing. The font is clean only at whole multiples of its 10 px base size.
/// </summary>
internal sealed unsafe class TextPainter
{
    private byte[] buffer = new byte[256];

    /// <summary>The nearest size the font draws cleanly at: a multiple of 10, at least 10.</summary>
    public static int CleanSize(float fontSize) => float.IsNaN(fontSize) ? 10 : Math.Max(10, (int)MathF.Round(fontSize / 10f, MidpointRounding.AwayFromZero) * 10);

    /// <summary>Pixels between lines of a block: three font pixels.</summary>
    public static int LineGap(int size) => size * 3 / 10;

    public int Measure(ReadOnlySpan<char> text, int size)
    {
        if (text.IsEmpty) return 0;
        Encode(text);
        fixed (byte* p = buffer) return Raylib.MeasureText((sbyte*)p, size);
    }

    public void Draw(ReadOnlySpan<char> text, int x, int y, int size, Color color)
    {
        if (text.IsEmpty) return;
        Encode(text);
        fixed (byte* p = buffer) Raylib.DrawText((sbyte*)p, x, y, size, color);
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        var count = Encoding.UTF8.GetBytes(text, buffer);
        buffer[count] = 0;
    }
}
