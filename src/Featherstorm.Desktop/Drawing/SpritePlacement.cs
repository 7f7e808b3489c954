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

    /// <summary>True when no part of the sprite can reach into the view (whatever its rotation).</summary>
    public bool IsOutside(float viewWidth, float viewHeight)
    {
        var reach = Destination.Width + Destination.Height;
        return Destination.X + reach < 0 || Destination.Y + reach < 0 || Destination.X - reach > viewWidth || Destination.Y - reach > viewHeight;
    }
}
