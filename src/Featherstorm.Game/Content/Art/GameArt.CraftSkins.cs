/*
 * Paints the craft bodies from character maps, one letter per pixel, with a palette that ties
 * letters to colours. BuildCraftSkins joins the shared letters of CraftCommon with each skin's
 * own, hands map and palette to ArtKit.Paint, and stores the sprites in properties that stay null
 * until it has run. The maps are all 26×14, and the outline adds a pixel on each side.
 * CannonMounts and ExhaustMount are single sets measured from the craft's centre, so a skin with
 * another size or a shifted body would wear its gear in the wrong place.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// The five craft bodies the shop sells, cheapest first. Each is 28×16 with its outline, faces right and
// carries no cannons: those are separate sprites mounted at CannonMounts.
public sealed partial class GameArt
{
    /// <summary>Red biplane with a wooden propeller: the starter craft.</summary>
    public Sprite Sparrow { get; private set; } = null!;

    /// <summary>Teal jet with a swept wing and a bubble canopy.</summary>
    public Sprite Gull { get; private set; } = null!;

    /// <summary>Yellow-and-black striped racer with glassy insect wings.</summary>
    public Sprite Hornet { get; private set; } = null!;

    /// <summary>Purple night flyer, angular, with glowing magenta trim.</summary>
    public Sprite Nightjar { get; private set; } = null!;

    /// <summary>Golden firebird with flame-feather wings and a ruby on the nose: the prize of the shop.</summary>
    public Sprite Phoenix { get; private set; } = null!;

    /// <summary>The skins in shop order (rising price): Sparrow, Gull, Hornet, Nightjar, Phoenix.</summary>
    public IReadOnlyList<Sprite> CraftSkins { get; private set; } = null!;

    /// <summary>
    /// Letters the skins can share; a skin adds its own through With. Sparrow draws on nearly all
    /// of them, Gull and Phoenix only on G, so a change here can recolour several skins at once.
    /// The eight-digit colours carry alpha in their last pair: p ends in 66, which is 102 of 255,
    /// or 40% opaque.
    /// </summary>
    private static Shades CraftCommon => Shades.Parse("""
        o=#2b1d3a
        M=#eef2f6:#b3bccb:#737d99:#4b4f6e
        Y=#fff3a6:#ffc93c:#d98b1a:#95561a
        G=#e6fbff:#8fdcff:#3f95d6:#285a9e
        H=#e8a86a:#b06c3c:#74432e
        e=#9ff0ff
        p=#e4ecf466
        q=#ffffffaa
        """);

    /// <summary>
    /// Must run before anything reads the skin properties. Within it, the sprites can be painted in
    /// any order, but the list comes last.
    /// </summary>
    private void BuildCraftSkins()
    {
        // B, V and U hold the same red ramp under three letters, so repainting the plane means
        // changing all three. The p and q pixels at the right edge are see-through, which makes
        // the propeller a blur.
        Sparrow = ArtKit.Paint("Sparrow", """
            ..........VVVVVVVVVVVV..q.
            .BB......VVVVVVVVVVVVVV.pp
            .BBB..HHH.VVVVVVVVVVVV..pp
            .BBBBHHeeH.Ao.......o...pp
            .BBBBBBBBBBBBBBBBBBBMMM.pp
            ..BBBBBBBBCCCBBBBBBBMMMY.p
            ..SSSSSSSCCRCCSSSSSSMMMYYo
            ...BBBBBBBCCCBBBBBBBMMMYYp
            ....BBBBBBBBBBBBBBBBMMMY.p
            .....BBBBBBBBBBBBBBBMMM..p
            .......UUUUUUUUUUUUUU...pp
            ........UUUUUUUUUUUU....pp
            ........................pp
            ........................q.
            """, CraftCommon.With("""
            B=#ff9c7c:#ee4d3f:#b8303f:#7e1f3b
            V=#ff9c7c:#ee4d3f:#b8303f:#7e1f3b
            U=#ff9c7c:#ee4d3f:#b8303f:#7e1f3b
            S=#fffbea:#fff0c8:#e8c88f@B
            C=#fffbea:#fff0c8:#e8c88f@B
            R=#ee4d3f
            A=#c6f2ff
            """));

        // The empty last row is padding that keeps the map 14 rows high. B and V share one teal
        // ramp.
        Gull = ArtKit.Paint("Gull", """
            BB........................
            BBB.......................
            .BBB.........GGG..........
            .BBBB.......GGGGG.........
            ..BBBBBBBBBBGGGGGGB.......
            ..BBBBBBBBBBBBBBBBBBBB....
            ..NBBBBBBBBBBBBBBBBBBBBB..
            ..NSSSSSSSSSSSSSSSSSSSSSSS
            ..NBBBBBBBBBBBBBBBBBBBBS..
            ...BBBBVVVVVVVVBBBBBB.....
            .....VVVVVVVVVVVV.........
            ....VVVVVVVVVV............
            ...VVVVVV.................
            ..........................
            """, CraftCommon.With("""
            B=#a8f7ea:#2ec4b6:#1b8a8f:#155a6e
            V=#a8f7ea:#2ec4b6:#1b8a8f:#155a6e
            S=#ffffff:#e6f4f8:#b8d0dc@B
            N=#eef2f6:#b3bccb:#737d99:#4b4f6e
            """));

        // The three W tones have alpha of their own (cc, b0, b0, about 80% and 69%), so the
        // background shows through the wings.
        Hornet = ArtKit.Paint("Hornet", """
            ..........................
            .....WWWW..WWWW...........
            ....WWWWWWWWWWWWW.........
            .....WWWWWWWWWWW..........
            ........BBBBBBBGGG........
            .....BBBBBBBBBBGGGGG......
            ...KKBBKKBBKKBBBBBBBBB....
            ..KKKBBKKBBKKBBBBBBBBBBM..
            .KKKKBBKKBBKKBBBBBBBBBBBMM
            ..KKKBBKKBBKKBBBBBBBBBBM..
            ...KKBBKKBBKKBBBBBBBBB....
            .....BBKKBBKKBBBBBBB......
            ........BBBBBBB...........
            ..........................
            """, CraftCommon.With("""
            B=#fff3a0:#ffcf33:#e39a17:#a35f12
            K=#5a4a5e:#3a2e44:#241a2e@B
            W=#ffffffcc:#dff6ffb0:#a9d8f0b0
            """));

        // G is defined here as well as in CraftCommon, because this canopy is pink instead of the
        // shared blue. The map uses only letters from its own palette.
        Nightjar = ArtKit.Paint("Nightjar", """
            .B..B.....................
            .BB.BB....................
            .BBBBBB.......GGG.........
            ..BBBBBBB...GGGGGG........
            ..BBBBBBBBBBBBBBBBBBB.....
            ...BBtttttttttttBBBBBBB...
            ...BBBBBBBBBBBBBBBBBBBBBBB
            ....VVVVVVVVVVVVVVVVVBBB..
            ....VVVVVVVVVVVVVVVVV.....
            .....VVVVVVVVVVVVVVV......
            ......VVV.VVVV.VVVt.......
            .......t...Vt...t.........
            ..........................
            ..........................
            """, CraftCommon.With("""
            B=#b99ae8:#7a4fc4:#523494:#33205e
            V=#a27ee0:#6a40b0:#462a80:#2c1a52
            t=#ff6ee8
            G=#fff0fb:#ffb0ef:#e05cc8:#8e2c84
            """));

        // The body sits high in the map, and the three blank rows below it hold the height at 14.
        // F and T share one flame ramp, so wing and tail should change together.
        Phoenix = ArtKit.Paint("Phoenix", """
            .....FF...................
            ...FFFF.FF................
            ..FFFFFFFFF...............
            .FFFFFFFFFFF..GGG.........
            ...FFFFFFFFFBGGGGG........
            TT..FFFFFFBBBBBBBBBBB.....
            TTTTBBBBBBBBBBBBBBBBBBBR..
            .TTTSSSSSSSSSSSSSSSSSSSRR.
            TTTTBBBBBBBBBBBBBBBBBBBR..
            TT...BBBBBBBBBBBBBBBBB....
            ......BBBBBBBBBBBB........
            ..........................
            ..........................
            ..........................
            """, CraftCommon.With("""
            B=#fff6b8:#ffd23f:#e59a1c:#a85e12:#6e3a10
            S=#fffde8:#fff0b0:#f2c45a@B
            F=#fff0a0:#ffb030:#f06a28:#b83a2a:#7a2030
            T=#fff0a0:#ffb030:#f06a28:#b83a2a:#7a2030
            R=#ffd0e0:#ff4d7a:#b01e4a
            """));

        // The list copies the references as they stand now, so it has to follow all five
        // assignments; built earlier, it would keep nulls.
        CraftSkins = [Sparrow, Gull, Hornet, Nightjar, Phoenix];
    }
}
