/*
 * Paints the interface icons from character maps, where each letter picks a colour ramp and a dot
 * leaves the pixel empty. BuildUi, called from the GameArt constructor, fills the icon properties,
 * which are null before that. Plain icons go through Icon, which parses the map and hands the grid
 * to IconOf; composed ones parse and overlay grids first and then call IconOf themselves. The left
 * arrow is the exception, being mirrored from a finished sprite. IconOf applies the one palette
 * and scale, so a change there reaches all the painted icons.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Icons for the HUD and the menus: cream shapes with the ink outline and gold accents, readable on the
// dark panels and on the sky alike. 16×16 each at 16 px per unit; draw them scaled into their rectangles.
public sealed partial class GameArt
{
    /// <summary>Gold star for the star counter.</summary>
    public Sprite StarIcon { get; private set; } = null!;

    /// <summary>Speaker with sound waves: sound on.</summary>
    public Sprite SpeakerIcon { get; private set; } = null!;

    /// <summary>Speaker with a red cross: sound off.</summary>
    public Sprite SpeakerMutedIcon { get; private set; } = null!;

    /// <summary>Chunky arrow pointing left (previous skin).</summary>
    public Sprite ArrowLeftIcon { get; private set; } = null!;

    /// <summary>Chunky arrow pointing right (next skin).</summary>
    public Sprite ArrowRightIcon { get; private set; } = null!;

    /// <summary>Red crosshair for the fire button.</summary>
    public Sprite FireButtonIcon { get; private set; } = null!;

    /// <summary>Gold medal on a red ribbon: "new highscore".</summary>
    public Sprite NewHighscoreIcon { get; private set; } = null!;

    /// <summary>Two bars: pause.</summary>
    public Sprite PauseIcon { get; private set; } = null!;

    /// <summary>Triangle: play.</summary>
    public Sprite PlayIcon { get; private set; } = null!;

    /// <summary>Gold cup: the leaderboard.</summary>
    public Sprite TrophyIcon { get; private set; } = null!;

    /// <summary>Blue disc with a white "i": information.</summary>
    public Sprite InfoIcon { get; private set; } = null!;

    /// <summary>Shopping cart: the craft shop.</summary>
    public Sprite ShopIcon { get; private set; } = null!;

    /// <summary>
    /// Capital letters name ramps of several colours, listed from light to dark, while lowercase w
    /// is a single flat white for glints and symbols. The letters are case-sensitive, so W and w
    /// are different paints. Being expression-bodied, the palette is parsed again each time an icon
    /// is painted.
    /// </summary>
    private static Shades UiShades => Shades.Parse("""
        W=#ffffff:#fff4d6:#e8d2a8:#c8a878
        Y=#fffbe0:#ffe066:#ffc93c:#d98b1a:#a85e12
        R=#ffb0a8:#ff5a5a:#d83a48:#9a1a3a
        B=#a8e0ff:#4aa2ea:#2a6cc0:#1e4690
        w=#ffffff o=#2b1d3a
        """);

    /// <summary>
    /// The maps are 14×14, and the outline adds a pixel on each side to make 16×16. A new map
    /// should keep that size, or its icon will have different proportions from the others in the
    /// same rectangle. The closing quotes set how much indentation C# strips, so they must line up
    /// with the rows.
    /// </summary>
    private void BuildUi()
    {
        StarIcon = Icon(nameof(StarIcon), """
            ......YY......
            .....YYYY.....
            .....YYYY.....
            ....YYwYYY....
            YYYYYYwYYYYYYY
            .YYYYYYYYYYYY.
            ..YYYYYYYYYY..
            ...YYYYYYYY...
            ...YYYYYYYY...
            ..YYYYYYYYYY..
            ..YYYYYYYYYY..
            .YYYYY..YYYYY.
            .YYY......YYY.
            .Y..........Y.
            """);

        // The drawing stops at column 6, leaving columns 7 to 13 free for whichever overlay shows
        // the sound state.
        const string speaker = """
            ..............
            ......W.......
            .....WW.......
            ....WWW.......
            WWWWWWW.......
            WWWWWWW.......
            WWWWWWW.......
            WWWWWWW.......
            WWWWWWW.......
            WWWWWWW.......
            ....WWW.......
            .....WW.......
            ......W.......
            ..............
            """;
        var grid = CharGrid.Parse(nameof(SpeakerIcon), speaker);
        // The waves are 6 wide and 8 tall, so at column 8, row 3 they end exactly at the right
        // edge and centre on the speaker's rows 1 to 12.
        SpeakerIcon = IconOf(grid.Overlay(CharGrid.Parse("Waves", """
            ..W...
            ...W..
            W...W.
            .W..W.
            .W..W.
            W...W.
            ...W..
            ..W...
            """), 8, 3));
        // Starts again from the bare speaker, which relies on the earlier Overlay having left grid
        // unchanged; otherwise the waves would show behind the cross. The name is passed because
        // grid was parsed as SpeakerIcon.
        SpeakerMutedIcon = IconOf(grid.Overlay(CharGrid.Parse("Cross", """
            RR...RR
            .RR.RR.
            ..RRR..
            .RR.RR.
            RR...RR
            """), 7, 4, nameof(SpeakerMutedIcon)));

        var arrow = CharGrid.Parse(nameof(ArrowRightIcon), """
            ......W.......
            ......WW......
            ......WWW.....
            ......WWWW....
            WWWWWWWWWWW...
            WWWWWWWWWWWW..
            WWWWWWWWWWWWW.
            WWWWWWWWWWWWW.
            WWWWWWWWWWWW..
            WWWWWWWWWWW...
            ......WWWW....
            ......WWW.....
            ......WW......
            ......W.......
            """);
        ArrowRightIcon = IconOf(arrow);
        // Mirrors the painted sprite rather than the map, so both arrows match pixel for pixel,
        // outline and shading included. ArrowRightIcon must therefore be assigned first.
        ArrowLeftIcon = ArrowRightIcon.FlipHorizontal(nameof(ArrowLeftIcon));

        // An even width has no middle column, so the centre dot and the top and bottom ticks are
        // two pixels wide to stay symmetrical.
        FireButtonIcon = Icon(nameof(FireButtonIcon), """
            ......RR......
            ......RR......
            ...RRRRRRRR...
            ..RR......RR..
            .RR........RR.
            .R..........R.
            RRR...RR...RRR
            RRR...RR...RRR
            .R..........R.
            .RR........RR.
            ..RR......RR..
            ...RRRRRRRR...
            ......RR......
            ......RR......
            """);

        // The medal is 13 wide, not 14, so that the white star can have a single-pixel point at
        // column 6. The last column and row stay blank to keep the map square.
        NewHighscoreIcon = Icon(nameof(NewHighscoreIcon), """
            .RRR....RRR...
            ..RRR..RRR....
            ...RRRRRR.....
            ....RRRR......
            ....YYYYY.....
            ..YYYYYYYYY...
            .YYYYYwYYYYY..
            .YYYYwwwYYYY..
            YYYYwwwwwYYYY.
            .YYYYwwwYYYY..
            .YYYYwYwYYYY..
            ..YYYYYYYYY...
            ....YYYYY.....
            ..............
            """);

        PauseIcon = Icon(nameof(PauseIcon), """
            ..............
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..WWWW..WWWW..
            ..............
            """);

        // The two empty columns on the left balance the shape. A triangle's mass lies a third of
        // the way in from its base, here about 2 + 12 / 3 = 6, close to the middle at 7; drawn
        // from column 0 it would look shifted to the left.
        PlayIcon = Icon(nameof(PlayIcon), """
            ..WW..........
            ..WWWW........
            ..WWWWWW......
            ..WWWWWWWW....
            ..WWWWWWWWWW..
            ..WWWWWWWWWWW.
            ..WWWWWWWWWWWW
            ..WWWWWWWWWWWW
            ..WWWWWWWWWWW.
            ..WWWWWWWWWW..
            ..WWWWWWWW....
            ..WWWWWW......
            ..WWWW........
            ..WW..........
            """);

        TrophyIcon = Icon(nameof(TrophyIcon), """
            ..YYYYYYYYYY..
            YYYwYYYYYYYYYY
            Y.YwYYYYYYYY.Y
            Y.YwYYYYYYYY.Y
            .YYYYYYYYYYYY.
            ...YYYYYYYY...
            ....YYYYYY....
            .....YYYY.....
            ......YY......
            ......YY......
            .....YYYY.....
            ....RRRRRR....
            ...RRRRRRRR...
            ...RRRRRRRR...
            """);

        // The letter is cut into the disc with flat w, so the ramp shades only the blue. The solid
        // row between dot and stem is what makes it read as an "i".
        InfoIcon = Icon(nameof(InfoIcon), """
            ....BBBBBB....
            ..BBBBBBBBBB..
            .BBBBBwwBBBBB.
            .BBBBBwwBBBBB.
            BBBBBBBBBBBBBB
            BBBBBwwwBBBBBB
            BBBBBBwwBBBBBB
            BBBBBBwwBBBBBB
            BBBBBBwwBBBBBB
            BBBBBBwwBBBBBB
            .BBBBwwwwBBBB.
            .BBBBBBBBBBBB.
            ..BBBBBBBBBB..
            ....BBBBBB....
            """);

        // The blank row above the wheels keeps them apart from the frame, which would otherwise
        // merge with them since both use W.
        ShopIcon = Icon(nameof(ShopIcon), """
            WW............
            WWW...........
            .WWYYYYYYYYYYY
            .WWYYYYYYYYYYW
            ..WYYYYYYYYYW.
            ..WWYYYYYYYYW.
            ...WYYYYYYYW..
            ...WWWWWWWWW..
            ....W.........
            ....WWWWWWWWW.
            ..............
            ....WW....WW..
            ...WWWW..WWWW.
            ....WW....WW..
            """);
    }

    private static Sprite Icon(string name, string map) => IconOf(CharGrid.Parse(name, map));

    /// <summary>
    /// Takes a grid rather than text so that overlaid drawings can share this step. The sprite's
    /// name comes along inside the grid.
    /// </summary>
    private static Sprite IconOf(CharGrid grid) => ArtKit.Paint(grid, UiShades, pixelsPerUnit: IconPixelsPerUnit);
}
