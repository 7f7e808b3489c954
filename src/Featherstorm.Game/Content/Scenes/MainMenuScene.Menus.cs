using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The title screen: the game's name over the living sky with the chosen craft crossing below it, Play, the
/// shop, leaderboard and info buttons (with their hints), the star balance and best score, the sound switch
/// and the version. Also the scene flow (<see cref="SceneChanger"/> and its curtain), the panel switching and
/// the keyboard focus across screens. Every screen but the main one is modal and closes with Escape or B.
/// </summary>
public sealed partial class MainMenuScene
{
    /// <summary>The main menu panel (the title screen's own controls).</summary>
    public Entity MainMenuPanel { get; private set; } = null!;

    public SceneChanger SceneChanger { get; private set; } = null!;
    public MainMenuPanels MainMenuPanels { get; private set; } = null!;
    public AudioManager AudioManager { get; private set; } = null!;
    public ScreenFocus ScreenFocus { get; private set; } = null!;

    /// <summary>The curtain <see cref="SceneChanger.gameScene"/> shows before a run.</summary>
    public Entity SceneTransition { get; private set; } = null!;

    public UIButton PlayButton { get; private set; } = null!;
    public UIButton ShopButton { get; private set; } = null!;
    public UIButton LeaderboardButton { get; private set; } = null!;
    public UIButton InfoButton { get; private set; } = null!;
    public UIButton OptionsButton { get; private set; } = null!;
    public UIButton QuitButton { get; private set; } = null!;

    /// <summary>Plays the best kept run back; shown only when one is kept.</summary>
    public UIButton BestRunButton { get; private set; } = null!;
    public UIButton SoundButton { get; private set; } = null!;

    /// <summary>The options screen (its Progress page included).</summary>
    public OptionsScreen Options { get; private set; } = null!;

    /// <summary>"Quit Featherstorm?", asked by the Quit button and Escape.</summary>
    public ConfirmPrompt QuitPrompt { get; private set; } = null!;
    public UIButton QuitYesButton { get; private set; } = null!;

    /// <summary>The sound button's picture (speaker or muted speaker), which the audio manager switches.</summary>
    public Entity SoundIcon { get; private set; } = null!;
    public UIButton LeaderboardBackButton { get; private set; } = null!;

    /// <summary>The bubble over the Info button (until the board has been opened once).</summary>
    public Entity InfoHint { get; private set; } = null!;

    /// <summary>The bubble over the Leaderboard button (a highscore, but no registered name).</summary>
    public Entity LeaderboardHint { get; private set; } = null!;

    private partial void BuildMenus()
    {
        var flow = Engine.CreateEntity("SceneFlow");
        SceneTransition = MenuScreens.Curtain(Engine, Content, "SceneTransition", reveal: false);
        SceneChanger = flow.AddComponent<SceneChanger>(s =>
        {
            s.sceneTransition1 = SceneTransition;
            s.selectSound = Content.Sounds.UiClick;
        });

        MainMenuPanel = UiKit.Fill(Engine, "MainMenuPanel", Canvas);
        BuildTitle();
        BuildMainButtons();
        BuildCorners();
        BuildInfoBoard();
        BuildStatistics();

        MainMenuPanels = flow.AddComponent<MainMenuPanels>(p =>
        {
            p.mainMenuCanvas = MainMenuPanel;
            p.infoBoardCanvas = InfoBoard;
            p.selectSound = Content.Sounds.UiClick;
            p.leaderboardHelpText = LeaderboardHint;
            p.infoBoardHelpText = InfoHint;
        });
        AudioManager = flow.AddComponent<AudioManager>(a =>
        {
            a.soundImage = Content.Art.SpeakerIcon;
            a.mutedSoundImage = Content.Art.SpeakerMutedIcon;
            a.muteButton = SoundIcon;
        });

        // A reset of progress rebuilds the menu, so every counter, hint and the shop read the fresh state.
        Options = OptionsScreen.Build(Engine, Content, MenuTuning.MenuOptionsOrder, () => Engine.LoadScene(SceneIndex.MainMenu));
        OptionsButton.OnClick = Options.Menu.open;
        var (quit, quitYes, _) = MenuScreens.Question(Engine, Content, "Quit", Strings.QuitTitle, Strings.QuitLine, Strings.QuitConfirm,
            Theme.Berry, Theme.BerryDark, Strings.QuitStay);
        quit.onConfirm = Engine.Window.RequestQuit;
        QuitPrompt = quit;
        QuitYesButton = quitYes;
        QuitButton.OnClick = quit.open;

        PlayButton.OnClick = SceneChanger.gameScene;
        LeaderboardButton.OnClick = MainMenuPanels.switchToLB;
        InfoButton.OnClick = MainMenuPanels.switchToIN;
        InfoBackButton.OnClick = MainMenuPanels.switchToMM;
        SoundButton.OnClick = AudioManager.toggleSound;
    }

    /// <summary>The leaderboard panel exists now: it becomes the third panel and gets its way back.</summary>
    private partial void WireMenus()
    {
        MainMenuPanels.leaderboardCanvas = LeaderboardPanel;
        LeaderboardBackButton = BackButton("LeaderboardBack", LeaderboardBoard, new Vector2(0.5f, 0.935f), MainMenuPanels.switchToMM);

        // Topmost first; the shop joins when it is wired. A keyboard or gamepad player starts on Play. On the
        // register page the focus sits on Register, which is what Enter in the name field does too.
        ScreenFocus = Engine.CreateEntity("ScreenFocus").AddComponent<ScreenFocus>(f =>
        {
            f.screens = [Options.Screen, LeaderboardPanel, LeaderboardPanel, InfoBoard, StatisticsScreen, MainMenuPanel];
            f.firstButtons = [Options.Tabs[0], RegisterButton, LeaderboardBackButton, InfoBackButton, StatisticsBackButton, PlayButton];
        });
        Engine.UI.SetFocus(PlayButton);
        Options.ReopenAfterLanguageChange(OptionsButton);
    }

    private void BuildTitle()
    {
        var title = MenuScreens.Title(Engine, "Title", MainMenuPanel, "FEATHERSTORM", 160, new Vector2(0.5f, 0.215f), new Vector2(1760, 200),
            Theme.Gold, 7, MenuTuning.TitleBacking);
        title.AddComponent<Bobbing>(b =>
        {
            b.height = MenuTuning.TitleBob;
            b.period = MenuTuning.TitleBobPeriod;
        });
        // On a plate of its own: cream letters alone vanish into the white clouds, and the craft flies across here.
        var tagline = Strings.MainMenuTagline;
        var taglinePlate = UiKit.Element(Engine, "TaglinePlate", MainMenuPanel, new Vector2(0.5f, 0.34f),
            new Vector2(MenuScreens.TextWidth(tagline, Theme.BodySize) + 90, 72));
        UiKit.Panel(taglinePlate, Theme.PanelFill, Theme.PanelBorder, 4, 36).BlocksInput = false;
        UiKit.Text(Engine, "Tagline", taglinePlate, tagline, Theme.BodySize, new Vector2(0.5f, 0.5f),
            new Vector2(MenuScreens.TextWidth(tagline, Theme.BodySize) + 50, 60), color: Theme.Cream);

        // Under the UI, so the title and buttons stay on top; it wears the chosen skin.
        var craft = MenuScreens.ShowCraft(Engine, Content, "FlybyCraft", MainMenuPanel, MenuTuning.FlybyScale, SortingOrders.Player);
        craft.LocalPosition = new Vector3(MenuTuning.FlybyFromX, MenuTuning.FlybyHeight, 0);
        craft.AddComponent<MenuFlyby>(f =>
        {
            f.speed = MenuTuning.FlybySpeed;
            f.fromX = MenuTuning.FlybyFromX;
            f.toX = MenuTuning.FlybyToX;
            f.height = MenuTuning.FlybyHeight;
            f.waveHeight = MenuTuning.FlybyWave;
            f.wavePeriod = MenuTuning.FlybyWavePeriod;
            f.pause = MenuTuning.FlybyPause;
        });
        craft.AddComponent<ShopSettings>(s =>
        {
            s.player = craft;
            s.skins = [.. Content.Art.CraftSkins];
        });
    }

    private void BuildMainButtons()
    {
        var art = Content.Art;
        // Play is made first, so it is also where the focus starts for arrow keys and the D-pad.
        PlayButton = MenuScreens.IconButton(Engine, "PlayButton", MainMenuPanel, Strings.MainMenuPlay, art.PlayIcon, () => { },
            new Vector2(0.5f, 0.57f), new Vector2(540, 150), fontSize: 70, iconSize: 84);

        // Wide enough that "Leaderboard" and its trophy keep a clear margin inside the button; low enough that a
        // floating hint bubble clears Play's focus ring.
        var row = new Vector2(0.5f, 0.81f);
        var size = new Vector2(400, 110);
        const float pitch = 424;
        ShopButton = MenuScreens.IconButton(Engine, "ShopButton", MainMenuPanel, Strings.MainMenuShop, art.ShopIcon, () => { }, row, size,
            new Vector2(-1.5f * pitch, 0), Theme.Cream, Theme.PanelBorder, iconSize: 64);
        LeaderboardButton = MenuScreens.IconButton(Engine, "LeaderboardButton", MainMenuPanel, Strings.MainMenuLeaderboard, art.TrophyIcon, () => { },
            row, size, new Vector2(-0.5f * pitch, 0), Theme.Cream, Theme.PanelBorder, iconSize: 64);
        InfoButton = MenuScreens.IconButton(Engine, "InfoButton", MainMenuPanel, Strings.MainMenuInfo, art.InfoIcon, () => { }, row, size,
            new Vector2(0.5f * pitch, 0), Theme.Cream, Theme.PanelBorder, iconSize: 64);
        OptionsButton = MenuScreens.IconButton(Engine, "OptionsButton", MainMenuPanel, Strings.MainMenuOptions, Content.MenuArt.GearIcon, () => { }, row, size,
            new Vector2(1.5f * pitch, 0), Theme.Cream, Theme.PanelBorder, iconSize: 64);

        // Escape on the title screen asks the same question as the button.
        QuitButton = MenuScreens.IconButton(Engine, "QuitButton", MainMenuPanel, Strings.MainMenuQuit, Content.MenuArt.DoorIcon, () => { }, new Vector2(0, 1),
            new Vector2(240, 84), new Vector2(160, -82), Theme.Cream, Theme.PanelBorder, Theme.SmallSize, 48, Key.Escape);

        BestRunButton = MenuScreens.IconButton(Engine, "BestRunButton", MainMenuPanel, Strings.MainMenuBestRun, art.PlayIcon, () => { }, new Vector2(0, 1),
            new Vector2(300, 84), new Vector2(460, -82), Theme.Cream, Theme.PanelBorder, Theme.SmallSize, 40);
        var replays = Content.Config.Replays;
        var watchBest = BestRunButton.Entity.AddComponent<Replays.WatchReplayButton>(w => w.findReplay = () => replays?.ExistingBestPath);
        BestRunButton.OnClick = watchBest.watch;

        InfoHint = HintBubble("InfoHint", InfoButton.Entity, Strings.HintNewHere, 0f);
        LeaderboardHint = HintBubble("LeaderboardHint", LeaderboardButton.Entity, Strings.HintPostScore, 0.4f);
    }

    /// <summary>A gold bubble floating over the top right of a button, its point aimed at it. Hidden until the
    /// panels decide it is needed; it never takes a press meant for the button.</summary>
    private Entity HintBubble(string name, Entity button, string text, float phase)
    {
        var bubble = UiKit.Element(Engine, name, button, new Vector2(0.78f, 0), new Vector2(290, 62), new Vector2(0, -24), new Vector2(0.5f, 1));
        UiKit.Panel(bubble, Theme.Gold, Theme.GoldDark, 5, 20).BlocksInput = false;
        var tail = Content.MenuArt.HintTail;
        UiKit.Image(Engine, name + "Tail", bubble, tail, new Vector2(0.5f, 1), new Vector2(tail.Width, tail.Height) * 6, new Vector2(0, 14));
        UiKit.Text(Engine, name + "Text", bubble, text, Theme.SmallSize, new Vector2(0.5f, 0.5f), new Vector2(268, 52), color: Theme.Ink).Shadow = false;
        bubble.AddComponent<Bobbing>(b =>
        {
            b.height = MenuTuning.HintBob;
            b.period = MenuTuning.HintBobPeriod;
            b.phase = phase;
        });
        bubble.SetActive(false);
        return bubble;
    }

    /// <summary>Stars and best score top left, the sound switch top right, the version bottom right.</summary>
    private void BuildCorners()
    {
        MenuScreens.StarTotal(Engine, Content, MainMenuPanel, Vector2.Zero, new Vector2(40, 40), Vector2.Zero);

        // Beside the star total, with room for "Best" (or a longer word) and five digits.
        var best = UiKit.Element(Engine, "BestScore", MainMenuPanel, Vector2.Zero, new Vector2(430, 96), new Vector2(40 + MenuScreens.StarTotalWidth + 20, 40),
            Vector2.Zero);
        UiKit.Panel(best, Theme.PanelFill, Theme.PanelBorder, 5, 48).BlocksInput = false;
        UiKit.Image(Engine, "BestScoreIcon", best, Content.Art.TrophyIcon, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(60, 0));
        var bestText = UiKit.Text(Engine, "BestScoreText", best, Localized.Format(Strings.MainMenuBestScoreFormat, 0), Theme.BodySize, new Vector2(0, 0.5f), new Vector2(318, 80),
            new Vector2(259, 0), align: TextAlign.Left);
        best.AddComponent<BestScoreLabel>(l =>
        {
            l.label = bestText;
            l.format = Strings.MainMenuBestScoreFormat;
        });

        // The whole disc is the button, so its hover tint and focus ring follow the disc. The picture is set by the
        // audio manager from the saved setting before the first frame.
        SoundButton = MenuScreens.RoundButton(Engine, "SoundButton", MainMenuPanel, Content.Art.SpeakerIcon, () => { }, new Vector2(1, 0), 120,
            new Vector2(-40, 40), new Vector2(1, 0));
        SoundIcon = SoundButton.Entity.FindChild("SoundButtonIcon")!;
        SoundIcon.GetComponent<UIRect>()!.Size = new Vector2(80, 80);

        UiKit.Text(Engine, "Version", MainMenuPanel, Localized.Format(Strings.MainMenuVersionFormat, Content.Config.Version), 20, new Vector2(1, 1), new Vector2(400, 30),
            new Vector2(-230, -30), Theme.Cream.WithAlpha(0.8f), TextAlign.Right);
    }

    /// <summary>A screen's way back to the main menu: the button, Escape on the keyboard, B on a gamepad.</summary>
    private UIButton BackButton(string name, Entity parent, Vector2 anchor, Action onClick) =>
        MenuScreens.IconButton(Engine, name, parent, Strings.BackButton, Content.Art.ArrowLeftIcon, onClick, anchor, new Vector2(300, 84),
            fill: Theme.Cream, border: Theme.PanelBorder, fontSize: Theme.SmallSize, iconSize: 44, hotkeys: [Key.Escape, Key.GamepadB]);
}
