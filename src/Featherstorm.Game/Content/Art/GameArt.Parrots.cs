/*
 * Builds the flap clip, hurt clip and animator controller for four parrot kinds out of letter
 * grids. BuildParrots adds each kind's colours to ParrotCommon and hands them, with a body and a
 * wing set, to Parrot, which composes four frames, paints them and returns the three results for
 * the properties. Those properties hold null until BuildParrots has run, so it must come before
 * any read of them. The green and armoured kinds share one body and one wing set, so an edit to
 * either grid changes both birds.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// The four parrot kinds, all flying left. Each frame is a body with one of three wing poses laid over it,
// shaded after it is put together, so the light falls the same way on every frame.
public sealed partial class GameArt
{
    /// <summary>Green parrot with a red face (22×18): flaps in 4 frames, looping.</summary>
    public AnimationClip ParrotFlap { get; private set; } = null!;

    /// <summary>The green parrot blinking white and red when hit (looping).</summary>
    public AnimationClip ParrotHurt { get; private set; } = null!;

    /// <summary>Hurt while "IsHurt" is true, flapping otherwise.</summary>
    public AnimatorController ParrotController { get; private set; } = null!;

    /// <summary>Blue-and-yellow macaw, long and sleek with a streaming tail (28×16).</summary>
    public AnimationClip FastParrotFlap { get; private set; } = null!;

    /// <summary>
    /// Made from the second frame of FastParrotFlap, so redrawing the level sleek wing changes this
    /// clip too.
    /// </summary>
    public AnimationClip FastParrotHurt { get; private set; } = null!;

    /// <summary>
    /// Driven by the same "IsHurt" flag as the green parrot's controller, because both come from
    /// Parrot.
    /// </summary>
    public AnimatorController FastParrotController { get; private set; } = null!;

    /// <summary>Fat scarlet macaw with yellow and blue wing bands (36×30).</summary>
    public AnimationClip BigParrotFlap { get; private set; } = null!;

    public AnimationClip BigParrotHurt { get; private set; } = null!;

    public AnimatorController BigParrotController { get; private set; } = null!;

    /// <summary>Purple parrot in a steel helmet and chest plate (22×18).</summary>
    public AnimationClip ArmoredParrotFlap { get; private set; } = null!;

    /// <summary>
    /// Taken from a finished frame, so helmet and chest plate blink along with the bird.
    /// </summary>
    public AnimationClip ArmoredParrotHurt { get; private set; } = null!;

    public AnimatorController ArmoredParrotController { get; private set; } = null!;

    /// <summary>Wing beats per second × frames per beat: a brisk 2.5 beats a second at 4 frames each.</summary>
    private const float FlapFramesPerSecond = 10f;

    /// <summary>
    /// Letters the kinds have in common: K and k for the beak, w and e for the eye, D for the feet.
    /// The o entry must stay, because Parrot outlines each wing with that letter.
    /// </summary>
    private static Shades ParrotCommon => Shades.Parse("""
        K=#fffbe6:#ffe8a0:#d8b060:#a8804a
        k=#6a5a6a:#4a3a4e
        w=#ffffff e=#2b1d3a o=#2b1d3a
        D=#9a8a8a:#6a5a60
        """);

    /// <summary>
    /// Each kind's shades must cover the letters in its body and wings that ParrotCommon lacks; a
    /// new letter in a grid needs an entry here.
    /// </summary>
    private void BuildParrots()
    {
        // W is darker than G in each tone, so the wing stands out from the body it lies on.
        var green = ParrotCommon.With("""
            G=#b8f06a:#5cc84a:#2f9a48:#1f6a44
            L=#f0f8a8:#c8e460:#92c048@G
            R=#ffa090:#f04848:#b82840@G
            W=#9ae866:#46b444:#247a40:#175a3a
            F=#9ae0ff:#3f8ee8:#2a5ab8:#1e3a86
            T=#ffa090:#f04848:#b82840:#7a1e38
            """);
        (ParrotFlap, ParrotHurt, ParrotController) = Parrot("Parrot", ParrotBody, SmallWings, green);

        // R repeats the first three tones of G, which turns the red face of the shared body
        // purple. S, P and r serve only the armour.
        var armored = ParrotCommon.With("""
            G=#d8b0ff:#9a5ae0:#6a34b0:#44207a
            L=#e8c8ff:#b88af0:#8a5cc8@G
            R=#d8b0ff:#9a5ae0:#6a34b0@G
            W=#c89af8:#8848d0:#5c2c9c:#3c1a6c
            F=#ffb0e0:#f060b0:#b83a88:#7a2060
            T=#c89af8:#8848d0:#5c2c9c:#3c1a6c
            S=#ffffff:#d6dde8:#9aa6bc:#66708c:#454a66
            P=#ffffff:#d6dde8:#9aa6bc:#66708c:#454a66
            r=#ffb0a0:#ff5a4a:#c83040
            """);
        // Drawn on the same 20×16 layout as ParrotBody and laid at 0, 0, so rows and columns match
        // one to one. It becomes part of the body before the wings go on, so it rises with the
        // body and the wing passes in front of it.
        var armour = CharGrid.Parse("ParrotArmour", """
            .....rr.............
            ....rrr.............
            ...SSSSSS...........
            ..SSSSSSSS..........
            .SSoSSSSSSS.........
            ..ooo...............
            ....................
            ....................
            ....PPP.............
            ....PPPP............
            .....PPPP...........
            ......PPP...........
            ....................
            ....................
            ....................
            ....................
            """);
        (ArmoredParrotFlap, ArmoredParrotHurt, ArmoredParrotController) =
            Parrot("ArmoredParrot", ParrotBody.Overlay(armour, 0, 0, "ArmoredParrotBody"), SmallWings, armored);

        // Here Y colours the streaks under the tail, which are in the body grid; the sleek wings
        // use only W and F.
        var macaw = ParrotCommon.With("""
            G=#a8e4ff:#3f9ee8:#2a6cc0:#1e4690
            L=#fff4a0:#ffd23c:#e6a020@G
            W=#a8e4ff:#3f9ee8:#2a6cc0:#1e4690
            F=#6ad0ff:#2a7ad8:#1e4fa0:#163878
            T=#a8e4ff:#3f9ee8:#2a6cc0:#1e4690
            Y=#fff4a0:#ffd23c:#e6a020@T
            """);
        (FastParrotFlap, FastParrotHurt, FastParrotController) = Parrot("FastParrot", FastParrotBody, SleekWings, macaw);

        // Here Y is the wing's middle band, and F colours both the wing tips and the last tail
        // feathers in the body grid.
        var scarlet = ParrotCommon.With("""
            G=#ffb0a0:#f0443c:#c02838:#86183a:#5a1030
            L=#ffc0b0:#ff6a5a:#d83a40@G
            W=#ff8a70:#d83038:#a01e38:#6a1232
            Y=#fff4a0:#ffd23c:#e6a020:#b87018
            F=#9ae0ff:#3f8ee8:#2a5ab8:#1e3a86
            T=#ffb0a0:#f0443c:#c02838:#86183a
            w=#ffffff e=#2b1d3a
            """);
        (BigParrotFlap, BigParrotHurt, BigParrotController) = Parrot("BigParrot", BigParrotBody, BigWings, scarlet);
    }

    /// <summary>Flap (up, level, down, level), its hurt blink and the controller that picks between them.</summary>
    private static (AnimationClip Flap, AnimationClip Hurt, AnimatorController Controller) Parrot(
        string name, CharGrid body, WingSet wings, Shades shades)
    {
        // The number is a shift in rows for body and wing together: -1 lifts the bird one pixel as
        // the wing beats down. Level appears twice because the wing passes through it both ways.
        var poses = new[] { (wings.Up, 0), (wings.Level, 0), (wings.Down, -1), (wings.Level, 0) };
        // Body first, then the wing on top. Outlining adds a cell on each side, so the extra -1
        // keeps the wing's own cells at X, Y. The small down wing has Y = 9: its outline starts at
        // row 9 - 1 - 1 = 7 and its feathers at row 8.
        var grids = poses.Select((p, i) => CharGrid.Blank($"{name}{i + 1}", body.Width, body.Height)
            .Overlay(body, 0, p.Item2)
            .Overlay(p.Item1.Grid.Outlined('o'), p.Item1.X - 1, p.Item1.Y + p.Item2 - 1)).ToArray();
        var flap = ArtKit.Clip(name + "Flap", FlapFramesPerSecond, true, grids.Select(g => ArtKit.Paint(g, shades)).ToArray());
        // Frame 1 is the level pose with no lift; reordering the poses would change which picture
        // blinks.
        var hurt = ArtKit.HurtClip(name + "Hurt", flap.Frames[1]);
        // The two conditions are opposites, so either value of "IsHurt" matches just one state.
        var controller = new AnimatorController(name + "Controller",
        [
            new AnimatorState("Hurt", hurt, ("IsHurt", true)),
            new AnimatorState("Flap", flap, ("IsHurt", false)),
        ]);
        // Flap and Hurt have the same type, so swapping them here or in a caller's tuple would
        // still compile.
        return (flap, hurt, controller);
    }

    /// <summary>
    /// X and Y are the column and row of the grid's top left cell on the unlifted body, before
    /// outlining.
    /// </summary>
    private sealed record WingPose(CharGrid Grid, int X, int Y);

    private sealed record WingSet(WingPose Up, WingPose Level, WingPose Down);

    /// <summary>
    /// The blank rows on top leave room for the raised wing and the one-row lift. Moving the head
    /// or chest means moving the armour grid to match.
    /// </summary>
    private static CharGrid ParrotBody => CharGrid.Parse("ParrotBody", """
        ....................
        ....................
        ....................
        ....RRRR............
        ...RRRRRRG..........
        ..RRRwwRGGG.........
        .KKRwewGGGGGG.......
        KKKKRwwGGGGGGGG.....
        KKkKRRGGGGGGGGGGT...
        .Kkk.RGGLLGGGGGGTTT.
        ..kk..GLLLLGGGGTTTTT
        ......GLLLLLGGGTTTTT
        .......LLLLLGGG..TTT
        ........DD..DD....TT
        ....................
        ....................
        """);

    /// <summary>
    /// The wing root stays almost still while the tip swings: it is the bottom row of the up pose
    /// (row 7), the top row of the level pose (row 7) and the top row of the down pose (row 9,
    /// drawn at 8 after the lift).
    /// </summary>
    private static WingSet SmallWings => new(
        new WingPose(CharGrid.Parse("WingUp", """
            .......FFF.
            .....FFFFF.
            ....FWWWF..
            ...WWWWW...
            ..WWWWWW...
            .WWWWWW....
            WWWWWW.....
            """), 6, 1),
        new WingPose(CharGrid.Parse("WingLevel", """
            WWWWWWWW...
            .WWWWWWWWFF
            ..WWWWWFFFF
            ....FFFFF..
            """), 7, 7),
        new WingPose(CharGrid.Parse("WingDown", """
            WWWWWWW.
            .WWWWWW.
            ..WWWWF.
            ...WWFF.
            ....FFF.
            .....F..
            """), 7, 9));

    /// <summary>
    /// 26×14 cells; the painted outline adds one pixel on each side, giving 28×16.
    /// </summary>
    private static CharGrid FastParrotBody => CharGrid.Parse("FastParrotBody", """
        ..........................
        ..........................
        ...GGGG...................
        ..GGGGGGG.................
        .KGwweGGGGG...............
        KKKwwwGGGGGGGG............
        KKkLLLGGGGGGGGGGGT........
        .kkLLLLLGGGGGGGGGTTTT.....
        ...LLLLLLLGGGGGGGTTTTTTT..
        ....LLLLLLLLGGGGG..YYTTTTT
        ......LLLLLLLGG.......YYTT
        ........DD.DD.............
        ..........................
        ..........................
        """);

    /// <summary>
    /// The up pose starts at row 0, so its outlined grid is placed at row -1 and the outline's top
    /// row falls outside the frame.
    /// </summary>
    private static WingSet SleekWings => new(
        new WingPose(CharGrid.Parse("SleekWingUp", """
            .........FFF
            .......FFFW.
            .....FFWWW..
            ...WWWWWW...
            .WWWWWWW....
            WWWWWW......
            """), 7, 0),
        new WingPose(CharGrid.Parse("SleekWingLevel", """
            WWWWWWWWW....
            .WWWWWWWWWFFF
            ...WWWWWFFFF.
            """), 7, 5),
        new WingPose(CharGrid.Parse("SleekWingDown", """
            WWWWWWW..
            .WWWWWWW.
            ...WWWWF.
            .....WFF.
            ......FF.
            """), 8, 7));

    /// <summary>
    /// Four blank rows on top hold half of the eight-row raised wing; the rest overlaps the back.
    /// </summary>
    private static CharGrid BigParrotBody => CharGrid.Parse("BigParrotBody", """
        ..................................
        ..................................
        ..................................
        ..................................
        .......GGGGGG.....................
        .....GGGGGGGGGG...................
        ....GGGGGGGGGGGGG.................
        ...GGwwwwGGGGGGGGGG...............
        ..KKwwweewGGGGGGGGGGG.............
        .KKKKwweewGGGGGGGGGGGG............
        KKKKKKwwwwGGGGGGGGGGGGGG..........
        KKKKKKKGGGGGGGGGGGGGGGGGG.........
        KKKkkKKGGGGGGGGGGGGGGGGGGG........
        KKKkkkKLLGGGGGGGGGGGGGGGGGG.......
        .KKkkkkLLLLGGGGGGGGGGGGGGGGG......
        ..K.kkkLLLLLLGGGGGGGGGGGGGGG......
        ....kk.LLLLLLLLGGGGGGGGGGGGGTT....
        .......LLLLLLLLLGGGGGGGGGGGTTTTT..
        ........LLLLLLLLLGGGGGGGGGTTTTTTTT
        .........LLLLLLLLLGGGGGGGGTTTTTTTT
        ..........LLLLLLLLLGGGGGGG.TTTTTTT
        ...........LLLLLLLLGGGGGG....TTTTT
        .............LLLLLLGGGG.......FFTT
        ...............DDD..DDD........FFF
        ...............D.D..D.D...........
        ..................................
        ..................................
        ..................................
        """);

    /// <summary>
    /// Bands run W, Y, F from root to tip. The level pose spans columns 12 to 28, or 29 with its
    /// outline, inside the body's 34.
    /// </summary>
    private static WingSet BigWings => new(
        new WingPose(CharGrid.Parse("BigWingUp", """
            ..........FFFFF.
            ........FFFFFF..
            ......YYYFFFF...
            ....WWYYYYFF....
            ...WWWWWYYY.....
            ..WWWWWWWYY.....
            .WWWWWWWWW......
            WWWWWWWW........
            """), 12, 0),
        new WingPose(CharGrid.Parse("BigWingLevel", """
            WWWWWWWWWW.......
            .WWWWWWWWWWYYY...
            ..WWWWWWWWYYYYFFF
            ...WWWWWYYYYFFFFF
            .....WWYYYFFFF...
            """), 12, 10),
        new WingPose(CharGrid.Parse("BigWingDown", """
            WWWWWWWWW...
            .WWWWWWWWW..
            ..WWWWWWWY..
            ...WWWWWYY..
            ....WWWYYF..
            .....WYYFF..
            ......YFFF..
            .......FFF..
            ........FF..
            """), 13, 12));
}
