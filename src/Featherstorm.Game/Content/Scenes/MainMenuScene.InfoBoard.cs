using System.Globalization;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The info board: how to fly (touch or mouse, keyboard, gamepad), who is out there (each enemy with its
/// picture, a line about it and its points), what falls from the sky, and the revival. Numbers come from the
/// tuning, so the board never tells a different story from the game.
/// </summary>
public sealed partial class MainMenuScene
{
    private const float InfoRowPitch = 90;
    private const float InfoColumnPitch = 580;
    private const float InfoFirstRowY = 222;

    /// <summary>The info board panel (a modal screen, hidden at start).</summary>
    public Entity InfoBoard { get; private set; } = null!;

    public UIButton InfoBackButton { get; private set; } = null!;

    private void BuildInfoBoard()
    {
        var art = Content.Art;
        var menuArt = Content.MenuArt;
        InfoBoard = MenuScreens.ModalScreen(Engine, "InfoBoard", MenuTuning.InfoBoardOrder, Theme.Shade);
        var board = MenuScreens.Board(Engine, "InfoBoardCard", InfoBoard, new Vector2(1780, 1000));

        // No wider than the gap to the icon on both sides allows: larger text must not run into the icon.
        UiKit.Text(Engine, "InfoTitle", board, Strings.InfoTitle, Theme.HeadingSize, new Vector2(0.5f, 0), new Vector2(510, 90), new Vector2(0, 70),
            Theme.Gold);
        UiKit.Image(Engine, "InfoTitleIcon", board, art.InfoIcon, new Vector2(0.5f, 0), new Vector2(72, 72), new Vector2(-300, 70));

        // The lines that name keys follow the bindings (set on the options screen).
        var controls = Column(board, ("Controls", Strings.InfoColumnControls), -1);
        Row(controls, 0, menuArt.JoystickIcon, ("Mouse or touch", Strings.InfoMouseOrTouch), Strings.InfoMouseOrTouchLine);
        var fire = Row(controls, 1, art.FireButtonIcon, ("Fire", Strings.InfoFire), "");
        var keyboard = Row(controls, 2, menuArt.KeyboardIcon, ("Keyboard", Strings.InfoKeyboard), "");
        var gamepad = Row(controls, 3, menuArt.GamepadIcon, ("Gamepad", Strings.InfoGamepad), "");
        var pause = Row(controls, 4, art.PauseIcon, ("Pause", Strings.InfoPause), "");
        Row(controls, 5, menuArt.GearIcon, ("F11   F12   Esc", "F11   F12   Esc"), Strings.InfoHotkeysLine);
        board.AddComponent<BindingsSummary>(b =>
        {
            b.fireLine = LineOf(fire);
            b.keyboardLine = LineOf(keyboard);
            b.gamepadLine = LineOf(gamepad);
            b.pauseLine = LineOf(pause);
        });

        var enemies = Column(board, ("Enemies", Strings.InfoColumnEnemies), 0);
        Row(enemies, 0, art.ParrotFlap, ("Green parrot", Strings.EnemyGreenParrot), Strings.InfoGreenParrotLine, EnemyTuning.NormalPoints);
        Row(enemies, 1, art.FastParrotFlap, ("Macaw", Strings.EnemyMacaw), Strings.InfoMacawLine, EnemyTuning.FastPoints);
        Row(enemies, 2, art.BigParrotFlap, ("Big macaw", Strings.EnemyBigMacaw), Strings.InfoBigMacawLine, EnemyTuning.BigPoints);
        Row(enemies, 3, art.ArmoredParrotFlap, ("Armored parrot", Strings.EnemyArmoredParrot), Strings.InfoArmoredParrotLine, EnemyTuning.ArmoredPoints);
        Row(enemies, 4, art.EnemyCannonSpin, ("Enemy cannon", Strings.EnemyCannon), Strings.InfoEnemyCannonLine, EnemyTuning.CannonPoints);

        var pickups = Column(board, ("Pickups", Strings.InfoColumnPickups), 1);
        var eggs = Row(pickups, 0, (Sprite?)null, ("Weapon egg", Strings.InfoWeaponEgg), Strings.InfoWeaponEggLine);
        for (var i = 0; i < 3; i++)
            UiKit.Image(Engine, "Egg" + (i + 1), eggs, new[] { art.CannonBallEgg, art.LaserEgg, art.RayEgg }[i], new Vector2(0, 0.5f),
                new Vector2(40, 56), new Vector2(14 + 30 * i, i % 2 == 0 ? -8 : 8));
        Row(pickups, 1, art.FreezePickup, ("Freeze", Strings.InfoFreeze), Localized.Format(Strings.InfoFreezeLineFormat, Seconds(PickupTuning.FreezeTime)));
        Row(pickups, 2, art.ShieldPickup, ("Shield", Strings.InfoShield), Localized.Format(Strings.InfoShieldLineFormat, Seconds(PlayerTuning.ShieldTime)));
        Row(pickups, 3, art.ExplosionPickup, ("Big bang", Strings.InfoBigBang), Strings.InfoBigBangLine);
        Row(pickups, 4, art.ExtraCannonPickup, ("Extra cannon", Strings.InfoExtraCannon), Strings.InfoExtraCannonLine);
        Row(pickups, 5, art.Star, ("Star", Strings.InfoStar), Strings.InfoStarLine);

        BuildRevivalStrip(board);
        InfoBackButton = BackButton("InfoBack", board, new Vector2(0.5f, 0.935f), () => { });
    }

    private static UIText LineOf(Entity row) => row.FindChild(row.Name[..^"Row".Length] + "Line")!.GetComponent<UIText>()!;

    /// <summary>A column of the board: its heading with a gold rule under it; returns the holder its rows go in.</summary>
    private Entity Column(Entity board, (string Name, string Text) heading, int index)
    {
        var column = UiKit.Element(Engine, heading.Name + "Column", board, new Vector2(0.5f, 0), new Vector2(540, 700),
            new Vector2(index * InfoColumnPitch, 150), new Vector2(0.5f, 0));
        UiKit.Text(Engine, heading.Name + "Heading", column, heading.Text, Theme.BodySize, new Vector2(0.5f, 0), new Vector2(540, 56), new Vector2(0, 28));
        var rule = UiKit.Element(Engine, heading.Name + "Rule", column, new Vector2(0.5f, 0), new Vector2(420, 4), new Vector2(0, 62));
        UiKit.Panel(rule, Theme.Gold.WithAlpha(0.8f), corner: 2).BlocksInput = false;
        return column;
    }

    /// <summary>One line of the board: a picture, a gold name with the points on the right, and one line about it.</summary>
    private Entity Row(Entity column, int index, Sprite? picture, (string Name, string Text) title, string line, int? points = null)
    {
        var name = title.Name;
        var row = UiKit.Element(Engine, name + "Row", column, new Vector2(0.5f, 0), new Vector2(540, InfoRowPitch - 8),
            new Vector2(0, InfoFirstRowY - 150 + index * InfoRowPitch), new Vector2(0.5f, 0));
        if (picture != null)
            UiKit.Image(Engine, name + "Picture", row, picture, new Vector2(0, 0.5f), new Vector2(84, 76), new Vector2(46, 0));
        UiKit.Text(Engine, name + "Name", row, title.Text, Theme.SmallSize, new Vector2(0, 0.5f), new Vector2(420, 40), new Vector2(320, -20),
            Theme.Gold, TextAlign.Left);
        if (points is { } p)
            UiKit.Text(Engine, name + "Points", row, "+" + p.ToString(CultureInfo.InvariantCulture), Theme.SmallSize, new Vector2(0, 0.5f),
                new Vector2(100, 40), new Vector2(480, -20), Theme.Gold, TextAlign.Right);
        UiKit.Text(Engine, name + "Line", row, line, Theme.SmallSize, new Vector2(0, 0.5f), new Vector2(420, 40), new Vector2(320, 20),
            Theme.Cream, TextAlign.Left);
        return row;
    }

    /// <summary>A line whose picture moves: the clip plays on it (a parrot flapping, the star turning).</summary>
    private Entity Row(Entity column, int index, AnimationClip picture, (string Name, string Text) title, string line, int? points = null)
    {
        var row = Row(column, index, picture.Frames[0], title, line, points);
        row.FindChild(title.Name + "Picture")!.AddComponent<UIFlipbook>(f => f.clip = picture);
        return row;
    }

    private void BuildRevivalStrip(Entity board)
    {
        var strip = UiKit.Element(Engine, "RevivalStrip", board, new Vector2(0.5f, 0), new Vector2(1560, 84), new Vector2(0, 820));
        UiKit.Panel(strip, Theme.Ink.WithAlpha(0.7f), Theme.Gold.WithAlpha(0.6f), 3, 42).BlocksInput = false;
        var text = Localized.Format(Strings.InfoRevivalFormat, RunEndTuning.RevivalPrice);
        // The line and its star centred together by the line's estimated width, the star right after the price. The
        // line ends at the star and may take the strip's room to its left: drawn larger, or wider than estimated, it
        // grows away from the star, never over it.
        const float star = 52, gap = 14, stripRoom = 1560 - 2 * 40;
        var width = Math.Min(MenuScreens.TextWidth(text, Theme.SmallSize), stripRoom - gap - star);
        var left = -(width + gap + star) / 2;
        var end = left + width;
        UiKit.Text(Engine, "RevivalText", strip, text, Theme.SmallSize, new Vector2(0.5f, 0.5f), new Vector2(end + stripRoom / 2, 60),
            new Vector2((end - stripRoom / 2) / 2, 0), align: TextAlign.Right);
        UiKit.Image(Engine, "RevivalStar", strip, Content.Art.StarIcon, new Vector2(0.5f, 0.5f), new Vector2(star, star),
            new Vector2(end + gap + star / 2, 0));
    }

    private static string Seconds(float seconds) => Localized.Format(Strings.InfoSecondsFormat, seconds.ToString("0.#", CultureInfo.InvariantCulture));
}
