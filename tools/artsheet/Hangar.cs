using System.Numerics;
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;
using Featherstorm.Tools.Images;

/// <summary>
/// Every skin fitted with one, two and three cannons and its exhaust, placed by the mount data the game uses
/// (CannonMounts, ExhaustMount and the sprites' pivots), so a wrong offset shows at once.
/// </summary>
internal static class Hangar
{
    private const int Cell = 48, Scale = 6;

    public static byte[] Compose(GameArt art)
    {
        var cannons = new[] { art.CannonBallCannon, art.LaserCannon, art.RayCannon };
        var view = new PixelCanvas(Cell * 3, Cell * art.CraftSkins.Count);
        view.Clear(Color.FromHex("#5ab4e8"));
        for (var row = 0; row < art.CraftSkins.Count; row++)
            for (var count = 1; count <= 3; count++)
            {
                var centre = new Vector2((count - 1) * Cell + Cell / 2f, row * Cell + Cell / 2f);
                var flame = (count == 2 ? art.ExhaustIdle : art.ExhaustBoost).Frames[1];
                Place(view, flame, centre, art.ExhaustMount);
                Place(view, art.CraftSkins[row], centre, Vector2.Zero);
                foreach (var mount in art.CannonMounts[count - 1]) Place(view, cannons[count - 1], centre, mount);
            }
        var big = new PixelCanvas(view.Width * Scale, view.Height * Scale);
        big.Draw(view.ToSprite("hangar"), 0, 0, Scale);
        return PngEncoder.Encode(big.Width, big.Height, big.ToRgba());
    }

    /// <summary>Draws a sprite with its pivot at a world offset (y up) from a point given in view pixels.</summary>
    private static void Place(PixelCanvas view, Sprite s, Vector2 centre, Vector2 offset)
    {
        var x = centre.X + offset.X * s.PixelsPerUnit - s.PivotX * s.Width;
        var y = centre.Y - offset.Y * s.PixelsPerUnit - s.PivotY * s.Height;
        view.Draw(s, (int)MathF.Round(x), (int)MathF.Round(y));
    }
}
