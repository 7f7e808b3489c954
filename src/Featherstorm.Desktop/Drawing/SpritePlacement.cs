using System.Numerics;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// The arguments of one DrawTexturePro call for a sprite in view pixels (y down). The pivot is measured in
/// image coordinates, (0,0) the top-left pixel corner like the pixel rows; the sprite turns about it.
/// </summary>
internal readonly record struct SpritePlacement(Rectangle Source, Rectangle Destination, Vector2 Origin, float Rotation)
{
    /// <param name="sprite">The sprite drawn.</param>
    /// <param name="viewPosition">Where the entity is, in view pixels.</param>
    /// <param name="worldRotation">The entity's rotation in degrees, counter-clockwise in the world.</param>
    /// <param name="scale">The entity's scale; only its size counts, a negative scale does not mirror.</param>
    /// <param name="flipX">Mirrors the sprite left to right.</param>
    /// <param name="viewPixelsPerUnit">View pixels per world unit for the camera.</param>
    public static SpritePlacement For(Sprite sprite, Vector2 viewPosition, float worldRotation, float scale, bool flipX, float viewPixelsPerUnit)
    {
        var size = MathF.Abs(scale) * viewPixelsPerUnit / sprite.PixelsPerUnit;
        var width = sprite.Width * size;
        var height = sprite.Height * size;
        // Mirroring turns the picture about the pivot, so the pivot's column mirrors too.
        var pivotX = flipX ? 1f - sprite.PivotX : sprite.PivotX;
        var source = new Rectangle(0, 0, flipX ? -sprite.Width : sprite.Width, sprite.Height);
        return new SpritePlacement(
            source,
            new Rectangle(viewPosition.X, viewPosition.Y, width, height),
            new Vector2(pivotX * width, sprite.PivotY * height),
            // Screen y points down, so a counter-clockwise turn in the world is clockwise on screen.
            -worldRotation);
    }

    /// <summary>True when the sprite, drawn unturned, covers every pixel of the view.</summary>
    public bool Covers(float viewWidth, float viewHeight)
    {
        if (Rotation != 0) return false;
        var left = Destination.X - Origin.X;
        var top = Destination.Y - Origin.Y;
        return left <= 0 && top <= 0 && left + Destination.Width >= viewWidth && top + Destination.Height >= viewHeight;
    }

    /// <summary>
    /// For an unturned sprite of <paramref name="textureRows"/> rows, the view row of its top edge and the view pixels
    /// per texture row, when every boundary between texture rows lies on a pixel edge of the target (drawn at
    /// <paramref name="zoom"/> target pixels per view pixel, the view's top at target row <paramref name="offsetY"/>):
    /// then strips of rows drawn apart cover and sample exactly the pixels the whole quad would. False otherwise.
    /// </summary>
    public bool RowsOnWholePixels(int textureRows, float zoom, float offsetY, out float top, out float rowHeight)
    {
        top = Destination.Y - Origin.Y;
        rowHeight = Destination.Height / textureRows;
        return Rotation == 0 && rowHeight * zoom >= 1 && IsWhole(top * zoom + offsetY) && IsWhole(rowHeight * zoom);
    }

    // Within a thousandth of a pixel: pixel centres lie half a pixel from every such edge, so none can change side.
    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    /// <summary>True when no part of the sprite can reach into the view (whatever its rotation).</summary>
    public bool IsOutside(float viewWidth, float viewHeight)
    {
        var reach = Destination.Width + Destination.Height;
        return Destination.X + reach < 0 || Destination.Y + reach < 0 || Destination.X - reach > viewWidth || Destination.Y - reach > viewHeight;
    }
}
