using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// What the craft wears: exhaust flames, the shield bubble and the three cannon looks, and where they sit.
public sealed partial class GameArt
{
    /// <summary>Small tail flame while the craft hangs back (3 frames, looping). Pivot on its right edge: put it at <see cref="ExhaustMount"/>.</summary>
    public AnimationClip ExhaustIdle { get; private set; } = null!;

    /// <summary>Long roaring flame while the craft pushes forward (3 frames, looping). Same pivot as the idle flame.</summary>
    public AnimationClip ExhaustBoost { get; private set; } = null!;

    /// <summary>Plays <see cref="ExhaustBoost"/> while "isGoingForward" is true, <see cref="ExhaustIdle"/> otherwise.</summary>
    public AnimatorController CraftExhaust { get; private set; } = null!;

    /// <summary>Where the exhaust's pivot goes, in world units from the craft's centre (y up): the tail.</summary>
    public Vector2 ExhaustMount { get; } = new(-13f / ArtKit.WorldPixelsPerUnit, -1f / ArtKit.WorldPixelsPerUnit);

    /// <summary>Translucent blue bubble (40×32) drawn centred on the craft; the first frame of <see cref="ShieldShimmer"/>.</summary>
    public Sprite ShieldBubble { get; private set; } = null!;

    /// <summary>The bubble with a glint running round its rim (4 frames, looping).</summary>
    public AnimationClip ShieldShimmer { get; private set; } = null!;

    /// <summary>Stubby black-iron cannon with a brass band (12×6, barrel to the right).</summary>
    public Sprite CannonBallCannon { get; private set; } = null!;

    /// <summary>Sleek white laser cannon with a red stripe and a cyan lens (12×6).</summary>
    public Sprite LaserCannon { get; private set; } = null!;

    /// <summary>Purple coil cannon ending in a violet orb (12×6).</summary>
    public Sprite RayCannon { get; private set; } = null!;

    /// <summary>
    /// Cannon centres in world units from the craft's centre (y up), by cannon count: CannonMounts[n - 1] holds
    /// n positions, top first. Cannons are drawn over the body; the muzzle is <see cref="CannonMuzzle"/> further on.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> CannonMounts { get; } =
    [
        [Px(8, -2)],
        [Px(7, 3), Px(7, -4)],
        [Px(5, 6), Px(9, 0), Px(5, -6)],
    ];

    /// <summary>From a cannon's centre to the tip of its barrel, in world units: where shots appear.</summary>
    public Vector2 CannonMuzzle { get; } = Px(6, 0);

    private static Vector2 Px(float x, float y) => new(x / ArtKit.WorldPixelsPerUnit, y / ArtKit.WorldPixelsPerUnit);

    private static Shades Flame => Shades.Parse("""
        W=#fffbe6 Y=#ffe066 O=#ff9a2e r=#e8452ee0 d=#b8303080 b=#bfe8ffe0
        """);

    private void BuildCraftGear()
    {
        ExhaustIdle = ArtKit.Clip(nameof(ExhaustIdle), 12f, true,
            ExhaustFrame("ExhaustIdle1", """
                .....rOY
                ..rrOOYW
                rrOOYYWb
                ..rrOOYW
                .....rOY
                """),
            ExhaustFrame("ExhaustIdle2", """
                ......rO
                ...rOOYW
                .rrOYYWb
                ...rOOYW
                ......rO
                """),
            ExhaustFrame("ExhaustIdle3", """
                ....rrOY
                .drrOOYW
                ..rOOYWb
                .drrOOYW
                ....rrOY
                """));

        ExhaustBoost = ArtKit.Clip(nameof(ExhaustBoost), 14f, true,
            ExhaustFrame("ExhaustBoost1", """
                ...........rrOOY
                d.....rrrOOOOYYW
                ..drrrOOOOYYYWWb
                d.....rrrOOOOYYW
                ...........rrOOY
                """),
            ExhaustFrame("ExhaustBoost2", """
                .........d.rOOOY
                ...drrrrOOOOYYYW
                .drrOOOOOYYYYWWb
                ...drrrrOOOOYYYW
                .........d.rOOOY
                """),
            ExhaustFrame("ExhaustBoost3", """
                ..........rrrOOY
                ..d..rrrOOOOOYYW
                dd.rrrOOOOYYYWWb
                ..d..rrrOOOOOYYW
                ..........rrrOOY
                """));

        CraftExhaust = new AnimatorController(nameof(CraftExhaust),
        [
            new AnimatorState("Boost", ExhaustBoost, ("isGoingForward", true)),
            new AnimatorState("Idle", ExhaustIdle, ("isGoingForward", false)),
        ]);

        var shimmer = Enumerable.Range(0, 4).Select(ShieldFrame).ToArray();
        ShieldBubble = shimmer[0];
        ShieldShimmer = ArtKit.Clip(nameof(ShieldShimmer), 8f, true, shimmer);

        var cannon = Shades.Parse("""
            I=#a3aac2:#626a84:#3f4459:#2a2c3e
            B=#a3aac2:#626a84:#3f4459:#2a2c3e
            Y=#fff0a0:#f2b63c:#b07420
            """);
        CannonBallCannon = ArtKit.Paint(nameof(CannonBallCannon), """
            .BB...YIII
            BBBBIIYIII
            BBBBIIYIII
            .BB...YIII
            """, cannon);

        LaserCannon = ArtKit.Paint(nameof(LaserCannon), """
            .WWWWWWW..
            MWRRRRRWWe
            MWWWWWWWWc
            .MMMMMMM..
            """, Shades.Parse("""
            W=#ffffff:#e8edf4:#b9c3d3:#7f8aa3
            M=#b9c3d3:#7f8aa3:#565f7a
            R=#ff8a8a:#f04a5a:#b02a44@W
            e=#c8fbff c=#3fd8f0
            """));

        RayCannon = ArtKit.Paint(nameof(RayCannon), """
            .CcCcCcC..
            PCcCcCcCOO
            PCcCcCcCOO
            .CcCcCcC..
            """, Shades.Parse("""
            C=#e6c8ff:#b07ae8:#7a44c0:#4e2690
            c=#9a64d8:#5e2ea8:#3e1c78@C
            P=#8a7aa8:#5e5078:#3e3454
            O=#ffffff:#f2c8ff:#c070ff:#8a3ae0
            """));
    }

    private static Sprite ExhaustFrame(string name, string map) =>
        ArtKit.Paint(name, map, Flame, outline: false, pivotX: 1f, pivotY: 0.5f);

    /// <summary>The bubble: nearly clear inside, denser towards the rim, a white gleam at the top-left, a glint at angle <paramref name="frame"/> × 90°.</summary>
    private static Sprite ShieldFrame(int frame)
    {
        const int w = 40, h = 32;
        float rx = w / 2f, ry = h / 2f;
        var canvas = new PixelCanvas(w, h);
        var glintAngle = -MathF.PI * 0.75f + frame * MathF.PI / 2f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - rx) / rx, dy = (y + 0.5f - ry) / ry;
                var q = MathF.Sqrt(dx * dx + dy * dy);
                if (q > 1f) continue;
                var angle = MathF.Atan2(dy, dx);
                var toGlint = MathF.Abs(WrapAngle(angle - glintAngle));
                Color colour;
                if (q > 0.95f) colour = Tones.Shield[3].WithAlpha(0.75f);
                else if (q > 0.88f) colour = toGlint < 0.35f ? Tones.Shield[0] : dx + dy < 0 ? Tones.Shield[0].WithAlpha(0.85f) : Tones.Shield[1].WithAlpha(0.7f);
                else if (q > 0.8f) colour = Tones.Shield[1].WithAlpha(toGlint < 0.3f ? 0.65f : 0.35f);
                else colour = Tones.Shield[1].WithAlpha(0.1f + 0.25f * q * q * q);
                canvas.Set(x, y, colour);
            }
        // The window-shaped gleam of a soap bubble, lit from the top-left.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - rx) / rx, dy = (y + 0.5f - ry) / ry;
                var q = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                if (q is > 0.66f and < 0.78f && angle is > -2.6f and < -1.75f) canvas.Blend(x, y, Color.White.WithAlpha(0.75f));
            }
        canvas.Set(9, 11, Color.White.WithAlpha(0.85f));
        canvas.Set(8, 13, Color.White.WithAlpha(0.6f));
        return canvas.ToSprite(frame == 0 ? nameof(ShieldBubble) : $"ShieldShimmer{frame + 1}");
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
