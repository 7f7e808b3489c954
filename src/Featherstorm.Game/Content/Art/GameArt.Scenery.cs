using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// The world behind the action: sky backdrops, a distant hills strip, clouds and fireflies.
public sealed partial class GameArt
{
    /// <summary>Daytime sky, 64×36 in chunky bands, blue to cream. Drawn at scale 1 it covers the whole 17.78 × 10 view.</summary>
    public Sprite DaySky { get; private set; } = null!;

    /// <summary>Night sky, 64×36: indigo to plum with a scatter of stars (none where the moon stands). Same size as the day sky.</summary>
    public Sprite NightSky { get; private set; } = null!;

    /// <summary>The sky of dusk and dawn, 64×36: deep blue to violet, rose and peach. Each band sits between its day
    /// and night colours in hue, so a fade from day to twilight to night only ever mixes neighbours.</summary>
    public Sprite TwilightSky { get; private set; } = null!;

    /// <summary>The sun (12×12 in backdrop pixels): a soft halo, a gold disc, a pale highlight. Its own sprite, so it
    /// rises and sets in its own colours instead of fading out over a darkening sky.</summary>
    public Sprite Sun { get; private set; } = null!;

    /// <summary>The crescent moon in a faint glow (12×12 in backdrop pixels).</summary>
    public Sprite Moon { get; private set; } = null!;

    /// <summary>Distant sea and rolling hills by day (160×24, 17.78 × 2.67 units). Its ends meet, so it tiles sideways.</summary>
    public Sprite DayHills { get; private set; } = null!;

    /// <summary>The same strip at night, with a few lit windows.</summary>
    public Sprite NightHills { get; private set; } = null!;

    /// <summary>Four clouds, small to big: a puff (24×10), a bank (36×14), a long streak (56×12) and a tower (48×22). Soft white, blue-grey below, no outline.</summary>
    public IReadOnlyList<Sprite> Clouds { get; private set; } = null!;

    /// <summary>A firefly's glow pulsing (5×5, 3 frames, looping) for the night sky.</summary>
    public AnimationClip Firefly { get; private set; } = null!;

    /// <summary>Backdrop pixels per unit: 64 pixels across 17.78 units.</summary>
    private const float BackdropPixelsPerUnit = 64f / (16f / 9f * 10f);

    /// <summary>The hills strip is finer than the sky (9 px per unit, each pixel 12 screen pixels) and coarser than the sprites: it reads as far away.</summary>
    private const float HillsPixelsPerUnit = 9f;

    private void BuildScenery()
    {
        DaySky = Sky(nameof(DaySky), Tones.Hex("#3d8fe0", "#4aa2ea", "#5ab4e8", "#74c4ee", "#92d4f2", "#b4e2f4", "#dcefe8", "#fff0cc"), night: false);
        NightSky = Sky(nameof(NightSky), Tones.Hex("#141a40", "#1a2150", "#222a60", "#2c3170", "#3a3478", "#4a3a80", "#5e4488", "#7a5090"), night: true);
        TwilightSky = Sky(nameof(TwilightSky), Tones.Hex("#2a55b0", "#3559b4", "#4a5cb6", "#6a60b4", "#9066ae", "#bc70a4", "#e6829a", "#ffa08a"), night: false);
        Sun = SunSprite();
        Moon = MoonSprite();
        DayHills = Hills(nameof(DayHills), Tones.Hex("#a8d8f0", "#8cc4e4", "#4aa0c8", "#7cc878", "#4ca85c", "#2f8048", "#fff6d8"), lights: false);
        NightHills = Hills(nameof(NightHills), Tones.Hex("#3a3a78", "#323068", "#282a5a", "#2a2858", "#1e1e46", "#161636", "#ffd27a"), lights: true);

        var cloud = Shades.Parse("C=#ffffff:#f6f9ff:#dce8f6:#b4c6de");
        Clouds =
        [
            CloudSprite("CloudPuff", 24, 10, cloud, (7, 6, 4.5f), (13, 4.5f, 5f), (18, 6.5f, 4f)),
            CloudSprite("CloudBank", 36, 14, cloud, (7, 9, 5f), (14, 6, 6.5f), (22, 5, 6f), (29, 8.5f, 5f)),
            CloudSprite("CloudStreak", 56, 12, cloud, (6, 8, 3.5f), (14, 6, 5f), (24, 5, 5.5f), (34, 6.5f, 5f), (43, 7, 4.5f), (50, 8.5f, 3.5f)),
            CloudSprite("CloudTower", 48, 22, cloud, (9, 16, 6f), (18, 11, 8f), (27, 7, 7.5f), (34, 12, 7f), (41, 16.5f, 5.5f), (23, 16, 6f)),
        ];

        float[] glows = [0.35f, 0.7f, 1f];
        Firefly = ArtKit.Clip(nameof(Firefly), 6f, true, glows.Select((glow, i) =>
        {
            var c = new PixelCanvas(5, 5);
            var halo = Color.FromHex("#d8ff70").WithAlpha(0.35f * glow);
            c.FillRect(1, 1, 3, 3, halo);
            c.Blend(2, 0, halo); c.Blend(2, 4, halo); c.Blend(0, 2, halo); c.Blend(4, 2, halo);
            c.Set(2, 2, Color.Lerp(Color.FromHex("#c8e860"), Color.FromHex("#fffbd0"), glow));
            return c.ToSprite($"Firefly{i + 1}");
        }).ToArray());
    }

    /// <summary>Backdrop pixel column and row of the sun's middle: up right.</summary>
    public const float SunX = 52f, SunY = 7f;

    /// <summary>Backdrop pixel column and row of the moon's middle: the left quarter, opposite the sun, so that at
    /// dusk and dawn the sun sets on one side as the moon rises on the other.</summary>
    public const float MoonX = 15f, MoonY = 7f;

    /// <summary>Width and height of the sun's and the moon's sprites, in backdrop pixels; their middle is the sprite's.</summary>
    private const int BodySize = 12;

    /// <summary>Where a point of the backdrop (pixel column, row) is, in units from the backdrop's middle at scale 1, y up.</summary>
    public static Vector2 OnBackdrop(float column, float row) =>
        new((column - SkyWidth / 2f) / BackdropPixelsPerUnit, (SkyHeight / 2f - row) / BackdropPixelsPerUnit);

    private const int SkyWidth = 64, SkyHeight = 36;

    /// <summary>Eight plain horizontal bands, top to bottom (each backdrop pixel is 30 screen pixels, so no dithering);
    /// at night a few dim stars, none round the moon.</summary>
    private static Sprite Sky(string name, Color[] bands, bool night)
    {
        const int w = SkyWidth, h = SkyHeight;
        var c = new PixelCanvas(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) c.Set(x, y, bands[Math.Min(bands.Length - 1, y * bands.Length / h)]);
        if (night)
        {
            var dice = new Dice(77);
            for (var i = 0; i < 12; i++)
            {
                int x = (int)dice.Range(0, w), y = (int)dice.Range(0, h * 0.6f);
                if (Math.Abs(x - MoonX) < 7 && y < 13) continue;
                c.Set(x, y, i % 3 == 0 ? Color.FromHex("#b8b8e8") : Color.FromHex("#6e70b0"));
            }
        }
        return c.ToSprite(name, BackdropPixelsPerUnit);
    }

    private static Sprite SunSprite()
    {
        var c = new PixelCanvas(BodySize, BodySize);
        const float mid = BodySize / 2f;
        c.FillCircle(mid, mid, 5.5f, Color.FromHex("#fff6c0").WithAlpha(0.3f));
        c.FillCircle(mid, mid, 4f, Color.FromHex("#ffe680"));
        c.FillCircle(mid - 0.7f, mid - 0.7f, 2.4f, Color.FromHex("#fffbe6"));
        return c.ToSprite(nameof(Sun), BackdropPixelsPerUnit);
    }

    private static Sprite MoonSprite()
    {
        var c = new PixelCanvas(BodySize, BodySize);
        const float mid = BodySize / 2f;
        c.FillCircle(mid, mid, 5.5f, Color.FromHex("#6a6ab0").WithAlpha(0.25f));
        c.Draw(PixelMap.Parse("Moon", """
            ..MMMM...
            .MMMm....
            MMMm.....
            MMm......
            MMm......
            MMMm.....
            .MMMm....
            ..MMMM...
            """, Palette.Parse("M=#fff4c8 m=#e0cc96"), BackdropPixelsPerUnit), (int)mid - 3, 2);
        return c.ToSprite(nameof(Moon), BackdropPixelsPerUnit);
    }

    /// <summary>
    /// Far hills (light), sea (a glinting band), near hills (green, with tufts). Heights come from sines whose
    /// periods divide the width, so the strip's ends match. colours: far hi/lo, sea, near hi/mid/lo, glint or window.
    /// </summary>
    private static Sprite Hills(string name, Color[] k, bool lights)
    {
        const int w = 160, h = 24;
        var c = new PixelCanvas(w, h);
        static float Wave(int x, float a, int periods, float phase) => a * MathF.Sin(x * MathF.Tau * periods / w + phase);
        for (var x = 0; x < w; x++)
        {
            var far = 9f + Wave(x, 3f, 2, 0.3f) + Wave(x, 1.5f, 5, 1.1f);
            var near = 16f + Wave(x, 2.5f, 3, 2f) + Wave(x, 1.2f, 7, 0.4f);
            for (var y = 0; y < h; y++)
            {
                if (y >= near) c.Set(x, y, y < near + 1 ? k[3] : y < near + 4 ? k[4] : k[5]);
                else if (y >= 18) c.Set(x, y, (x + y) % 7 == 0 && !lights ? k[6] : k[2]);
                else if (y >= far) c.Set(x, y, y < far + 1 ? k[0] : k[1]);
            }
            // Tufts of trees on the near ridge.
            if ((x * 37) % 11 == 0) c.Set(x, (int)near - 1, k[4]);
        }
        if (lights)
            for (var i = 0; i < 9; i++)
            {
                var x = 7 + i * 17;
                var ridge = 16f + Wave(x, 2.5f, 3, 2f) + Wave(x, 1.2f, 7, 0.4f);
                c.Set(x, (int)ridge + 3, k[6]);
            }
        return c.ToSprite(name, HillsPixelsPerUnit);
    }

    /// <summary>A cloud as overlapping round puffs with a flat base, shaded by the house light.</summary>
    private static Sprite CloudSprite(string name, int w, int h, Shades shades, params (float X, float Y, float R)[] puffs)
    {
        var rows = Enumerable.Range(0, h).Select(y => new string(Enumerable.Range(0, w).Select(x =>
            y < h - 1 && puffs.Any(p => (x + 0.5f - p.X) * (x + 0.5f - p.X) + (y + 0.5f - p.Y) * (y + 0.5f - p.Y) <= p.R * p.R) ? 'C' : '.').ToArray()));
        return ArtKit.Paint(name, string.Join('\n', rows), shades, outline: false);
    }
}
