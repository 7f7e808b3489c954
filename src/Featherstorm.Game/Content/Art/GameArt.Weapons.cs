using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// The three weapons' shots, what their hits look like and their HUD icons.
public sealed partial class GameArt
{
    /// <summary>Iron ball with a gleam (7×7).</summary>
    public Sprite CannonBallShot { get; private set; } = null!;

    /// <summary>Thin red beam with a white-hot core (14×3, travelling right).</summary>
    public Sprite LaserShot { get; private set; } = null!;

    /// <summary>Wide wavy violet beam that rolls along as it goes (20×8, 3 frames, looping).</summary>
    public AnimationClip RayShot { get; private set; } = null!;

    /// <summary>Dusty thump where a cannon ball lands (5 frames, once).</summary>
    public AnimationClip CannonBallHit { get; private set; } = null!;

    /// <summary>Red spark where a laser bolt strikes (5 frames, once).</summary>
    public AnimationClip LaserHit { get; private set; } = null!;

    /// <summary>Violet ring spreading where the ray touches (5 frames, once).</summary>
    public AnimationClip RayHit { get; private set; } = null!;

    /// <summary>HUD icon of the cannon ball weapon (16×16 at 16 px per unit).</summary>
    public Sprite CannonBallIcon { get; private set; } = null!;

    /// <summary>HUD icon of the laser: a red bolt with a cyan edge (16×16).</summary>
    public Sprite LaserIcon { get; private set; } = null!;

    /// <summary>HUD icon of the ray: a violet wave (16×16).</summary>
    public Sprite RayIcon { get; private set; } = null!;

    /// <summary>UI icons are drawn into rectangles; 16 px per unit keeps them a whole unit for layout maths.</summary>
    private const float IconPixelsPerUnit = 16f;

    private static Shades IronBall => Shades.Parse("""
        B=#b8bfd6:#6d7591:#474d66:#2e3146
        w=#ffffff
        """);

    private void BuildWeapons()
    {
        CannonBallShot = ArtKit.Paint(nameof(CannonBallShot), """
            .BBB.
            BwBBB
            BBBBB
            BBBBB
            .BBB.
            """, IronBall);

        LaserShot = ArtKit.Paint(nameof(LaserShot), """
            .rrrrrrrrrrrR.
            RRPPPPPPPPPWWW
            .rrrrrrrrrrrR.
            """, Shades.Parse("r=#ff3a4a80 R=#ff3a4a P=#ffc0c8 W=#ffffff"), outline: false);

        RayShot = ArtKit.Clip(nameof(RayShot), 12f, true, Enumerable.Range(0, 3).Select(RayFrame).ToArray());

        CannonBallHit = ArtKit.Clip(nameof(CannonBallHit), 18f, false, Enumerable.Range(0, 5).Select(DustFrame).ToArray());
        LaserHit = ArtKit.Clip(nameof(LaserHit), 20f, false, Enumerable.Range(0, 5).Select(SparkFrame).ToArray());
        RayHit = ArtKit.Clip(nameof(RayHit), 18f, false, Enumerable.Range(0, 5).Select(RingFrame).ToArray());

        CannonBallIcon = ArtKit.Paint(nameof(CannonBallIcon), """
            ..............
            .....BBBB.....
            ...BBBBBBBB...
            ..BwwBBBBBBB..
            ..BwBBBBBBBB..
            .BBBBBBBBBBBB.
            .BBBBBBBBBBBB.
            .BBBBBBBBBBBB.
            .BBBBBBBBBBBB.
            ..BBBBBBBBBB..
            ..BBBBBBBBBB..
            ...BBBBBBBB...
            .....BBBB.....
            ..............
            """, IronBall, pixelsPerUnit: IconPixelsPerUnit);

        LaserIcon = ArtKit.Paint(nameof(LaserIcon), """
            .........cRRR.
            ........cRRR..
            .......cRRR...
            ......cRRR....
            .....cRRR.....
            ....cRRRRRRR..
            ...cRRRRRRR...
            ......cRRR....
            .....cRRR.....
            ....cRRR......
            ...cRRR.......
            ..cRR.........
            .cR...........
            ..............
            """, Shades.Parse("R=#ffc0c8:#ff5a66:#d82c48:#9a1a3a c=#8ff4ff"), pixelsPerUnit: IconPixelsPerUnit);

        RayIcon = ArtKit.Paint(nameof(RayIcon), """
            ..............
            ..............
            ..............
            ..............
            ...VVVV.......
            ..VVwVVV......
            .VVVVVVVV....V
            VVV....VVV..VV
            VV......VVVVVV
            V........VVVV.
            ..............
            ..............
            ..............
            ..............
            """, Shades.Parse("V=#f2d8ff:#c07af0:#8a44d8:#5a26a0 O=#ffffff:#f2c8ff:#c070ff:#8a3ae0 w=#ffffff"), pixelsPerUnit: IconPixelsPerUnit);
    }

    /// <summary>A violet tube of light whose thickness swells and pinches along its length; each frame moves the swell on by a third.</summary>
    private static Sprite RayFrame(int frame)
    {
        const int w = 20, h = 8;
        var c = new PixelCanvas(w, h);
        for (var x = 0; x < w; x++)
        {
            var fade = x < 4 ? (x + 1) / 5f : 1f; // the tail end thins out
            var half = 2.9f + 1.1f * MathF.Sin(x * MathF.Tau / 8f - frame * MathF.Tau / 3f);
            for (var y = 0; y < h; y++)
            {
                var d = MathF.Abs(y + 0.5f - h / 2f);
                if (d > half) continue;
                var colour = d < 1f ? (y < h / 2 ? Tones.Violet[0] : Tones.Violet[1])
                    : d < 2f ? Tones.Violet[1].WithAlpha(0.95f)
                    : d > half - 1f ? Tones.Violet[3].WithAlpha(0.8f)
                    : Tones.Violet[2];
                c.Blend(x, y, colour with { A = colour.A * fade });
            }
        }
        c.FillRect(w - 2, 3, 2, 2, Color.White);
        return c.ToSprite($"RayShot{frame + 1}");
    }

    private static Sprite DustFrame(int frame)
    {
        var c = new PixelCanvas(16, 16);
        var t = frame / 4f;
        var dice = new Dice(11);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f + dice.Range(-0.3f, 0.3f);
            var reach = 2f + 5f * t;
            var r = (2.6f + dice.Range(0f, 1f)) * (1f - 0.55f * t);
            Bursts.Puff(c, 8 + MathF.Cos(angle) * reach, 8 + MathF.Sin(angle) * reach * 0.8f, r, Tones.Dust, 1f - 0.45f * t);
        }
        if (frame < 2) Bursts.Puff(c, 8, 8, 3.5f - frame, Tones.HotCore);
        if (frame is > 0 and < 4)
            for (var i = 0; i < 3; i++)
            {
                var angle = -0.6f - i * 1.1f;
                c.FillRect((int)(8 + MathF.Cos(angle) * (3 + 3 * frame)), (int)(8 + MathF.Sin(angle) * (3 + 3 * frame)), 2, 2, Tones.Dust[3]);
            }
        return c.ToSprite($"CannonBallHit{frame + 1}");
    }

    private static Sprite SparkFrame(int frame)
    {
        var c = new PixelCanvas(13, 13);
        var red = Color.FromHex("#ff3a4a");
        var pink = Color.FromHex("#ffc0c8");
        var reach = 2 + frame;
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.Tau / 8f + (frame % 2) * 0.2f;
            var length = k % 2 == 0 ? reach + 1 : reach - 1;
            for (var i = frame; i <= length; i++)
                c.Blend(6 + (int)MathF.Round(MathF.Cos(angle) * i), 6 + (int)MathF.Round(MathF.Sin(angle) * i), i > length - 2 ? red : pink);
        }
        if (frame < 3) Bursts.Puff(c, 6.5f, 6.5f, 3f - frame, [Color.White, pink, red]);
        return c.ToSprite($"LaserHit{frame + 1}");
    }

    private static Sprite RingFrame(int frame)
    {
        var c = new PixelCanvas(17, 17);
        var r = 3f + frame * 1.6f;
        var alpha = 1f - frame * 0.18f;
        Bursts.Ring(c, 8.5f, 8.5f, r, 2f, Tones.Violet[2].WithAlpha(alpha), Tones.Violet[0].WithAlpha(alpha));
        if (frame < 2) Bursts.Puff(c, 8.5f, 8.5f, 2.5f - frame, Tones.Violet);
        var dice = new Dice(5 + frame);
        for (var i = 0; i < 4; i++)
        {
            var angle = dice.Range(0f, MathF.Tau);
            Bursts.Twinkle(c, (int)(8.5f + MathF.Cos(angle) * (r + 1)), (int)(8.5f + MathF.Sin(angle) * (r + 1)), 1, Color.White, Tones.Violet[1]);
        }
        return c.ToSprite($"RayHit{frame + 1}");
    }
}
