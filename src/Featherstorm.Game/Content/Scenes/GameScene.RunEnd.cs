using System.Globalization;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The end of a run: the craft's death, the respawn-offer panel (watch a video, pay stars, or decline) and the
/// lose menu. Both panels are modal and start hidden; their buttons take the keyboard focus (arrows or Tab,
/// then Enter; D-pad and A on a gamepad), and each panel gives its first button the focus when it opens. Back
/// (Escape or B) declines the offer, and leaves the lose menu for the main menu.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>The two ways out of the lose menu; the scene flow binds them to its own operations.</summary>
    public sealed record LoseButtons(UIButton PlayAgain, UIButton MainMenu);

    /// <summary>The three choices of the respawn-offer panel.</summary>
    public sealed record OfferButtons(UIButton Video, UIButton Buy, UIButton Decline);

    public PlayerDeath PlayerDeath { get; private set; } = null!;

    /// <summary>The respawn-offer panel shown at the first death of a run.</summary>
    public Entity RespawnOffer { get; private set; } = null!;
    public OfferButtons RespawnOfferButtons { get; private set; } = null!;
    public AdsMenu AdsMenu { get; private set; } = null!;
    public BuyRespawn BuyRespawn { get; private set; } = null!;

    public LoseMenu LoseMenu { get; private set; } = null!;
    public LoseButtons LoseMenuButtons { get; private set; } = null!;

    /// <summary>Shakes and slows the game at the craft's death.</summary>
    public DeathBeat DeathBeat { get; private set; } = null!;

    /// <summary>The lose menu's card (the replay part puts "Watch this run" under it).</summary>
    public Entity LoseCard => loseCard;

    private Entity offerCard = null!, loseCard = null!;
    private CountUp scoreCounter = null!;

    private partial void BuildRunEnd()
    {
        BuildLoseMenu();
        BuildRespawnOffer();
    }

    private partial void WireRunEnd()
    {
        PlayerStats.adsMenu = RespawnOffer;
        PlayerDeath = Player.AddComponent<PlayerDeath>(d =>
        {
            d.ps = PlayerStats;
            d.loseMenu = LoseMenu;
            d.adMenu = RespawnOffer;
            d.deathVFX = Content.CraftDeathEffect;
            d.deathSFX = Content.Sounds.CraftHit;
            d.explodeSFX = Content.Sounds.CraftExplode;
            d.moveText = MoveHint;
        });
        DeathBeat = Player.AddComponent<DeathBeat>(b =>
        {
            b.craft = PlayerMovement;
            b.shake = CameraShake;
            b.shakeSeconds = RunEndTuning.DeathShakeSeconds;
            b.shakeMagnitude = RunEndTuning.DeathShakeMagnitude;
            b.slowScale = RunEndTuning.DeathSlowScale;
            b.slowSeconds = RunEndTuning.DeathSlowSeconds;
            b.recoverSeconds = RunEndTuning.DeathRecoverSeconds;
        });
        Entrance(RespawnOffer, offerCard, RespawnOfferButtons.Video, RespawnOfferButtons.Buy, RespawnOfferButtons.Decline);
        scoreCounter.entrance = Entrance(LoseMenu.Entity, loseCard, LoseMenuButtons.PlayAgain, LoseMenuButtons.MainMenu);
    }

    private ScreenEntrance Entrance(Entity screen, Entity card, params UIButton[] buttons) =>
        screen.AddComponent<ScreenEntrance>(e =>
        {
            e.card = card.GetComponent<UIRect>();
            e.shade = screen.GetComponent<UIPanel>();
            e.buttons = buttons;
            e.death = PlayerDeath;
            e.delay = RunEndTuning.EntranceDelay;
            e.slideSeconds = RunEndTuning.EntranceSlideSeconds;
        });

    private void BuildRespawnOffer()
    {
        RespawnOffer = ModalScreen("RespawnOffer", RunEndTuning.OfferOrder);
        var card = offerCard = Card("OfferCard", RespawnOffer, new Vector2(900, 700));
        UiKit.Text(Engine, "OfferTitle", card, Strings.OfferTitle, Theme.HeadingSize, new Vector2(0.5f, 0.12f), new Vector2(820, 90), color: Theme.Gold);
        UiKit.Text(Engine, "OfferLine", card, Strings.OfferLine, Theme.SmallSize, new Vector2(0.5f, 0.23f), new Vector2(820, 50));

        // Bound to the video manager's ShowRewardedAd by the ads part.
        var video = UiKit.Button(Engine, "WatchVideo", card, Strings.OfferWatchVideo, () => { }, new Vector2(0.5f, 0.4f), new Vector2(660, 110),
            fill: Theme.Leaf, border: Theme.LeafDark);
        var price = RunEndTuning.RevivalPrice.ToString(CultureInfo.InvariantCulture);
        var buy = UiKit.Button(Engine, "BuyRevival", card, "", () => { }, new Vector2(0.5f, 0.59f), new Vector2(660, 110));
        // Ending a little short of the star, whatever size the text is drawn at.
        var buyLabel = UiKit.Text(Engine, "BuyRevivalLabel", buy.Entity, Localized.Format(Strings.OfferReviveForFormat, price), Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(410, 110),
            new Vector2(-109, 0), Theme.Ink, TextAlign.Right);
        buyLabel.Shadow = false;
        StarIcon("BuyRevivalStar", buy.Entity, new Vector2(0.5f, 0.5f), new Vector2(150, 0));

        var balanceRow = new Vector2(0.5f, 0.72f);
        UiKit.Text(Engine, "OfferBalanceLabel", card, Strings.OfferYouHave, Theme.SmallSize, balanceRow, new Vector2(300, 50),
            new Vector2(-130, 0), Theme.Cream.WithAlpha(0.8f), TextAlign.Right);
        StarIcon("OfferBalanceStar", card, balanceRow, new Vector2(50, 0), 0.75f);
        var balance = UiKit.Text(Engine, "OfferBalance", card, "0", Theme.SmallSize, balanceRow, new Vector2(120, 50),
            new Vector2(145, 0), align: TextAlign.Left);
        // The saved total, live: the same counter the HUD shows, so the price can be weighed against it.
        card.AddComponent<Currency>(c => c.starsText = balance);

        // Back (Escape, or B on a gamepad) declines, as the button does.
        var decline = UiKit.Button(Engine, "Decline", card, Strings.OfferNoThanks, () => { }, new Vector2(0.5f, 0.87f), new Vector2(420, 90),
            fill: Theme.Cream, border: Theme.PanelBorder, fontSize: Theme.SmallSize, hotkeys: [Key.Escape, Key.GamepadB]);

        AdsMenu = RespawnOffer.AddComponent<AdsMenu>(m =>
        {
            m.loseMenu = LoseMenu;
            m.selectSound = Content.Sounds.UiClick;
        });
        BuyRespawn = RespawnOffer.AddComponent<BuyRespawn>(b =>
        {
            b.price = RunEndTuning.RevivalPrice;
            b.successSFX = Content.Sounds.Success;
            b.failSFX = Content.Sounds.Fail;
        });
        buy.OnClick = BuyRespawn.buy;
        var note = UiKit.Text(Engine, "BuyRevivalNote", card, "", Theme.SmallSize, new Vector2(0.5f, 0.785f), new Vector2(660, 40),
            color: Theme.Gold);
        card.AddComponent<PriceTag>(t =>
        {
            t.button = buy;
            t.price = () => BuyRespawn.price;
            t.note = note;
            t.priceLabel = buyLabel;
        });
        card.AddComponent<VideoButtonLook>(l =>
        {
            l.button = video;
            l.caption = video.Entity.GetComponentInChildren<UIText>();
        });
        decline.OnClick = AdsMenu.showLoseMenu;
        RespawnOfferButtons = new OfferButtons(video, buy, decline);
        GiveStartingFocus(RespawnOffer, video, buy, decline);
    }

    private void BuildLoseMenu()
    {
        var menu = ModalScreen("LoseMenu", RunEndTuning.LoseMenuOrder);
        var card = loseCard = Card("LoseCard", menu, new Vector2(1000, 760));
        UiKit.Text(Engine, "LoseTitle", card, Strings.LoseTitle, Theme.HeadingSize, new Vector2(0.5f, 0.11f), new Vector2(900, 90), color: Theme.Gold);
        var marker = UiKit.Element(Engine, "NewHighscore", card, new Vector2(0.5f, 0.22f), new Vector2(900, 70));
        UiKit.Text(Engine, "NewHighscoreText", marker, Strings.LoseNewHighscore, Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(440, 70),
            color: Theme.Gold);
        UiKit.Image(Engine, "NewHighscoreMedalLeft", marker, Content.Art.NewHighscoreIcon, new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(-270, 0));
        UiKit.Image(Engine, "NewHighscoreMedalRight", marker, Content.Art.NewHighscoreIcon, new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(270, 0));
        marker.SetActive(false);
        var assisted = UiKit.Text(Engine, "AssistedRunText", card, "", Theme.BodySize, new Vector2(0.5f, 0.22f), new Vector2(940, 70),
            color: Theme.Cream);
        assisted.Entity.SetActive(false);

        var score = Row(card, "Score", Strings.LoseScore, 0.36f);
        var best = Row(card, "Highscore", Strings.LoseHighscore, 0.5f);
        var stars = Row(card, "Stars", Strings.LoseStarsThisRun, 0.64f);
        StarIcon("StarsRowIcon", card, new Vector2(0.5f, 0.64f), new Vector2(400, 0), 0.75f);

        var playAgain = UiKit.Button(Engine, "PlayAgain", card, Strings.LosePlayAgain, () => Engine.LoadScene(SceneIndex.Game),
            new Vector2(0.5f, 0.86f), new Vector2(400, 110), new Vector2(-220, 0));
        // Back (Escape, or B on a gamepad) goes to the main menu, as the button does.
        var mainMenu = UiKit.Button(Engine, "MainMenu", card, Strings.LoseMainMenu, () => Engine.LoadScene(SceneIndex.MainMenu),
            new Vector2(0.5f, 0.86f), new Vector2(400, 110), new Vector2(220, 0), Theme.Cream, Theme.PanelBorder, hotkeys: [Key.Escape, Key.GamepadB]);

        var counter = UiKit.Text(Engine, "ScoreCounter", card, "0", Theme.BodySize, new Vector2(0.5f, 0.36f), new Vector2(300, 60),
            new Vector2(190, 0), Theme.Gold, TextAlign.Right);
        counter.Entity.SetActive(false);
        scoreCounter = card.AddComponent<CountUp>(c =>
        {
            c.label = score;
            c.counter = counter;
            c.seconds = RunEndTuning.ScoreCountSeconds;
            c.tick = Content.Sounds.UiClick;
        });

        LoseMenu = menu.AddComponent<LoseMenu>(l =>
        {
            l.scoreText = score;
            l.highscoreText = best;
            l.starsText = stars;
            l.newScoreText = marker;
            l.assistedText = assisted;
        });
        LoseMenuButtons = new LoseButtons(playAgain, mainMenu);
        GiveStartingFocus(menu, playAgain, mainMenu);
    }

    /// <summary>The screen's first button takes the focus a moment after it opens, so A or Enter presses it without a search.</summary>
    private static void GiveStartingFocus(Entity screen, params UIButton[] buttons) =>
        screen.AddComponent<StartingFocus>(f =>
        {
            f.buttons = buttons;
            f.delay = MenuTuning.EndScreenFocusDelay;
        });

    /// <summary>A hidden full-view screen above the HUD: a modal shade that dims the game and keeps the keyboard.</summary>
    private Entity ModalScreen(string name, int order)
    {
        var screen = UiKit.Canvas(Engine, name, order);
        UiKit.Panel(screen, Theme.Shade, corner: 0, modal: true);
        screen.SetActive(false);
        return screen;
    }

    private Entity Card(string name, Entity screen, Vector2 size)
    {
        var card = UiKit.Element(Engine, name, screen, new Vector2(0.5f, 0.5f), size);
        UiKit.Panel(card, Theme.PanelFill, Theme.PanelBorder);
        return card;
    }

    /// <summary>A caption on the left half of the card and its number on the right; returns the number's label.</summary>
    private UIText Row(Entity card, string name, string caption, float y)
    {
        UiKit.Text(Engine, name + "Caption", card, caption, Theme.BodySize, new Vector2(0.5f, y), new Vector2(420, 60),
            new Vector2(-200, 0), Theme.Cream.WithAlpha(0.85f), TextAlign.Left);
        return UiKit.Text(Engine, name + "Value", card, "0", Theme.BodySize, new Vector2(0.5f, y), new Vector2(300, 60),
            new Vector2(190, 0), Theme.Cream, TextAlign.Right);
    }

    /// <summary>A star beside a number (the pixel font has no star glyph).</summary>
    private void StarIcon(string name, Entity parent, Vector2 anchor, Vector2 offset, float scale = 1f) =>
        UiKit.Image(Engine, name, parent, Content.Art.StarIcon, anchor, new Vector2(64, 64) * scale, offset);
}
