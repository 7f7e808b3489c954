namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// A tiny picture in font units (one unit is one pixel of the font at its base size), written as rows of
/// '#' (ink) and '.' and kept as horizontal runs, so drawing it costs a few rectangles.
/// </summary>
internal sealed class PixelShape
{
    private readonly PixelRun[] runs;

    private PixelShape(string name, int width, int height, PixelRun[] runs)
    {
        Name = name;
        Width = width;
        Height = height;
        this.runs = runs;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public ReadOnlySpan<PixelRun> Runs => runs;

    public static PixelShape Parse(string name, params string[] rows)
    {
        if (rows.Length == 0 || rows[0].Length == 0) throw new ArgumentException($"Shape '{name}' has no pixels.", nameof(rows));
        var width = rows[0].Length;
        var found = new List<PixelRun>();
        for (var y = 0; y < rows.Length; y++)
        {
            var row = rows[y];
            if (row.Length != width) throw new ArgumentException($"Shape '{name}': row {y} is {row.Length} wide, not {width}.", nameof(rows));
            var x = 0;
            while (x < width)
            {
                if (row[x] is not ('#' or '.')) throw new ArgumentException($"Shape '{name}': '{row[x]}' in row {y} is neither '#' nor '.'.", nameof(rows));
                if (row[x] == '.') { x++; continue; }
                var start = x;
                while (x < width && row[x] == '#') x++;
                found.Add(new PixelRun(start, y, x - start));
            }
        }
        return new PixelShape(name, width, rows.Length, found.ToArray());
    }

    public override string ToString() => Name;
}

/// <summary>A row of <see cref="Length"/> ink units starting at (<see cref="X"/>, <see cref="Y"/>).</summary>
internal readonly record struct PixelRun(int X, int Y, int Length);
