using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art.Extra;

/// <summary>
/// The pictures the menus need beyond the main art set: the feathers of the scene transition, the control icons
/// of the info board (in the style of the UI icons: cream shapes, ink outline, 16 px per unit) and the tail of
/// the hint bubbles. Built once with the other content (<see cref="GameContent.MenuArt"/>).
/// </summary>
public sealed class MenuArt
{
    private const float IconPixelsPerUnit = 16f;

    private MenuArt()
    {
        const string feather = """
            ......FFFFFFFF......
            ...FFFFFFFFFFFFF....
            .FFFFFFFFFFFFFFFF...
            FSSSSSSSSSSSSSSSSSqq
            .FFFFFFFFFFFFFFFF...
            ...FFFFFFF.FFFFF....
            .....FFFF...FF......
            """;
        Feathers =
        [
            ArtKit.Paint("CreamFeather", feather, FeatherShades("#ffffff:#fff4d6:#e8d2a8:#c8a878"), pixelsPerUnit: IconPixelsPerUnit),
            ArtKit.Paint("GoldFeather", feather, FeatherShades("#fffbe0:#ffe066:#ffc93c:#d98b1a"), pixelsPerUnit: IconPixelsPerUnit),
            ArtKit.Paint("TealFeather", feather, FeatherShades("#a8f7ea:#2ec4b6:#1b8a8f:#155a6e"), pixelsPerUnit: IconPixelsPerUnit),
            ArtKit.Paint("BerryFeather", feather, FeatherShades("#ffb0a8:#ff5a5a:#d83a48:#9a1a3a"), pixelsPerUnit: IconPixelsPerUnit),
        ];

        JoystickIcon = Icon(nameof(JoystickIcon), """
            ....WWWWWW....
            ..WW......WW..
            .W..........W.
            .W....YY....W.
            W....YYYY....W
            W...YYYYYY...W
            W...YYYYYY...W
            W....YYYY....W
            W.....YY.....W
            .W..........W.
            .W..........W.
            ..WW......WW..
            ....WWWWWW....
            """);

        KeyboardIcon = Icon(nameof(KeyboardIcon), """
            WWWWWWWWWWWWWW
            WkWkWkWkWkWkWW
            WWWWWWWWWWWWWW
            WWkWkWkWkWkWWW
            WWWWWWWWWWWWWW
            WkWWkkkkkkWWkW
            WWWWWWWWWWWWWW
            """);

        GamepadIcon = Icon(nameof(GamepadIcon), """
            ...WWW..WWW...
            .WWWWWWWWWWWW.
            WWkWWWWWWWRWWW
            WkkkWWWWWBWGWW
            WWkWWWWWWWYWWW
            WWWWWWWWWWWWWW
            WWWW......WWWW
            .WW........WW.
            """);

        GearIcon = Icon(nameof(GearIcon), """
            .....YYYY.....
            .YY..YYYY..YY.
            .YYYYYYYYYYYY.
            ..YYYYYYYYYY..
            ..YYYY..YYYY..
            YYYYY....YYYYY
            YYYY......YYYY
            YYYY......YYYY
            YYYYY....YYYYY
            ..YYYY..YYYY..
            ..YYYYYYYYYY..
            .YYYYYYYYYYYY.
            .YY..YYYY..YY.
            .....YYYY.....
            """);

        DoorIcon = Icon(nameof(DoorIcon), """
            ..WWWWWWWWW...
            ..WkkkkkkkW...
            ..WkkkkkkkW...
            ..WkkkkkkkW...
            ..WkkkkkkkW.Y.
            ..WkkkkkYkWYYY
            ..WkkkkkYkYYYY
            ..WkkkkkkkWYYY
            ..WkkkkkkkW.Y.
            ..WkkkkkkkW...
            ..WkkkkkkkW...
            WWWWWWWWWWWWW.
            """);

        HintTail = ArtKit.Paint(nameof(HintTail), """
            DDDDDDDDD
            DYYYYYYYD
            .DYYYYYD.
            ..DYYYD..
            ...DYD...
            ....D....
            """, Shades.Parse("D=#a86a00 Y=#ffc93c"), outline: false, pixelsPerUnit: IconPixelsPerUnit);
    }

    public static MenuArt Build() => new();

    /// <summary>Feathers drawn lying flat, tip to the left, the way they sweep across the transition: cream, gold, teal, berry.</summary>
    public IReadOnlyList<Sprite> Feathers { get; }

    /// <summary>An on-screen stick seen from above: a ring and its gold knob.</summary>
    public Sprite JoystickIcon { get; }

    /// <summary>A cream keyboard with its rows of keys and the space bar.</summary>
    public Sprite KeyboardIcon { get; }

    /// <summary>A gamepad with its cross and four coloured buttons.</summary>
    public Sprite GamepadIcon { get; }

    /// <summary>A gold cog: the options.</summary>
    public Sprite GearIcon { get; }

    /// <summary>A door with a gold arrow out of it: quit the game.</summary>
    public Sprite DoorIcon { get; }

    /// <summary>The point under a hint bubble (gold, with the bubble's dark-gold border), aimed down at what it means.</summary>
    public Sprite HintTail { get; }

    private static Shades FeatherShades(string vane) => Shades.Parse($"F={vane} S=#fffdf2:#f4e8cc@F q=#8a6a4a");

    private static Shades IconShades => Shades.Parse("""
        W=#ffffff:#fff4d6:#e8d2a8:#c8a878
        Y=#fffbe0:#ffe066:#ffc93c:#d98b1a
        k=#a88a68 R=#e8505b B=#4aa2ea G=#57c84d
        """);

    private static Sprite Icon(string name, string map) => ArtKit.Paint(name, map, IconShades, pixelsPerUnit: IconPixelsPerUnit);
}
