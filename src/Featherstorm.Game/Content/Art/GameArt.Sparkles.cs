/*
 * Draws short one-shot animations as pixel sprites computed from the frame number. The GameArt
 * constructor calls BuildSparkles, which fills the clip properties here; they are null until then.
 * Each frame gets its own PixelCanvas, is painted mostly through the Bursts helpers, and becomes a
 * sprite numbered from 1 that ArtKit.Clip collects in order. FreezeFrame draws the freeze clip's
 * frames and sets its shard pixels directly. Frames share no state, so motion comes only from
 * formulas in the frame index.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Glints and bursts of good news: sparkles, the cannon-change flourish and the power-up bursts.
public sealed partial class GameArt
{
    /// <summary>A small twinkle (7×7, 4 frames, once): stars collected, things appearing.</summary>
    public AnimationClip Sparkle { get; private set; } = null!;

    /// <summary>Gold twinkles spinning round a cannon as it changes (20×20, 5 frames, once).</summary>
    public AnimationClip CannonChangeSparkle { get; private set; } = null!;

    /// <summary>A rising fountain of coloured sparks when a power-up is taken (24×24, 6 frames, once).</summary>
    public AnimationClip PowerUpSparkle { get; private set; } = null!;

    /// <summary>A ring of ice shards flying out from the freeze pickup (32×32, 6 frames, once).</summary>
    public AnimationClip FreezeBurst { get; private set; } = null!;

    /// <summary>Blue rings and glints as the shield comes up (32×32, 6 frames, once).</summary>
    public AnimationClip ShieldBurst { get; private set; } = null!;

    private void BuildSparkles()
    {
        Sparkle = ArtKit.Clip(nameof(Sparkle), 14f, false, Enumerable.Range(0, 4).Select(f =>
        {
            var c = new PixelCanvas(7, 7);
            // The arm goes 1, 3, 2, 1, so the glint snaps open and then fades. With its centre at
            // pixel 3 of 7, an arm of 3 is the longest with room on both sides.
            var arm = f switch { 0 => 1, 1 => 3, 2 => 2, _ => 1 };
            Bursts.Twinkle(c, 3, 3, arm, f == 3 ? Tones.Gold[1] : Color.White, Tones.Gold[1]);
            return c.ToSprite($"Sparkle{f + 1}");
        }).ToArray());

        CannonChangeSparkle = ArtKit.Clip(nameof(CannonChangeSparkle), 14f, false, Enumerable.Range(0, 5).Select(f =>
        {
            var c = new PixelCanvas(20, 20);
            // The radius runs from 3 to 9.4 over the five frames. The ring sits one pixel outside
            // it and the twinkles two.
            var r = 3f + f * 1.6f;
            if (f < 3) Bursts.Ring(c, 10, 10, r + 1, 1f, Tones.Gold[2].WithAlpha(0.8f - f * 0.2f), Color.White.WithAlpha(0.9f - f * 0.25f));
            for (var k = 0; k < 4; k++)
            {
                // A quarter turn separates the twinkles, and each frame turns them all by 0.5
                // radians (about 29 degrees).
                var angle = k * MathF.Tau / 4f + f * 0.5f;
                var arm = f is 1 or 2 ? 2 : 1;
                Bursts.Twinkle(c, 10 + (int)MathF.Round(MathF.Cos(angle) * (r + 2)), 10 + (int)MathF.Round(MathF.Sin(angle) * (r + 2)), arm, Color.White, Tones.Gold[1]);
            }
            if (f == 0) Bursts.Puff(c, 10, 10, 3f, Tones.HotCore);
            return c.ToSprite($"CannonChangeSparkle{f + 1}");
        }).ToArray());

        PowerUpSparkle = ArtKit.Clip(nameof(PowerUpSparkle), 14f, false, Enumerable.Range(0, 6).Select(f =>
        {
            var c = new PixelCanvas(24, 24);
            // The same seed in each frame gives spark i the same draws, so only t moves it and it
            // follows a straight path.
            var dice = new Dice(29);
            var colours = new[] { Tones.Gold[1], Color.FromHex("#8ff4ff"), Color.FromHex("#ff9acb"), Color.FromHex("#b8f06a") };
            var t = f / 5f;
            for (var i = 0; i < 10; i++)
            {
                var x = 12 + dice.Range(-9f, 9f) * (0.3f + 0.7f * t);
                var y = 20 - dice.Range(6f, 16f) * (0.25f + 0.75f * t);
                // All three draws come before the skip, so a hidden spark uses up as many numbers
                // as a shown one and later sparks keep their places. The limit falls from 0.8 to
                // 0.4, so a spark that has vanished stays gone.
                var visible = dice.Next() < 0.8f - t * 0.4f;
                if (!visible) continue;
                // Adding f to i makes each spark flare every third frame, at different times from
                // its neighbours.
                var arm = (i + f) % 3 == 0 ? 2 : 1;
                Bursts.Twinkle(c, (int)x, (int)y, arm, Color.White, colours[i % colours.Length]);
            }
            if (f < 2) Bursts.Ring(c, 12, 14, 4 + f * 3, 1f, Tones.Gold[1].WithAlpha(0.8f), Color.White);
            return c.ToSprite($"PowerUpSparkle{f + 1}");
        }).ToArray());

        FreezeBurst = ArtKit.Clip(nameof(FreezeBurst), 14f, false, Enumerable.Range(0, 6).Select(FreezeFrame).ToArray());
        ShieldBurst = ArtKit.Clip(nameof(ShieldBurst), 14f, false, Enumerable.Range(0, 6).Select(f =>
        {
            var c = new PixelCanvas(32, 32);
            var alpha = 1f - f * 0.15f;
            Bursts.Ring(c, 16, 16, 5 + f * 2.2f, 2f, Tones.Shield[2].WithAlpha(alpha), Tones.Shield[0].WithAlpha(alpha));
            // This ring starts one frame late and grows at the same rate, so it trails the outer
            // one by a constant 4.2 pixels.
            if (f >= 1) Bursts.Ring(c, 16, 16, 3 + (f - 1) * 2.2f, 1f, Tones.Shield[1].WithAlpha(alpha * 0.6f), Tones.Shield[1].WithAlpha(alpha * 0.6f));
            if (f < 2) Bursts.Puff(c, 16, 16, 4f - f, Tones.Shield);
            for (var k = 0; k < 6; k++)
            {
                var angle = k * MathF.Tau / 6f - f * 0.35f;
                // The orbit grows from 6 to 18 pixels while the canvas edge is 16 from the centre,
                // so some glints are centred outside the picture by the last frame.
                var r = 6 + f * 2.4f;
                Bursts.Twinkle(c, 16 + (int)(MathF.Cos(angle) * r), 16 + (int)(MathF.Sin(angle) * r), f % 2 == 0 ? 2 : 1, Color.White, Tones.Shield[1]);
            }
            return c.ToSprite($"ShieldBurst{f + 1}");
        }).ToArray());
    }

    /// <summary>Eight ice shards flying out, pointed away from the centre, with a frosty flash at the start.</summary>
    private static Sprite FreezeFrame(int frame)
    {
        const int size = 32;
        var c = new PixelCanvas(size, size);
        // Runs from 0 to 1 over the six frames, so the 5 must change along with the frame count in
        // BuildSparkles.
        var t = frame / 5f;
        if (frame < 3) Bursts.Puff(c, 16, 16, 5f + frame * 2f, Tones.Ice, 0.9f - frame * 0.25f);
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.Tau / 8f + 0.2f;
            // Eases out: the shards leap away and then slow down, with reach going 4, 8, 11, 13.2,
            // 14.6, 15.
            var reach = 4f + 11f * (1f - (1f - t) * (1f - t));
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            var length = k % 2 == 0 ? 4 : 3;
            for (var i = 0; i < length; i++)
            {
                var x = (int)MathF.Round(16 + dx * (reach + i));
                var y = (int)MathF.Round(16 + dy * (reach + i));
                var colour = i == length - 1 ? Color.White : i == 0 ? Tones.Ice[2] : Tones.Ice[1];
                c.Set(x, y, colour);
                // Thickens all but the tip, sideways to the direction of flight: a nearly level
                // shard gains a pixel below, a steep one a pixel to the right, and a diagonal one
                // a pixel down and right.
                if (i < length - 1) c.Set(x + (MathF.Abs(dy) > 0.4f ? 1 : 0), y + (MathF.Abs(dx) > 0.4f ? 1 : 0), Tones.Ice[3]);
            }
        }
        return Bursts.Finish(c, $"FreezeBurst{frame + 1}", outline: frame < 2);
    }
}
