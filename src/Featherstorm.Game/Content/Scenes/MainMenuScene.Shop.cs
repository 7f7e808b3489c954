using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The hangar (skin shop). The screen is see-through: the craft on show hovers in the menu's own sky inside a
/// frame, big, with arrows either side to browse. Under it either the Buy button with the price (a skin not yet
/// owned) or "Equipped" and Play (an owned skin, which browsing has just chosen). Left and right (keys or D-pad)
/// browse; Back, Escape or B return to the main menu; the star balance stays in view.
/// </summary>
public sealed partial class MainMenuScene
{
    /// <summary>The shop screen (modal, hidden at start).</summary>
    public Entity ShopPanel { get; private set; } = null!;

    public Skins Skins { get; private set; } = null!;
    public ShopEntrance ShopEntrance { get; private set; } = null!;

    /// <summary>The craft on show: its sprite renderer wears the browsed skin.</summary>
    public Entity ShopPreview { get; private set; } = null!;

    /// <summary>Shown while the browsed skin is not owned / is owned.</summary>
    public Entity BuyUI { get; private set; } = null!;
    public Entity PlayUI { get; private set; } = null!;

    public UIButton ShopLeftButton { get; private set; } = null!;
    public UIButton ShopRightButton { get; private set; } = null!;
    public UIButton BuyButton { get; private set; } = null!;
    public UIButton ShopPlayButton { get; private set; } = null!;
    public UIButton ShopBackButton { get; private set; } = null!;

    /// <summary>Above the near clouds (60): the craft on show is never hidden.</summary>
    private const int PreviewSortingOrder = 200;

    private partial void BuildShop()
    {
        var art = Content.Art;
        ShopPanel = UiKit.Canvas(Engine, "ShopPanel", MenuTuning.ShopOrder);
        // Clear but modal: the sky shows through, while the keyboard and the pointer stay in the shop.
        UiKit.Panel(ShopPanel, Color.Clear, corner: 0, modal: true);

        var header = UiKit.Element(Engine, "ShopHeader", ShopPanel, new Vector2(0.5f, 0), new Vector2(560, 116), new Vector2(0, 100));
        UiKit.Panel(header, Theme.PanelFill, Theme.PanelBorder).BlocksInput = false;
        // No wider than the gap to the icon on both sides allows: larger text must not run into the icon.
        UiKit.Text(Engine, "ShopTitle", header, Strings.ShopTitle, Theme.HeadingSize, new Vector2(0.5f, 0.5f), new Vector2(330, 100), new Vector2(40, 0),
            Theme.Gold);
        UiKit.Image(Engine, "ShopTitleIcon", header, art.ShopIcon, new Vector2(0.5f, 0.5f), new Vector2(72, 72), new Vector2(-170, 0));
        MenuScreens.StarTotal(Engine, Content, ShopPanel, Vector2.Zero, new Vector2(40, 40), Vector2.Zero);

        var window = UiKit.Element(Engine, "ShopWindow", ShopPanel, new Vector2(0.5f, 0.47f), new Vector2(1000, 480));
        UiKit.Panel(window, Theme.Ink.WithAlpha(0.12f), Theme.PanelBorder, 6).BlocksInput = false;
        ShopPreview = MenuScreens.ShowCraft(Engine, Content, "ShopPreview", window, ShopTuning.PreviewScale, PreviewSortingOrder);
        ShopPreview.AddComponent<Bobbing>(b =>
        {
            b.height = ShopTuning.PreviewHover;
            b.period = ShopTuning.PreviewHoverPeriod;
        });
        var plate = UiKit.Element(Engine, "SkinNamePlate", window, new Vector2(0.5f, 1), new Vector2(420, 70), new Vector2(0, -50));
        UiKit.Panel(plate, Theme.PanelFill, Theme.PanelBorder, 4, 35).BlocksInput = false;
        var caption = UiKit.Text(Engine, "SkinName", plate, SkinCaption.SkinNames[0], Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(420, 70));

        // Browsing answers the arrow keys, A and D, and the D-pad's left and right. The arrows take no focus, so
        // left and right always browse, and the focus moves up and down between the action and Back.
        ShopLeftButton = MenuScreens.RoundButton(Engine, "ShopLeft", ShopPanel, art.ArrowLeftIcon, () => { }, new Vector2(0.5f, 0.47f), 150,
            new Vector2(-640, 0), fill: Theme.Gold, border: Theme.GoldDark, hotkeys: [Key.Left, Key.A, Key.GamepadLeft]);
        ShopRightButton = MenuScreens.RoundButton(Engine, "ShopRight", ShopPanel, art.ArrowRightIcon, () => { }, new Vector2(0.5f, 0.47f), 150,
            new Vector2(640, 0), fill: Theme.Gold, border: Theme.GoldDark, hotkeys: [Key.Right, Key.D, Key.GamepadRight]);
        ShopLeftButton.Focusable = false;
        ShopRightButton.Focusable = false;

        // Each is a layer over the whole screen, so its parts can sit where they read best.
        var action = new Vector2(0.5f, 0.8f);
        BuyUI = UiKit.Fill(Engine, "BuyUI", ShopPanel);
        BuyButton = UiKit.Button(Engine, "BuyButton", BuyUI, "", () => { }, action, new Vector2(520, 124), fill: Theme.Leaf, border: Theme.LeafDark);
        var buyCaption = UiKit.Text(Engine, "BuyLabel", BuyButton.Entity, Strings.ShopBuyFor, Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(220, 80),
            new Vector2(-120, 0), Theme.Ink, TextAlign.Right);
        buyCaption.Shadow = false;
        UiKit.Image(Engine, "BuyStar", BuyButton.Entity, art.StarIcon, new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(44, 0));
        var price = UiKit.Text(Engine, "BuyPrice", BuyButton.Entity, "0", Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(140, 80),
            new Vector2(156, 0), Theme.Ink, TextAlign.Left);
        price.Shadow = false;
        BuyUI.SetActive(false);

        // The shop opens on the chosen skin, which is owned: Play and the "Equipped" badge show first.
        PlayUI = UiKit.Fill(Engine, "PlayUI", ShopPanel);
        var equipped = UiKit.Element(Engine, "Equipped", PlayUI, new Vector2(0.5f, 0.47f), new Vector2(270, 70), new Vector2(330, -185));
        UiKit.Panel(equipped, Theme.PanelFill, Theme.Leaf, 5, 35).BlocksInput = false;
        UiKit.Text(Engine, "EquippedText", equipped, Strings.ShopEquipped, Theme.SmallSize, new Vector2(0.5f, 0.5f), UiKit.LabelRoom(new Vector2(270, 70)),
            color: Theme.Leaf);
        ShopPlayButton = MenuScreens.IconButton(Engine, "ShopPlay", PlayUI, Strings.MainMenuPlay, art.PlayIcon, () => { }, action, new Vector2(420, 124),
            fontSize: 50, iconSize: 60);
        // Play comes where Buy was: the second click of a double click on Buy must not start a run.
        ShopPlayButton.GuardSeconds = MenuTuning.SwapGuardSeconds;

        ShopBackButton = BackButton("ShopBack", ShopPanel, new Vector2(0.5f, 0.935f), () => { });

        Skins = ShopPanel.AddComponent<Skins>(s =>
        {
            s.player = ShopPreview;
            s.skins = [.. art.CraftSkins];
            s.skinPrices = [.. ShopTuning.SkinPrices];
            s.buyUI = BuyUI;
            s.playUI = PlayUI;
            s.priceText = price;
            s.selectSound = Content.Sounds.UiClick;
            s.failSound = Content.Sounds.Fail;
            s.buySound = Content.Sounds.Success;
        });
        ShopPanel.AddComponent<SkinCaption>(c =>
        {
            c.shop = Skins;
            c.names = SkinCaption.SkinNames;
            c.label = caption;
        });
        ShopEntrance = ShopPanel.AddComponent<ShopEntrance>(e =>
        {
            e.shopCanvas = ShopPanel;
            e.mainMenuCanvas = MainMenuPanel;
            e.panels = MainMenuPanels;
            e.selectSound = Content.Sounds.UiClick;
        });
        ShopLeftButton.OnClick = Skins.leftMouseButton;
        ShopRightButton.OnClick = Skins.rightMouseButton;
        BuyButton.OnClick = Skins.buy;
        // Over the pale sky: on a dark plate of its own, at body size.
        var note = UiKit.Text(Engine, "BuyNote", ShopPanel, "", Theme.BodySize, action, new Vector2(640, 60), new Vector2(0, -97), Theme.Gold);
        UiKit.Panel(note.Entity, Theme.PanelFill, Theme.PanelBorder, 4, 30).BlocksInput = false;
        ShopPanel.AddComponent<PriceTag>(t =>
        {
            t.button = BuyButton;
            t.price = () => Skins.skinPrices[Skins.getCurrentSkinIndex()];
            t.note = note;
            t.priceLabel = price;
            // Not by the red price on green alone: the words say it too.
            t.caption = buyCaption;
            t.shortCaption = Strings.ShopNeed;
            t.boughtText = Strings.ShopBoughtNote;
            t.celebration = Content.NewHighscoreEffect;
            t.celebrateAt = ShopPreview;
        });
        ShopPlayButton.OnClick = SceneChanger.gameScene;
        ShopBackButton.OnClick = ShopEntrance.closeShop;
        ShopPanel.SetActive(false);
    }

    private partial void WireShop()
    {
        ShopButton.OnClick = ShopEntrance.openShop;
        ScreenFocus.screens = [ShopPanel, ShopPanel, .. ScreenFocus.screens];
        ScreenFocus.firstButtons = [ShopPlayButton, BuyButton, .. ScreenFocus.firstButtons];
    }
}
