using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Things the craft flies into: stars, weapon eggs and the four power-up orbs.
public sealed partial class GameArt
{
    /// <summary>Gold star turning on its axis (12×12, 4 frames, looping).</summary>
    public AnimationClip Star { get; private set; } = null!;

    /// <summary>Speckled cream egg with a cannon ball painted on (14×18).</summary>
    public Sprite CannonBallEgg { get; private set; } = null!;

    /// <summary>Speckled pink egg with a red laser bolt painted on (14×18).</summary>
    public Sprite LaserEgg { get; private set; } = null!;

    /// <summary>Speckled lilac egg with a violet ray wave painted on (14×18).</summary>
    public Sprite RayEgg { get; private set; } = null!;

    /// <summary>The weapon eggs by weapon kind: "CannonBall", "Laser", "Ray".</summary>
    public IReadOnlyDictionary<string, Sprite> WeaponEggs { get; private set; } = null!;

    /// <summary>Icy crystal orb with a snowflake (16×16).</summary>
    public Sprite FreezePickup { get; private set; } = null!;

    /// <summary>Blue orb with a white shield emblem (16×16).</summary>
    public Sprite ShieldPickup { get; private set; } = null!;

    /// <summary>Round bomb with a lit fuse whose spark flickers (16×18, 2 frames, looping).</summary>
    public AnimationClip ExplosionPickup { get; private set; } = null!;

    /// <summary>Green orb marked "+1": one more cannon (16×16).</summary>
    public Sprite ExtraCannonPickup { get; private set; } = null!;

    private static CharGrid StarFace => CharGrid.Parse("Star", """
        ....YY....
        ...YYYY...
        ...YYYY...
        YYYYYYYYYY
        YYYYYYYYYY
        .YYYYYYYY.
        ..YYYYYY..
        .YYYYYYYY.
        .YYY..YYY.
        .YY....YY.
        """);

    private static CharGrid Egg => CharGrid.Parse("Egg", """
        ....EEEE....
        ...EEEEEE...
        ..EEEdEEEE..
        ..EEEEEEEE..
        .EEEEEEEEdE.
        .EdEEEEEEEE.
        .EEEEEEEEEE.
        EEEEEEEEEEEE
        EEEEEEEEEEEE
        EEEEEEEEEEEE
        EEEEEEEEEEEE
        EEEEEEEEEEdE
        .EEEEEEEEEE.
        .EEdEEEEEEE.
        ..EEEEEEdE..
        ....EEEE....
        """);

    private void BuildPickups()
    {
        var gold = Shades.Parse("Y=#fffbe0:#ffe066:#ffc93c:#d98b1a:#a85e12 w=#ffffff");
        int[] faceWidths = [10, 6, 2, 6]; // the spinning star, frame by frame: face on, turning, edge on, turning back
        var faces = faceWidths.Select((w, i) => Squeeze(StarFace, w, $"Star{i + 1}")).ToArray();
        faces[0] = faces[0].Overlay(CharGrid.Parse("Shine", "w"), 4, 3);
        Star = ArtKit.Clip(nameof(Star), 8f, true, faces.Select(f => ArtKit.Paint(f, gold)).ToArray());

        CannonBallEgg = WeaponEgg(nameof(CannonBallEgg), """
            .SSSS.
            SwSSSS
            SSSSSS
            SSSSSS
            SSSSSS
            .SSSS.
            """, "E=#ffffff:#fff6e0:#ecd9b0:#c2a27c d=#c9ae86 S=#b8bfd6:#6d7591:#474d66:#2e3146 w=#ffffff");
        LaserEgg = WeaponEgg(nameof(LaserEgg), """
            ...SSS
            ..SSS.
            .SSSSS
            ...SS.
            ..SS..
            .SS...
            """, "E=#ffffff:#ffeef0:#f8c8d0:#d896a8 d=#e8a0b4 S=#ffc0c8:#ff5a66:#d82c48:#9a1a3a w=#ffffff");
        RayEgg = WeaponEgg(nameof(RayEgg), """
            .SS....
            SSSS..S
            S..SSSS
            ....SS.
            """, "E=#ffffff:#f6eeff:#dcc8f4:#b09ad8 d=#c0a8e8 S=#d8a8ff w=#ffffff");
        WeaponEggs = new Dictionary<string, Sprite> { ["CannonBall"] = CannonBallEgg, ["Laser"] = LaserEgg, ["Ray"] = RayEgg };

        FreezePickup = Orb(nameof(FreezePickup), """
            w..w..w
            .w.w.w.
            ..www..
            wwwwwww
            ..www..
            .w.w.w.
            w..w..w
            """, 3, 3, "O=#e4faff:#a8e8ff:#6ccaf4:#3a9ee0:#2a70b8 w=#ffffff o=#1e5a9e");
        ShieldPickup = Orb(nameof(ShieldPickup), """
            wwwwwww
            wbbbbbw
            wbbbbbw
            wbbbbbw
            .wbbbw.
            ..wbw..
            ...w...
            """, 3, 3, "O=#d8f4ff:#7cc8ff:#3a8ae8:#2458b8:#1a3a86 w=#ffffff b=#ffe066:#ffc93c:#e6a020@O o=#14285e");
        ExtraCannonPickup = Orb(nameof(ExtraCannonPickup), """
            .w.....w.
            .w....ww.
            www....w.
            .w.....w.
            .w....www
            """, 2, 4, "O=#e8ffc0:#9ae85a:#4cb848:#2a8a44:#1a5e3a w=#ffffff o=#14462e");

        var bomb = Shades.Parse("""
            B=#8a93c8:#4a5080:#30345a:#20223e
            F=#e8c8a0:#b08a60
            s=#fff6c0 S=#ffc93c r=#ff6a3a w=#ffffff
            """);
        ExplosionPickup = ArtKit.Clip(nameof(ExplosionPickup), 8f, true,
            ArtKit.Paint(BombMap.Overlay(CharGrid.Parse("Spark1", """
                .r.r.
                ..S..
                rSsSr
                ..S..
                .r.r.
                """), 9, 0, "ExplosionPickup1"), bomb),
            ArtKit.Paint(BombMap.Overlay(CharGrid.Parse("Spark2", """
                .....
                ..S..
                .SsS.
                ..r..
                .....
                """), 9, 0, "ExplosionPickup2"), bomb));
    }

    private static CharGrid BombMap => CharGrid.Parse("Bomb", """
        ..............
        ..............
        ..........F...
        .........F....
        ........FF....
        .....BBBBBB...
        ...BBBBBBBBBB.
        ..BwwBBBBBBBB.
        .BBwBBBBBBBBBB
        .BBBBBBBBBBBBB
        .BBBBBBBBBBBBB
        .BBBBBBBBBBBBB
        ..BBBBBBBBBBB.
        ..BBBBBBBBBBB.
        ...BBBBBBBBB..
        .....BBBBB....
        """);

    private static Sprite WeaponEgg(string name, string symbol, string shades) =>
        ArtKit.Paint(Egg.Overlay(CharGrid.Parse(name + "Symbol", symbol).Outlined('o'), 2, 5, name), Shades.Parse("o=#2b1d3a " + shades));

    /// <summary>A shaded ball 14 pixels across (16 with its outline) with an emblem on it.</summary>
    private static Sprite Orb(string name, string emblem, int x, int y, string shades)
    {
        var ball = CharGrid.Parse(name, """
            .....OOOO.....
            ...OOOOOOOO...
            ..OOOOOOOOOO..
            .OOOOOOOOOOOO.
            .OOOOOOOOOOOO.
            OOOOOOOOOOOOOO
            OOOOOOOOOOOOOO
            OOOOOOOOOOOOOO
            OOOOOOOOOOOOOO
            .OOOOOOOOOOOO.
            .OOOOOOOOOOOO.
            ..OOOOOOOOOO..
            ...OOOOOOOO...
            .....OOOO.....
            """);
        return ArtKit.Paint(ball.Overlay(CharGrid.Parse(name + "Emblem", emblem).Outlined('o'), x - 1, y - 1)
            .Overlay(CharGrid.Parse("Gleam", "ww\nw."), 3, 2), Shades.Parse(shades));
    }

    /// <summary>The grid squeezed to <paramref name="width"/> columns about its centre: a coin or star seen turning.</summary>
    private static CharGrid Squeeze(CharGrid source, int width, string name)
    {
        var squeezed = CharGrid.Blank(name, width, source.Height);
        for (var x = 0; x < width; x++)
        {
            var column = CharGrid.Blank("Column", 1, source.Height);
            var from = (int)((x + 0.5f) * source.Width / width);
            for (var y = 0; y < source.Height; y++)
                column = column.Overlay(CharGrid.Parse("Cell", source[from, y].ToString()), 0, y);
            squeezed = squeezed.Overlay(column, x, 0);
        }
        return squeezed.Placed(source.Width, source.Height, (source.Width - width) / 2, 0, name);
    }
}
