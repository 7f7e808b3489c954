namespace Featherstorm.Platform;

/// <summary>
/// A pixel image. Pixels are stored row by row from the top, as packed RGBA bytes (4 per pixel).
/// <see cref="PixelsPerUnit"/> says how many pixels make one world unit; the pivot is in 0..1 of the
/// image, (0.5, 0.5) being the centre.
/// </summary>
public sealed class Sprite
{
    private static int nextId;

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 16f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' must have a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        PixelsPerUnit = pixelsPerUnit;
        PivotX = pivotX;
        PivotY = pivotY;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per process; renderers key their texture caches on it.</summary>
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public float PixelsPerUnit { get; }
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>Size in world units.</summary>
    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;

    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}
