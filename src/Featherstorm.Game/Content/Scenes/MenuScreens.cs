using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// Builders the menu screens of both scenes share: the transition curtain, modal screens and their boards,
/// yes-or-no questions, buttons with an icon, the star balance, the game's title and the craft shown off in the menus.
/// </summary>
internal static class MenuScreens
{
    /// <summary>
    /// The curtain between scenes: a modal ink shade (nothing can be pressed while it falls) and a flock of
    /// feathers. Leaving, it darkens over <see cref="SceneChanger.TransitionSeconds"/> with a whoosh; arriving
    /// (<paramref name="reveal"/>) it starts dark and clears, and passes input through.
    /// </summary>
    public static Entity Curtain(Engine engine, GameContent content, string name, bool reveal)
    {
        var root = UiKit.Canvas(engine, name, MenuTuning.TransitionOrder);
        var shade = UiKit.Panel(root, Theme.Ink.WithAlpha(reveal ? 1f : 0f), corner: 0, modal: !reveal);
        shade.BlocksInput = !reveal;
        var feathers = new List<UIRect>();
        var travel = new List<float>();
        if (!reveal)
        {
            // Spread evenly down the view with a fixed scatter (the golden-ratio sequence), so the flock arrives as
            // a ragged diagonal rather than a wall, looks the same every time, and takes nothing from the game's
            // random numbers.
            var art = content.MenuArt.Feathers;
            for (var i = 0; i < MenuTuning.FeatherCount; i++)
            {
                var scatter = (i * 0.618034f) % 1f;
                var sprite = art[i % art.Count];
                var scale = 5f + 4f * scatter;
                var y = (i + 0.5f) / MenuTuning.FeatherCount;
                var start = new Vector2(60 + 700f * ((i * 0.381966f + 0.5f) % 1f), 0);
                var image = UiKit.Image(engine, "Feather" + (i + 1), root, sprite, new Vector2(1, y),
                    new Vector2(sprite.Width, sprite.Height) * scale, start);
                feathers.Add(image.Entity.GetComponent<UIRect>()!);
                var share = MenuTuning.FeatherTravelMin + (MenuTuning.FeatherTravelMax - MenuTuning.FeatherTravelMin) * scatter;
                travel.Add(UISystem.ReferenceWidth * share + start.X);
            }
        }
        root.AddComponent<TransitionOverlay>(t =>
        {
            t.shade = shade;
            t.reveal = reveal;
            t.seconds = reveal ? MenuTuning.RevealSeconds : SceneChanger.TransitionSeconds;
            t.feathers = [.. feathers];
            t.travel = [.. travel];
            t.sound = reveal ? null : content.Sounds.Whoosh;
            t.volume = MenuTuning.WhooshVolume;
        });
        root.SetActive(reveal);
        return root;
    }

    /// <summary>A hidden full-view screen: a modal shade that keeps the keyboard and the pointer inside it.</summary>
    public static Entity ModalScreen(Engine engine, string name, int order, Color shade)
    {
        var screen = UiKit.Canvas(engine, name, order);
        UiKit.Panel(screen, shade, corner: 0, modal: true);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// A yes-or-no question over everything: a title, a line, the confirming button (<paramref name="yes"/>) and the
    /// one that backs out (<paramref name="no"/>, also Escape or B). Builds the panel and its <see cref="ConfirmPrompt"/>.
    /// </summary>
    public static (ConfirmPrompt Prompt, UIButton Yes, UIButton No) Question(Engine engine, GameContent content, string name, string title,
        string line, string yes, Color yesFill, Color yesBorder, string no, bool focusNo = false)
    {
        var panel = MenuScreens.ModalScreen(engine, name + "Question", MenuTuning.PromptOrder, Theme.Shade);
        var card = MenuScreens.Board(engine, name + "Card", panel, new Vector2(1100, 440));
        card.GetComponent<UIPanel>()!.Background = Theme.PanelFill.WithAlpha(1f);
        UiKit.Text(engine, name + "Title", card, title, Theme.HeadingSize, new Vector2(0.5f, 0.22f), new Vector2(1040, 90), color: Theme.Gold);
        if (line.Length > 0)
            UiKit.Text(engine, name + "Line", card, line, Theme.SmallSize, new Vector2(0.5f, 0.45f), new Vector2(1040, 100));
        var yesButton = UiKit.Button(engine, name + "Yes", card, yes, () => { }, new Vector2(0.5f, 0.74f), new Vector2(360, 104),
            new Vector2(-210, 0), yesFill, yesBorder);
        var noButton = UiKit.Button(engine, name + "No", card, no, () => { }, new Vector2(0.5f, 0.74f), new Vector2(360, 104),
            new Vector2(210, 0), Theme.Cream, Theme.PanelBorder, hotkeys: [Key.Escape, Key.GamepadB]);
        var prompt = engine.CreateEntity(name + "Prompt").AddComponent<ConfirmPrompt>(p =>
        {
            p.panel = panel;
            p.focusOnOpen = focusNo ? noButton : yesButton;
            p.selectSound = content.Sounds.UiClick;
        });
        yesButton.OnClick = prompt.confirm;
        noButton.OnClick = prompt.cancel;
        panel.SetActive(false);
        return (prompt, yesButton, noButton);
    }

    /// <summary>A bordered board in the middle of a screen.</summary>
    public static Entity Board(Engine engine, string name, Entity screen, Vector2 size, Vector2 offset = default)
    {
        var board = UiKit.Element(engine, name, screen, new Vector2(0.5f, 0.5f), size, offset);
        UiKit.Panel(board, Theme.PanelFill, Theme.PanelBorder);
        return board;
    }

    /// <summary>A button with an icon left of its label; both sit centred together.</summary>
    public static UIButton IconButton(Engine engine, string name, Entity parent, string label, Sprite icon, Action onClick,
        Vector2 anchor, Vector2 size, Vector2 offset = default, Color? fill = null, Color? border = null,
        float fontSize = Theme.BodySize, float iconSize = 64, params Key[] hotkeys)
    {
        var button = UiKit.Button(engine, name, parent, "", onClick, anchor, size, offset, fill, border, fontSize, hotkeys);
        var labelWidth = TextWidth(label, fontSize);
        var gap = label.Length > 0 ? 22f : 0f;
        var left = -(iconSize + gap + labelWidth) / 2;
        UiKit.Image(engine, name + "Icon", button.Entity, icon, new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize),
            new Vector2(left + iconSize / 2, 0));
        if (label.Length > 0)
        {
            // From the icon to the button's edge, left-aligned: drawn larger, the label grows away from the icon.
            var start = left + iconSize + gap;
            var end = size.X / 2 - 16;
            var text = UiKit.Text(engine, name + "Label", button.Entity, label, fontSize, new Vector2(0.5f, 0.5f),
                new Vector2(end - start, size.Y), new Vector2((start + end) / 2, 0), Theme.Ink, TextAlign.Left);
            text.Shadow = false;
        }
        return button;
    }

    /// <summary>
    /// About how wide the pixel font draws a text, to place an icon beside it (the scene is built before any
    /// font exists, so it cannot be measured): East Asian wide letters (Chinese, Japanese, Korean and the
    /// full-width forms, drawn from the system font) take about the whole size, capitals and digits about 0.66,
    /// small letters 0.55 (the thin ones and stops 0.33), blanks 0.45.
    /// </summary>
    public static float TextWidth(string text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text)
            width += IsWide(c) ? 1f : char.IsUpper(c) || char.IsDigit(c) ? 0.66f : c == ' ' ? 0.45f : IsNarrow(c) ? 0.33f : 0.55f;
        return width * fontSize;
    }

    /// <summary>The pixel font's thin small letters and stops.</summary>
    private static bool IsNarrow(char c) => c is 'i' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' or '|';

    /// <summary>
    /// Whether a letter is East Asian wide: Hangul Jamo, the CJK punctuation, kana and ideograph blocks
    /// (U+2E80–U+9FFF), Hangul syllables, the compatibility ideographs, and the full-width forms.
    /// </summary>
    public static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\u9FFF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60')
            or (>= '\uFFE0' and <= '\uFFE6');

    /// <summary>
    /// A screen's heading with its icon on the left, the pair centred on the board by the title's estimated width.
    /// The title is left-aligned from the icon to the edge of <paramref name="room"/>: drawn larger, it grows away
    /// from the icon, and a longer translation has the whole room before it must shrink.
    /// </summary>
    public static void IconTitle(Engine engine, string name, Entity board, string title, Sprite icon, float y, float room = 900)
    {
        const float iconSize = 72, gap = 24, height = 90;
        var titleWidth = Math.Min(TextWidth(title, Theme.HeadingSize), room - iconSize - gap);
        var left = -(iconSize + gap + titleWidth) / 2;
        UiKit.Image(engine, name + "Icon", board, icon, new Vector2(0.5f, 0), new Vector2(iconSize, iconSize), new Vector2(left + iconSize / 2, y));
        var start = left + iconSize + gap;
        var end = room / 2;
        UiKit.Text(engine, name, board, title, Theme.HeadingSize, new Vector2(0.5f, 0), new Vector2(end - start, height),
            new Vector2((start + end) / 2, y), Theme.Gold, TextAlign.Left);
    }

    /// <summary>A round icon-only button (arrows, pause): a disc with the icon on top.</summary>
    public static UIButton RoundButton(Engine engine, string name, Entity parent, Sprite icon, Action onClick, Vector2 anchor,
        float size, Vector2 offset = default, Vector2? pivot = null, Color? fill = null, Color? border = null, params Key[] hotkeys)
    {
        var button = UiKit.Button(engine, name, parent, "", onClick, anchor, new Vector2(size, size), offset, fill ?? Theme.PanelFill,
            border ?? Theme.PanelBorder, hotkeys: hotkeys);
        button.Entity.GetComponent<UIPanel>()!.CornerRadius = size / 2;
        if (pivot is { } p) button.Entity.GetComponent<UIRect>()!.Pivot = p;
        UiKit.Image(engine, name + "Icon", button.Entity, icon, new Vector2(0.5f, 0.5f), new Vector2(size, size) * 0.56f);
        return button;
    }

    public const float StarTotalWidth = 270;

    /// <summary>The saved star total in a pill (star icon and number), kept current by a <see cref="Currency"/>.</summary>
    public static Entity StarTotal(Engine engine, GameContent content, Entity parent, Vector2 anchor, Vector2 offset, Vector2 pivot)
    {
        // Room for five digits.
        var pill = UiKit.Element(engine, "StarTotal", parent, anchor, new Vector2(StarTotalWidth, 96), offset, pivot);
        UiKit.Panel(pill, Theme.PanelFill, Theme.PanelBorder, 5, 48).BlocksInput = false;
        UiKit.Image(engine, "StarTotalIcon", pill, content.Art.StarIcon, new Vector2(0, 0.5f), new Vector2(68, 68), new Vector2(62, 0));
        var count = UiKit.Text(engine, "StarTotalCount", pill, "0", 50, new Vector2(0, 0.5f), new Vector2(148, 80), new Vector2(184, 0),
            align: TextAlign.Left);
        pill.AddComponent<Currency>(c => c.starsText = count);
        return pill;
    }

    /// <summary>
    /// A title in the game's poster style: gold letters inside an ink outline (four copies of the text a few
    /// pixels off each way) over a deep drop shadow. The pixel font only draws cleanly at multiples of 10.
    /// </summary>
    public static Entity Title(Engine engine, string name, Entity parent, string text, float fontSize, Vector2 anchor, Vector2 size,
        Color face, float outline, Color? backing = null)
    {
        var holder = UiKit.Element(engine, name, parent, anchor, size);
        // With a ribbon, the letters stay on it however large they are drawn.
        var letters = backing != null ? new Vector2(size.X * 0.88f - 60, size.Y) : size;
        if (backing is { } ribbon)
        {
            // A soft dark ribbon under the letters, so they read over whatever the sky shows behind them (the sun).
            var plate = UiKit.Element(engine, name + "Backing", holder, new Vector2(0.5f, 0.5f), new Vector2(size.X * 0.88f, size.Y * 0.95f), new Vector2(0, outline));
            UiKit.Panel(plate, ribbon, corner: size.Y / 2).BlocksInput = false;
        }
        var shadow = UiKit.Text(engine, name + "Shadow", holder, text, fontSize, new Vector2(0.5f, 0.5f), letters,
            new Vector2(outline * 0.5f, outline * 2.5f), Theme.PlumDark.WithAlpha(0.8f));
        shadow.Shadow = false;
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1) })
            UiKit.Text(engine, name + "Outline", holder, text, fontSize, new Vector2(0.5f, 0.5f), letters,
                new Vector2(dx, dy) * outline, Theme.Ink).Shadow = false;
        UiKit.Text(engine, name + "Face", holder, text, fontSize, new Vector2(0.5f, 0.5f), letters, color: face).Shadow = false;
        return holder;
    }

    /// <summary>
    /// The craft as the menus show it off, at <paramref name="scale"/> times its flying size: the body (a sprite
    /// renderer the shop or <see cref="ShopSettings"/> dresses), the single cannon and the idle exhaust flame.
    /// </summary>
    public static Entity ShowCraft(Engine engine, GameContent content, string name, Entity parent, float scale, int sortingOrder)
    {
        var art = content.Art;
        var body = engine.CreateEntity(name, parent);
        body.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.CraftSkins[0];
            r.Scale = scale;
            r.SortingOrder = sortingOrder;
        });
        var cannon = engine.CreateEntity(name + "Cannon", body);
        cannon.LocalPosition = new Vector3(art.CannonMounts[0][0] * scale, 0);
        cannon.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.CannonBallCannon;
            r.Scale = scale;
            r.SortingOrder = sortingOrder + 1;
        });
        var exhaust = engine.CreateEntity(name + "Exhaust", body);
        exhaust.LocalPosition = new Vector3(art.ExhaustMount * scale, 0);
        var flame = exhaust.AddComponent<SpriteRenderer>(r =>
        {
            r.Scale = scale;
            r.SortingOrder = sortingOrder - 1;
        });
        body.AddComponent<Animator>(a =>
        {
            a.Controller = art.CraftExhaust;
            a.Target = flame;
        });
        return body;
    }
}
