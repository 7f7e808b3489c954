/*
 * Composes a day or night still of play from GameArt sprites and returns it as PNG bytes. Compose
 * paints back to front on a 320 × 180 canvas: the sky is stretched over it, hills and clouds are
 * resized to world scale, then the craft, shots, enemies, pickups and icons are drawn pixel for
 * pixel. Later draws cover earlier ones, so the order of the calls is the layering. The finished
 * canvas is enlarged once at the end, which keeps all sprite pixels on one grid.
 */
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;
using Featherstorm.Tools.Images;

/// <summary>
/// A still of what a moment of play could look like, at the game's own scale: the 17.78 × 10 unit view at
/// 18 pixels per unit is 320 × 180 sprite pixels, written ×3 (960 × 540).
/// </summary>
internal static class MockScene
{
    private const int ViewWidth = 320, ViewHeight = 180, Scale = 3;

    public static byte[] Compose(GameArt art, bool night)
    {
        var view = new PixelCanvas(ViewWidth, ViewHeight);
        Stretch(view, night ? art.NightSky : art.DaySky);
        var hills = night ? art.NightHills : art.DayHills;
        // Subtracting the scaled height rests the hills on the bottom edge; Height must round as
        // DrawAtWorldScale does, or a gap or a cut row appears.
        DrawAtWorldScale(view, hills, 0, ViewHeight - Height(hills));
        foreach (var (cloud, x, y) in new[] { (0, 40, 18), (1, 190, 8), (2, 260, 60), (3, 100, 70) })
            DrawAtWorldScale(view, art.Clouds[cloud], x, y);
        if (night)
            foreach (var (x, y) in new[] { (60, 120), (150, 140), (230, 110) }) view.Draw(art.Firefly.Frames[1], x, y);

        // Night uses the fourth skin, so CraftSkins must hold at least four.
        var craft = art.CraftSkins[night ? 3 : 0];
        int cx = 70, cy = 80;
        // The flame's right edge reaches 3 pixels past the craft's left edge, and drawing the
        // craft afterwards hides the join. Vertically the two are centred on each other.
        view.Draw(art.ExhaustBoost.Frames[1], cx - art.ExhaustBoost.Frames[1].Width + 3, cy + craft.Height / 2 - art.ExhaustBoost.Frames[1].Height / 2);
        view.Draw(craft, cx, cy);
        view.Draw(art.LaserCannon, cx + 12, cy + 3);
        view.Draw(art.LaserCannon, cx + 12, cy + 10);
        view.Draw(art.ShieldShimmer.Frames[0], cx - 6, cy - 8);
        for (var i = 0; i < 3; i++) view.Draw(art.LaserShot, cx + 50 + i * 30, cy + 5);
        view.Draw(art.RayShot.Frames[0], cx + 60, cy + 30);
        view.Draw(art.CannonBallShot, cx + 70, cy - 10);

        view.Draw(art.ParrotFlap.Frames[0], 230, 70);
        view.Draw(art.FastParrotFlap.Frames[1], 270, 110);
        view.Draw(art.BigParrotFlap.Frames[2], 200, 125);
        view.Draw(art.ArmoredParrotFlap.Frames[0], 285, 40);
        view.Draw(art.EnemyCannon, 250, 20);
        view.Draw(art.FluffBall.Frames[0], 230, 32);
        view.Draw(art.ParrotExplosion.Frames[2], 170, 40);
        view.Draw(art.LaserHit.Frames[1], 222, 76);
        // The x position picks the frame, so the stars show different phases: 150 / 15 = 10 gives
        // frame 2, 165 gives 3 and 180 gives 0.
        foreach (var (x, y) in new[] { (150, 100), (165, 96), (180, 100) }) view.Draw(art.Star.Frames[(x / 15) % 4], x, y);
        view.Draw(art.WeaponEggs["Ray"], 120, 140);
        view.Draw(art.ShieldPickup, 140, 20);
        view.Draw(art.ExplosionPickup.Frames[0], 300, 150);

        view.Draw(art.StarIcon, 6, 6);
        view.Draw(art.LaserIcon, 290, 6);
        view.Draw(art.PauseIcon, 6, 160);

        var big = new PixelCanvas(ViewWidth * Scale, ViewHeight * Scale);
        big.Draw(view.ToSprite("view"), 0, 0, Scale);
        return PngEncoder.Encode(big.Width, big.Height, big.ToRgba());
    }

    private static int Height(Sprite s) => (int)MathF.Round(s.Height * 18f / s.PixelsPerUnit);

    /// <summary>Draws a sprite whose pixels per unit differ from 18 at the size it has in the world (whole-pixel steps only).</summary>
    private static void DrawAtWorldScale(PixelCanvas view, Sprite s, int x, int y)
    {
        // The factor is view pixels per sprite pixel: a sprite at 9 pixels per unit gets 2 and is
        // drawn twice as large.
        var factor = 18f / s.PixelsPerUnit;
        if (MathF.Abs(factor - 1f) < 0.01f) { view.Draw(s, x, y); return; }
        var w = (int)MathF.Round(s.Width * factor);
        var h = (int)MathF.Round(s.Height * factor);
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
            {
                // Truncation picks the nearest source pixel up and left: at factor 2, columns 0
                // and 1 both read source column 0.
                var c = PixelCanvas.From(s).Get((int)(i / factor), (int)(j / factor));
                view.Blend(x + i, y + j, c);
            }
    }

    private static void Stretch(PixelCanvas view, Sprite s)
    {
        var src = PixelCanvas.From(s);
        // Multiplying before the integer division keeps the index in range: for a source 160 wide,
        // column 319 reads 319 × 160 / 320 = 159. Width and height scale separately, so the
        // proportions may change.
        for (var j = 0; j < view.Height; j++)
            for (var i = 0; i < view.Width; i++)
                view.Set(i, j, src.Get(i * s.Width / view.Width, j * s.Height / view.Height));
    }
}
