namespace Featherstorm.Platform;

/// <summary>
/// Builds sprites from text pixel maps: one character per pixel, one line per row, top row first.
/// '.' and ' ' are transparent; every other character must be in the palette.
/// </summary>
public static class PixelMap
{
    /// <summary>The world scale of the game's sprites: 18 sprite pixels make one world unit.</summary>
    public const float DefaultPixelsPerUnit = 18f;

    /// <summary>
    /// Parses <paramref name="map"/> into a sprite. Blank lines before the first and after the last row are
    /// ignored (so raw string literals can be used as they are); rows are not trimmed, so a ragged row is an error.
    /// </summary>
    /// <exception cref="FormatException">A row has another width than the first, or a character is not in the palette.</exception>
    public static Sprite Parse(string name, string map, IReadOnlyDictionary<char, Color> palette,
        float pixelsPerUnit = DefaultPixelsPerUnit, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var rows = ReadRows(name, map);
        var width = rows[0].Length;
        var rgba = new byte[width * rows.Count * 4];
        for (var y = 0; y < rows.Count; y++)
        {
            var row = rows[y];
            for (var x = 0; x < width; x++)
            {
                var c = row[x];
                if (IsTransparent(c)) continue;
                if (!palette.TryGetValue(c, out var colour))
                    throw UnknownCharacter(name, y, x, c);
                Pack(colour, rgba, (y * width + x) * 4);
            }
        }
        return new Sprite(name, width, rows.Count, rgba, pixelsPerUnit, pivotX, pivotY);
    }

    public static bool IsTransparent(char c) => c is '.' or ' ';

    internal static void Pack(Color c, byte[] rgba, int offset)
    {
        rgba[offset] = ToByte(c.R);
        rgba[offset + 1] = ToByte(c.G);
        rgba[offset + 2] = ToByte(c.B);
        rgba[offset + 3] = ToByte(c.A);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The rows of a pixel map, checked to be a non-empty rectangle, for tools that read the characters themselves.
    /// </summary>
    /// <exception cref="FormatException">The map is empty or a row has another width than the first.</exception>
    public static IReadOnlyList<string> ReadRows(string name, string map)
    {
        var lines = map.Replace("\r", "", StringComparison.Ordinal).Split('\n').ToList();
        while (lines.Count > 0 && string.IsNullOrWhiteSpace(lines[0])) lines.RemoveAt(0);
        while (lines.Count > 0 && string.IsNullOrWhiteSpace(lines[^1])) lines.RemoveAt(lines.Count - 1);
        if (lines.Count == 0) throw new FormatException($"Sprite '{name}': the pixel map has no rows.");
        for (var y = 1; y < lines.Count; y++)
            if (lines[y].Length != lines[0].Length)
                throw new FormatException($"Sprite '{name}', row {y + 1}: {lines[y].Length} pixels wide where row 1 is {lines[0].Length}.");
        return lines;
    }

    /// <summary>The error for a character missing from the palette, worded the same wherever maps are read.</summary>
    public static FormatException UnknownCharacter(string name, int row, int column, char c) =>
        new($"Sprite '{name}', row {row + 1}, column {column + 1}: '{c}' is not in the palette.");
}
