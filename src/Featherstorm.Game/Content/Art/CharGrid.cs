using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>
/// A pixel map kept as characters, so animation frames can be put together from parts (a body and a wing
/// pose) before they are shaded: shading then follows the finished shape.
/// </summary>
internal sealed class CharGrid
{
    private readonly char[,] cells;

    private CharGrid(string name, char[,] cells)
    {
        Name = name;
        this.cells = cells;
    }

    public string Name { get; }
    public int Width => cells.GetLength(0);
    public int Height => cells.GetLength(1);

    public char this[int x, int y] => x >= 0 && y >= 0 && x < Width && y < Height ? cells[x, y] : '.';

    public static CharGrid Parse(string name, string map)
    {
        var rows = PixelMap.ReadRows(name, map);
        var cells = new char[rows[0].Length, rows.Count];
        for (var y = 0; y < rows.Count; y++)
            for (var x = 0; x < rows[0].Length; x++) cells[x, y] = rows[y][x] == ' ' ? '.' : rows[y][x];
        return new CharGrid(name, cells);
    }

    public static CharGrid Blank(string name, int width, int height)
    {
        var cells = new char[width, height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) cells[x, y] = '.';
        return new CharGrid(name, cells);
    }

    /// <summary>A copy with the visible characters of <paramref name="part"/> written over it, its top-left at (x, y).</summary>
    public CharGrid Overlay(CharGrid part, int x, int y, string? name = null)
    {
        var copy = (char[,])cells.Clone();
        for (var j = 0; j < part.Height; j++)
            for (var i = 0; i < part.Width; i++)
            {
                var c = part[i, j];
                if (c == '.' || x + i < 0 || y + j < 0 || x + i >= Width || y + j >= Height) continue;
                copy[x + i, y + j] = c;
            }
        return new CharGrid(name ?? Name, copy);
    }

    /// <summary>A copy of the given size with this grid's top-left at (x, y) in it: padding, cropping or moving the shape.</summary>
    public CharGrid Placed(int width, int height, int x, int y, string? name = null) => Blank(name ?? Name, width, height).Overlay(this, x, y);

    /// <summary>
    /// A copy one cell larger on every side with <paramref name="ink"/> around the visible cells: a part that
    /// keeps its own outline when it is laid over another (a wing over a body). Overlay it one cell up and left.
    /// </summary>
    public CharGrid Outlined(char ink)
    {
        var grown = Placed(Width + 2, Height + 2, 1, 1);
        var copy = (char[,])grown.cells.Clone();
        for (var y = 0; y < grown.Height; y++)
            for (var x = 0; x < grown.Width; x++)
                if (grown[x, y] == '.' && (grown[x - 1, y] != '.' || grown[x + 1, y] != '.' || grown[x, y - 1] != '.' || grown[x, y + 1] != '.'))
                    copy[x, y] = ink;
        return new CharGrid(Name, copy);
    }

    /// <summary>A copy with every <paramref name="from"/> character changed to <paramref name="to"/>.</summary>
    public CharGrid Replace(char from, char to, string? name = null)
    {
        var copy = (char[,])cells.Clone();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (copy[x, y] == from) copy[x, y] = to;
        return new CharGrid(name ?? Name, copy);
    }
}
