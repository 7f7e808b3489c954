using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The run's scene flow and pause. The curtain clears as the run begins; Play again and Main menu on the lose
/// menu go through <see cref="SceneChanger"/> (a new run falls behind the curtain again). The Pause keys (Escape
/// and Start unless rebound), the HUD's pause button, or the window losing focus stop the game's time under a
/// modal panel (Resume, Restart, Options, Main menu, Quit to desktop; leaving asks first) — never over the lose menu
/// or the respawn offer, whose modal screens also keep those keys from reaching the pause button. Resuming counts
/// 3-2-1 over the run before it goes on.
/// </summary>
public sealed partial class GameScene
{
    public SceneChanger SceneChanger { get; private set; } = null!;

    /// <summary>The curtain shown by <see cref="SceneChanger.gameScene"/> before the next run.</summary>
    public Entity SceneTransition { get; private set; } = null!;

    /// <summary>The curtain that clears as the scene starts.</summary>
    public Entity SceneArrival { get; private set; } = null!;

    public PauseMenu PauseMenu { get; private set; } = null!;
    public Entity PausePanel { get; private set; } = null!;
    public UIButton PauseButton { get; private set; } = null!;
    public UIButton ResumeButton { get; private set; } = null!;
    public UIButton PauseMainMenuButton { get; private set; } = null!;
    public UIButton PauseOptionsButton { get; private set; } = null!;
    public UIButton PauseRestartButton { get; private set; } = null!;
    public UIButton PauseQuitButton { get; private set; } = null!;
    public UIText PauseHint { get; private set; } = null!;

    /// <summary>The 3, 2, 1 over the run while a resume counts down.</summary>
    public UIText ResumeCountdown { get; private set; } = null!;

    /// <summary>The options screen, opened from the pause panel (no Progress page during a run).</summary>
    public OptionsScreen Options { get; private set; } = null!;

    /// <summary>"Leave this run?", asked by the pause panel's Main menu button.</summary>
    public ConfirmPrompt LeavePrompt { get; private set; } = null!;
    public UIButton LeaveYesButton { get; private set; } = null!;
    public UIButton LeaveNoButton { get; private set; } = null!;

    private partial void BuildMenus()
    {
        SceneArrival = MenuScreens.Curtain(Engine, Content, "SceneArrival", reveal: true);
        SceneTransition = MenuScreens.Curtain(Engine, Content, "SceneTransition", reveal: false);
        var flow = Engine.CreateEntity("SceneFlow");
        SceneChanger = flow.AddComponent<SceneChanger>(s =>
        {
            s.sceneTransition1 = SceneTransition;
            s.selectSound = Content.Sounds.UiClick;
        });
        BuildPause(flow);
    }

    private partial void WireMenus()
    {
        LoseMenuButtons.PlayAgain.OnClick = SceneChanger.gameScene;
        LoseMenuButtons.MainMenu.OnClick = SceneChanger.mainMenu;
        PauseMenu.blockers = [LoseMenu.Entity, RespawnOffer];
    }

    private void BuildPause(Entity flow)
    {
        // Left of the star counter, clear of the score and of the cannon count at the top left.
        // The pause keys are whatever the player bound to Pause (Escape and Start by default).
        PauseButton = MenuScreens.RoundButton(Engine, "PauseButton", Hud, Content.Art.PauseIcon, () => { }, new Vector2(1, 0), 96,
            new Vector2(-370, 70));
        PauseButton.HotActions = [GameAction.Pause];
        PauseButton.Focusable = false;

        PausePanel = MenuScreens.ModalScreen(Engine, "PausePanel", MenuTuning.PauseOrder, Theme.Shade);
        var card = MenuScreens.Board(Engine, "PauseCard", PausePanel, new Vector2(760, 960));
        UiKit.Text(Engine, "PauseTitle", card, Strings.PauseTitle, Theme.HeadingSize, new Vector2(0.5f, 0.09f), new Vector2(600, 90), color: Theme.Gold);
        ResumeButton = MenuScreens.IconButton(Engine, "Resume", card, Strings.PauseResume, Content.Art.PlayIcon, () => { }, new Vector2(0.5f, 0.235f),
            new Vector2(460, 116), hotkeys: [Key.Escape, Key.GamepadB]);
        ResumeButton.HotActions = [GameAction.Pause];
        PauseRestartButton = UiKit.Button(Engine, "PauseRestart", card, Strings.PauseRestart, () => { }, new Vector2(0.5f, 0.375f), new Vector2(460, 104),
            fill: Theme.Cream, border: Theme.PanelBorder);
        PauseOptionsButton = MenuScreens.IconButton(Engine, "PauseOptions", card, Strings.PauseOptions, Content.MenuArt.GearIcon, () => { },
            new Vector2(0.5f, 0.505f), new Vector2(460, 104), fill: Theme.Cream, border: Theme.PanelBorder, iconSize: 60);
        PauseMainMenuButton = UiKit.Button(Engine, "PauseMainMenu", card, Strings.PauseMainMenu, () => { }, new Vector2(0.5f, 0.635f), new Vector2(460, 104),
            fill: Theme.Cream, border: Theme.PanelBorder);
        PauseQuitButton = UiKit.Button(Engine, "PauseQuit", card, Strings.PauseQuit, () => { }, new Vector2(0.5f, 0.765f), new Vector2(460, 104),
            fill: Theme.Cream, border: Theme.PanelBorder);
        PauseHint = UiKit.Text(Engine, "PauseHint", card, Localized.Format(Strings.PauseHintFormat, "Esc" + Strings.KeysOrSeparator + "Start"), Theme.SmallSize, new Vector2(0.5f, 0.9f), new Vector2(700, 50),
            color: Theme.Cream.WithAlpha(0.75f));
        var countdownCanvas = UiKit.Canvas(Engine, "ResumeCountdownCanvas", MenuTuning.PauseOrder - 1);
        ResumeCountdown = UiKit.Text(Engine, "ResumeCountdown", countdownCanvas, "3", Theme.TitleSize * 2, new Vector2(0.5f, 0.42f),
            new Vector2(400, 300), color: Theme.Gold);
        ResumeCountdown.Entity.SetActive(false);

        Options = OptionsScreen.Build(Engine, Content, MenuTuning.RunOptionsOrder, onProgressReset: null);
        PauseOptionsButton.OnClick = Options.Menu.open;
        // The question opens on Stay: an Enter or A pressed on its way in keeps the run.
        var (leave, leaveYes, leaveNo) = MenuScreens.Question(Engine, Content, "Leave", Strings.LeaveRunQuestion, Strings.LeaveRunLine,
            Strings.LeaveRunConfirm, Theme.Berry, Theme.BerryDark, Strings.LeaveRunStay, focusNo: true);
        LeavePrompt = leave;
        LeaveYesButton = leaveYes;
        LeaveNoButton = leaveNo;

        PauseMenu = flow.AddComponent<PauseMenu>(p =>
        {
            p.pausePanel = PausePanel;
            p.resumeButton = ResumeButton;
            p.sceneChanger = SceneChanger;
            p.selectSound = Content.Sounds.UiClick;
            p.leavePrompt = leave;
            p.optionsMenu = Options.Menu;
            p.hint = PauseHint;
            p.countdownText = ResumeCountdown;
        });
        leave.onConfirm = PauseMenu.confirmLeave;
        PauseButton.OnClick = PauseMenu.pause;
        ResumeButton.OnClick = PauseMenu.resume;
        PauseRestartButton.OnClick = PauseMenu.restartRun;
        PauseMainMenuButton.OnClick = PauseMenu.leaveToMainMenu;
        PauseQuitButton.OnClick = PauseMenu.quitToDesktop;
    }
}
