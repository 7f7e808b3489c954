using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The options screen, the same in both scenes: a modal board with a tab per page (Sound, Display, Controls,
/// Comfort and, in the main menu, Progress), each control saved and applied the moment it changes. Back,
/// Escape or B close it. The controls page holds the binding slots and the "press a key" panel.
/// </summary>
public sealed partial class OptionsScreen
{
    /// <summary>
    /// The smallest text on the screen. In the smallest window (960×540) the 1920×1080 view is drawn at half size,
    /// and the pixel font (10 px high, clean only at multiples of 10) at 30 puts a font pixel on 1.5 screen pixels:
    /// strokes come out 1 or 2 px wide and small letters about 7 px tall, too small to read. At 40 every font pixel
    /// is two screen pixels, small letters 10 px and capitals 14 px: the floor is 20 px on screen at 960×540.
    /// </summary>
    public const float MinTextSize = Theme.BodySize;

    /// <summary>
    /// Pages hang from their top edge, so a 640 high page runs from 250 to 890 on the board. The
    /// Back button, centred at 0.935 of 1000 and 84 high, starts at 893, so a taller page would run
    /// into it.
    /// </summary>
    private const float PageTop = 250;
    /// <summary>
    /// Distance between row centres; RowY turns a row number into a height with it, and five rows
    /// (0 to 4) fit a page.
    /// </summary>
    private const float RowPitch = 124;
    /// <summary>
    /// Left edge of the row labels, measured from the page's middle; Label adds half its width to
    /// get the centre.
    /// </summary>
    private const float LabelX = -790;
    /// <summary>
    /// Centre of the control column, not its left edge: a 420 wide switch here covers -20 to 400.
    /// </summary>
    private const float ControlX = 190;
    private static readonly Vector2 SwitchSize = new(420, 84);

    private readonly Engine engine;
    private readonly GameContent content;

    /// <summary>
    /// Private because the properties below stay null until BuildScreen has run; Build does both,
    /// so callers receive a filled screen.
    /// </summary>
    private OptionsScreen(Engine engine, GameContent content)
    {
        this.engine = engine;
        this.content = content;
    }

    /// <summary>The screen's root (a modal canvas, hidden until opened).</summary>
    public Entity Screen { get; private set; } = null!;
    public OptionsMenu Menu { get; private set; } = null!;
    public BindingCapture Capture { get; private set; } = null!;
    public UIButton BackButton { get; private set; } = null!;
    public IReadOnlyList<UIButton> Tabs { get; private set; } = null!;
    public IReadOnlyList<Entity> Pages { get; private set; } = null!;
    public VolumeSlider MasterSlider { get; private set; } = null!;
    public VolumeSlider EffectsSlider { get; private set; } = null!;
    public VolumeSlider MusicSlider { get; private set; } = null!;
    public OptionSwitch SoundSwitch { get; private set; } = null!;
    public OptionSwitch FullscreenSwitch { get; private set; } = null!;
    public OptionSwitch VSyncSwitch { get; private set; } = null!;
    public OptionSwitch ScalingSwitch { get; private set; } = null!;
    public OptionSwitch FrameCapSwitch { get; private set; } = null!;
    public MonitorChoice MonitorSwitch { get; private set; } = null!;
    public OptionSwitch HoldToFireSwitch { get; private set; } = null!;
    public OptionSwitch TouchControlsSwitch { get; private set; } = null!;
    public OptionSwitch ShakeSwitch { get; private set; } = null!;
    public OptionSwitch HitFlashSwitch { get; private set; } = null!;
    public OptionSwitch PauseOnFocusLossSwitch { get; private set; } = null!;
    public OptionSwitch ResumeCountdownSwitch { get; private set; } = null!;
    public OptionSwitch GameSpeedSwitch { get; private set; } = null!;
    public OptionSwitch ReducedMotionSwitch { get; private set; } = null!;
    public OptionSwitch HighContrastHudSwitch { get; private set; } = null!;
    public OptionSwitch TextSizeSwitch { get; private set; } = null!;
    public UIButton ResetBindingsButton { get; private set; } = null!;

    /// <summary>The binding slot buttons by action, device and slot.</summary>
    public Dictionary<(GameAction Action, InputDevice Device, int Slot), BindingSlot> Slots { get; } = new();

    /// <summary>Only on the main menu's screen: the Progress page's button and its question.</summary>
    public UIButton? ResetProgressButton { get; private set; }
    public ConfirmPrompt? ResetProgressPrompt { get; private set; }
    public UIButton? ResetProgressYesButton { get; private set; }

    /// <summary>Only on the main menu's screen: whether the reset forgets the leaderboard name too (Keep by default).</summary>
    public OptionSwitch? ForgetNameSwitch { get; private set; }

    /// <param name="engine">The engine the scene is being built in.</param>
    /// <param name="content">The game's art and sounds.</param>
    /// <param name="order">The screen's draw order (over the screen it opens from).</param>
    /// <param name="onProgressReset">Given only where progress may be reset (the main menu); runs after the reset.</param>
    public static OptionsScreen Build(Engine engine, GameContent content, int order, Action? onProgressReset)
    {
        // Two steps, since the helpers are instance methods that use the engine and content fields
        // and fill the properties as they go.
        var screen = new OptionsScreen(engine, content);
        screen.BuildScreen(order, onProgressReset);
        return screen;
    }

    private void BuildScreen(int order, Action? onProgressReset)
    {
        Screen = MenuScreens.ModalScreen(engine, "OptionsScreen", order, Theme.Shade);
        var board = MenuScreens.Board(engine, "OptionsBoard", Screen, new Vector2(1780, 1000));
        // Opaque: the title screen or the run would otherwise show through between the rows.
        board.GetComponent<UIPanel>()!.Background = Theme.PanelFill.WithAlpha(1f);
        MenuScreens.IconTitle(engine, "OptionsTitle", board, Strings.OptionsTitle, content.MenuArt.GearIcon, 70);

        var names = onProgressReset != null
            ? new[] { "Sound", "Display", "Controls", "Comfort", "Progress" }
            : new[] { "Sound", "Display", "Controls", "Comfort" };
        string[] labels = [Strings.OptionsTabSound, Strings.OptionsTabDisplay, Strings.OptionsTabControls, Strings.OptionsTabComfort, Strings.OptionsTabProgress];
        var pages = new List<Entity>();
        var tabs = new List<UIButton>();
        for (var i = 0; i < names.Length; i++)
        {
            var x = (i - (names.Length - 1) / 2f) * 320;
            tabs.Add(UiKit.Button(engine, names[i] + "Tab", board, labels[i], () => { }, new Vector2(0.5f, 0), new Vector2(300, 80),
                new Vector2(x, 175), Theme.Cream, Theme.PanelBorder));
            var page = UiKit.Element(engine, names[i] + "Page", board, new Vector2(0.5f, 0), new Vector2(1700, 640), new Vector2(0, PageTop),
                new Vector2(0.5f, 0));
            pages.Add(page);
        }
        Tabs = tabs;
        Pages = pages;

        BuildSoundPage(pages[0]);
        BuildDisplayPage(pages[1], languageRow: onProgressReset != null);
        BuildControlsPage(pages[2]);
        BuildComfortPage(pages[3]);
        if (onProgressReset != null) BuildProgressPage(pages[4], onProgressReset);

        BackButton = MenuScreens.IconButton(engine, "OptionsBack", board, Strings.BackButton, content.Art.ArrowLeftIcon, () => { }, new Vector2(0.5f, 0.935f),
            new Vector2(300, 84), fill: Theme.Cream, border: Theme.PanelBorder, fontSize: MinTextSize, iconSize: 44,
            hotkeys: [Key.Escape, Key.GamepadB]);

        // On an entity of its own: the screen is hidden when the focus has to go back to the button that opened it.
        Menu = engine.CreateEntity("OptionsMenu").AddComponent<OptionsMenu>(m =>
        {
            m.screen = Screen;
            m.pages = [.. pages];
            m.tabs = [.. tabs];
            m.tabColor = Theme.Cream;
            m.openTabColor = Theme.Gold;
            m.capture = Capture;
            m.selectSound = content.Sounds.UiClick;
        });
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            tabs[i].OnClick = () => Menu.showPage(index);
        }
        BackButton.OnClick = Menu.close;
        for (var i = 1; i < pages.Count; i++) pages[i].SetActive(false);
    }

    private void BuildSoundPage(Entity page)
    {
        Label(page, "SoundOnLabel", 0, Strings.OptionsSound);
        SoundSwitch = Switch(page, "SoundOn", 0, [Strings.OptionOn, Strings.OptionOff], () => SoundSwitchState.IsMuted(engine) ? 1 : 0,
            _ => SoundSwitchState.Toggle(engine));
        MasterSlider = Slider(page, "Master", 1, Strings.OptionsMasterVolume, OptionKeys.MasterVolume, null);
        EffectsSlider = Slider(page, "Effects", 2, Strings.OptionsEffects, OptionKeys.EffectsVolume, content.Sounds.StarCollected);
        MusicSlider = Slider(page, "Music", 3, Strings.OptionsMusic, OptionKeys.MusicVolume, null);
        Hint(page, "SoundHint", 4, Strings.OptionsSoundHint);
    }

    private void BuildDisplayPage(Entity page, bool languageRow)
    {
        // Five rows (six with the language) and a hint: closer together than the other pages' rows, so they clear the
        // Back button.
        var pitch = languageRow ? 86f : 96f;
        var top = languageRow ? 30f : 40f;
        float Y(int row) => top + row * pitch;
        LabelAt(page, "FullscreenLabel", Y(0), Strings.OptionsFullscreen);
        FullscreenSwitch = Switch(page, "Fullscreen", new Vector2(ControlX, Y(0)), [Strings.OptionsWindowed, Strings.OptionsFullscreenValue], () => engine.Window.Fullscreen ? 1 : 0,
            v => GameOptions.SetFullscreen(engine, v == 1), Theme.BodySize);
        LabelAt(page, "VSyncLabel", Y(1), Strings.OptionsVsync);
        VSyncSwitch = Switch(page, "VSync", new Vector2(ControlX, Y(1)), [Strings.OptionOff, Strings.OptionOn], () => engine.Window.VSync ? 1 : 0,
            v => GameOptions.SetVSync(engine, v == 1), Theme.BodySize);
        LabelAt(page, "ScalingLabel", Y(2), Strings.OptionsScaling);
        ScalingSwitch = Switch(page, "Scaling", new Vector2(ControlX, Y(2)), [Strings.OptionsScalingFit, Strings.OptionsScalingPixelPerfect],
            () => engine.Window.IntegerScaling ? 1 : 0, v => GameOptions.SetIntegerScaling(engine, v == 1), Theme.BodySize);
        LabelAt(page, "FrameCapLabel", Y(3), Strings.OptionsFrameCap);
        var caps = GameOptions.FrameCaps;
        FrameCapSwitch = Switch(page, "FrameCap", new Vector2(ControlX, Y(3)),
            [.. caps.Select(c => c == 0 ? Strings.OptionsFrameCapUnlimited : Localized.Format(Strings.OptionsFrameCapFormat, c))],
            () => Math.Max(0, GameOptions.FrameCapIndex(engine.Window.FrameCap)), v => GameOptions.SetFrameCap(engine, caps[v]), Theme.BodySize);
        LabelAt(page, "MonitorLabel", Y(4), Strings.OptionsMonitor);
        var monitor = UiKit.Button(engine, "MonitorSwitch", page, "", () => { }, new Vector2(0.5f, 0), SwitchSize, new Vector2(ControlX, Y(4)),
            Theme.Cream, Theme.PanelBorder);
        var monitorText = UiKit.Text(engine, "MonitorValue", monitor.Entity, MonitorChoice.Label(engine.Window.Monitor, engine.Window.MonitorCount),
            Theme.BodySize, new Vector2(0.5f, 0.5f), UiKit.LabelRoom(SwitchSize), color: Theme.Ink);
        monitorText.Shadow = false;
        MonitorSwitch = monitor.Entity.AddComponent<MonitorChoice>(m =>
        {
            m.valueText = monitorText;
            m.button = monitor;
            m.selectSound = content.Sounds.UiClick;
        });
        monitor.OnClick = MonitorSwitch.next;
        // Only where the menu can be built again in the new language: a run's texts stay as they were built.
        if (languageRow) BuildLanguageRow(page, Y(5));
        UiKit.Text(engine, "WindowHint", page, Strings.OptionsWindowHint, MinTextSize, new Vector2(0.5f, 0), new Vector2(1500, 92),
            new Vector2(0, Y(languageRow ? 6 : 5) + (languageRow ? 8 : 30)), Theme.Cream.WithAlpha(0.75f));
    }

    private void LabelAt(Entity page, string name, float y, string text) =>
        UiKit.Text(engine, name, page, text, Theme.BodySize, new Vector2(0.5f, 0), new Vector2(560, 84), new Vector2(LabelX + 280, y),
            align: TextAlign.Left);

    private void BuildComfortPage(Entity page)
    {
        var s = engine.Settings;
        // Two columns: what the screen does to the eyes and when a run stops on the left, how the run goes and looks on
        // the right; the hints across the bottom.
        ShakeSwitch = ComfortRow(page, "Shake", 0, 0, Strings.OptionsScreenShake, [Strings.OptionOff, Strings.OptionHalf, Strings.OptionFull], () => (int)GameOptions.Shake(s),
            v => GameOptions.SetChoice(s, OptionKeys.Shake, (ShakeStrength)v));
        HitFlashSwitch = ComfortRow(page, "HitFlash", 0, 1, Strings.OptionsHitFlashes, [Strings.OptionOff, Strings.OptionOn], () => GameOptions.HitFlashes(s) ? 1 : 0,
            v => GameOptions.SetFlag(s, OptionKeys.HitFlashes, v == 1));
        PauseOnFocusLossSwitch = ComfortRow(page, "FocusPause", 0, 2, Strings.OptionsPauseInBackground, [Strings.OptionOff, Strings.OptionOn], () => GameOptions.PauseOnFocusLoss(s) ? 1 : 0,
            v => GameOptions.SetFlag(s, OptionKeys.PauseOnFocusLoss, v == 1));
        ResumeCountdownSwitch = ComfortRow(page, "Countdown", 0, 3, Strings.OptionsResumeCountdown, [Strings.OptionOff, Strings.OptionOn], () => GameOptions.ResumeCountdown(s) ? 1 : 0,
            v => GameOptions.SetFlag(s, OptionKeys.ResumeCountdown, v == 1));

        var speedLabels = new string[GameOptions.GameSpeeds.Length];
        for (var i = 0; i < speedLabels.Length; i++) speedLabels[i] = Localized.Format(Strings.OptionsGameSpeedFormat, GameOptions.GameSpeeds[i]);
        GameSpeedSwitch = ComfortRow(page, "GameSpeed", 1, 0, Strings.OptionsGameSpeed, speedLabels, () => GameOptions.GameSpeeds.IndexOf(GameOptions.GameSpeed(s)),
            v => s.SetInt(OptionKeys.GameSpeed, GameOptions.GameSpeeds[v]));
        ReducedMotionSwitch = ComfortRow(page, "ReducedMotion", 1, 1, Strings.OptionsReducedMotion, [Strings.OptionOff, Strings.OptionOn], () => GameOptions.ReducedMotion(s) ? 1 : 0,
            v => GameOptions.SetFlag(s, OptionKeys.ReducedMotion, v == 1));
        HighContrastHudSwitch = ComfortRow(page, "HighContrastHud", 1, 2, Strings.OptionsHighContrastHud, [Strings.OptionOff, Strings.OptionOn], () => GameOptions.HighContrastHud(s) ? 1 : 0,
            v => GameOptions.SetFlag(s, OptionKeys.HighContrastHud, v == 1));
        var sizes = GameOptions.TextSizes.ToArray();
        TextSizeSwitch = ComfortRow(page, "TextSize", 1, 3, Strings.OptionsTextSize, [.. sizes.Select(p => Localized.Format(Strings.OptionsGameSpeedFormat, p))],
            () => Math.Max(0, Array.IndexOf(sizes, GameOptions.TextSize(s))), v => GameOptions.SetTextSize(engine, sizes[v]));
        // The hints across the bottom, one under the other.
        UiKit.Text(engine, "GameSpeedHint", page, Strings.OptionsGameSpeedHint, MinTextSize,
            new Vector2(0.5f, 0), new Vector2(1500, 92), new Vector2(0, ComfortRowY(4) + 10), Theme.Cream.WithAlpha(0.75f));
        UiKit.Text(engine, "FocusPauseHint", page, Strings.OptionsFocusPauseHint, MinTextSize,
            new Vector2(0.5f, 0), new Vector2(1500, 92), new Vector2(0, ComfortRowY(4) + 10 + 110), Theme.Cream.WithAlpha(0.75f));
    }

    /// <summary>The Comfort page's rows: four in each column, closer than the other pages' so both hints fit under them.</summary>
    private static float ComfortRowY(int row) => 20 + row * 100;

    /// <summary>Where the Comfort page's two columns start (a label's left edge), how wide their labels and switches are, and the room between.</summary>
    private const float ComfortLeftColumnX = -845, ComfortRightColumnX = 30;
    private const float ComfortLabelWidth = 540, ComfortLabelGap = 30;
    private static readonly Vector2 ComfortSwitchSize = new(250, 84);

    /// <summary>A labelled switch in a column of the Comfort page.</summary>
    private OptionSwitch ComfortRow(Entity page, string name, int column, int row, string label, string[] labels, Func<int> read, Action<int> write)
    {
        var left = column == 0 ? ComfortLeftColumnX : ComfortRightColumnX;
        UiKit.Text(engine, name + "Label", page, label, Theme.BodySize, new Vector2(0.5f, 0), new Vector2(ComfortLabelWidth, 84),
            new Vector2(left + ComfortLabelWidth / 2, ComfortRowY(row)), align: TextAlign.Left);
        return Switch(page, name, new Vector2(left + ComfortLabelWidth + ComfortLabelGap + ComfortSwitchSize.X / 2, ComfortRowY(row)), labels, read, write, Theme.BodySize,
            ComfortSwitchSize);
    }

    private void BuildControlsPage(Entity page)
    {
        var s = engine.Settings;
        // Slots wide enough for "D-pad right" at the smallest text size, four of them between the actions and the right column.
        const float slotWidth = 250, headerY = 20, firstRowY = 84, pitch = 74;
        float[] slotX = [-515, -255, 15, 275];
        UiKit.Text(engine, "KeyboardHeading", page, Strings.OptionsKeyboard, MinTextSize, new Vector2(0.5f, 0), new Vector2(510, 44),
            new Vector2(-385, headerY), Theme.Gold);
        UiKit.Text(engine, "GamepadHeading", page, Strings.OptionsGamepad, MinTextSize, new Vector2(0.5f, 0), new Vector2(510, 44),
            new Vector2(145, headerY), Theme.Gold);

        BuildCapturePanel();
        for (var row = 0; row < ActionMap.AllActions.Count; row++)
        {
            var action = ActionMap.AllActions[row];
            var y = firstRowY + row * pitch;
            UiKit.Text(engine, action + "Label", page, KeyLabels.Of(action), Theme.BodySize, new Vector2(0.5f, 0), new Vector2(200, 64),
                new Vector2(-760, y + 32), align: TextAlign.Left);
            var column = 0;
            foreach (var device in ActionMap.AllDevices)
                for (var slot = 0; slot < ActionMap.Slots; slot++, column++)
                {
                    var button = UiKit.Button(engine, $"{action}{device}{slot + 1}", page, "", () => { }, new Vector2(0.5f, 0),
                        new Vector2(slotWidth, 64), new Vector2(slotX[column], y + 32), Theme.Ink, Theme.PanelBorder);
                    button.Entity.GetComponent<UIPanel>()!.BorderWidth = 3;
                    var label = UiKit.Text(engine, button.Entity.Name + "Key", button.Entity, KeyLabels.Of(engine.Actions.Get(action, device, slot)),
                        MinTextSize, new Vector2(0.5f, 0.5f), new Vector2(slotWidth, 64), color: Theme.Cream);
                    label.Shadow = false;
                    var (a, d, sl) = (action, device, slot);
                    var bound = button.Entity.AddComponent<BindingSlot>(b =>
                    {
                        (b.action, b.device, b.slot, b.label, b.capture) = (a, d, sl, label, Capture);
                    });
                    button.OnClick = bound.listen;
                    Slots[(action, device, slot)] = bound;
                }
        }
        UiKit.Text(engine, "BindingHint", page, Strings.OptionsBindingHint, MinTextSize,
            new Vector2(0.5f, 0), new Vector2(1100, 92), new Vector2(-250, firstRowY + ActionMap.AllActions.Count * pitch + 46),
            Theme.Cream.WithAlpha(0.75f));

        // The right-hand column: how firing and the on-screen controls behave, and the way back to the defaults.
        const float rightX = 640;
        UiKit.Text(engine, "HoldToFireLabel", page, Strings.OptionsHoldToFire, MinTextSize, new Vector2(0.5f, 0), new Vector2(420, 44),
            new Vector2(rightX, 40), Theme.Gold);
        // Each switch a little below its label: a label drawn at its full height must not touch it.
        HoldToFireSwitch = Switch(page, "HoldToFire", new Vector2(rightX, 108), [Strings.OptionsHoldToFireOff, Strings.OptionsHoldToFireOn],
            () => GameOptions.HoldToFire(s) ? 1 : 0, v => GameOptions.SetFlag(s, OptionKeys.HoldToFire, v == 1), MinTextSize);
        UiKit.Text(engine, "TouchControlsLabel", page, Strings.OptionsTouchControls, MinTextSize, new Vector2(0.5f, 0), new Vector2(460, 44),
            new Vector2(rightX, 200), Theme.Gold);
        TouchControlsSwitch = Switch(page, "TouchControls", new Vector2(rightX, 268), [Strings.OptionsTouchAlways, Strings.OptionsTouchOnUse],
            () => (int)GameOptions.TouchControls(s), v => GameOptions.SetChoice(s, OptionKeys.TouchControls, (TouchControlsMode)v), MinTextSize);
        ResetBindingsButton = UiKit.Button(engine, "ResetBindings", page, Strings.OptionsResetBindings, () => GameOptions.ResetControls(engine),
            new Vector2(0.5f, 0), SwitchSize, new Vector2(rightX, 400), Theme.Gold, Theme.GoldDark, MinTextSize);
        UiKit.Text(engine, "MouseHint", page, Strings.OptionsMouseHint, MinTextSize, new Vector2(0.5f, 0),
            new Vector2(460, 144), new Vector2(rightX, 552), Theme.Cream.WithAlpha(0.75f));
    }

    /// <summary>The "press a key" panel over the whole screen; only a mouse Cancel button, so no key is taken by the UI.</summary>
    private void BuildCapturePanel()
    {
        var panel = MenuScreens.ModalScreen(engine, "BindingCapturePanel", MenuTuning.PromptOrder, Theme.Shade);
        var card = MenuScreens.Board(engine, "BindingCaptureCard", panel, new Vector2(980, 380));
        card.GetComponent<UIPanel>()!.Background = Theme.PanelFill.WithAlpha(1f);
        var prompt = UiKit.Text(engine, "BindingCapturePrompt", card, Strings.BindingCapturePrompt, Theme.BodySize, new Vector2(0.5f, 0.28f), new Vector2(940, 70),
            color: Theme.Gold);
        UiKit.Text(engine, "BindingCaptureHint", card, Strings.BindingCaptureHint, MinTextSize, new Vector2(0.5f, 0.5f), new Vector2(940, 50),
            color: Theme.Cream.WithAlpha(0.75f));
        var cancel = UiKit.Button(engine, "BindingCaptureCancel", card, Strings.BindingCaptureCancel, () => { }, new Vector2(0.5f, 0.76f), new Vector2(300, 84),
            fill: Theme.Cream, border: Theme.PanelBorder, fontSize: MinTextSize);
        cancel.Focusable = false;
        Capture = Screen.AddComponent<BindingCapture>(c =>
        {
            c.panel = panel;
            c.prompt = prompt;
            c.boundSound = content.Sounds.Success;
            c.cancelSound = content.Sounds.UiClick;
        });
        cancel.OnClick = Capture.cancel;
    }

    private void BuildProgressPage(Entity page, Action onProgressReset)
    {
        UiKit.Text(engine, "ProgressText", page, Strings.OptionsProgressText,
            Theme.BodySize, new Vector2(0.5f, 0), new Vector2(1600, 110), new Vector2(0, 60));

        // The leaderboard name is a promise ("it stays yours for good"), and the board keeps it whatever happens
        // here: the reset keeps it unless the player turns this to Forget, and then says plainly what that costs.
        var forgetName = false;
        UiKit.Text(engine, "ForgetNameLabel", page, Strings.OptionsLeaderboardName, Theme.BodySize, new Vector2(0.5f, 0), new Vector2(560, 84),
            new Vector2(LabelX + 280, 190), align: TextAlign.Left);
        var nameLine = UiKit.Text(engine, "ForgetNameLine", page, KeepNameLine, Theme.BodySize, new Vector2(0.5f, 0), new Vector2(1600, 110),
            new Vector2(0, 305), Theme.Cream.WithAlpha(0.75f));
        ForgetNameSwitch = Switch(page, "ForgetName", new Vector2(ControlX, 190), [Strings.OptionsNameKeep, Strings.OptionsNameForget], () => forgetName ? 1 : 0, v =>
        {
            forgetName = v == 1;
            nameLine.Text = forgetName ? ForgetNameWarning : KeepNameLine;
            nameLine.Color = forgetName ? Theme.Berry : Theme.Cream.WithAlpha(0.75f);
        }, Theme.BodySize);
        ResetProgressButton = UiKit.Button(engine, "ResetProgress", page, Strings.OptionsResetProgress, () => { }, new Vector2(0.5f, 0), new Vector2(480, 110),
            new Vector2(0, 470), Theme.Berry, Theme.BerryDark);

        var (prompt, yes, no) = Question("ResetProgress", Strings.ResetProgressTitle, KeepNameQuestion, Strings.ResetProgressConfirm, Theme.Berry, Theme.BerryDark, Strings.ResetProgressKeep);
        ResetProgressPrompt = prompt;
        var questionLine = prompt.panel!.FindChild("ResetProgressLine")!.GetComponent<UIText>()!;
        questionLine.FontSize = MinTextSize;
        var skinCount = content.Art.CraftSkins.Count;
        var replays = content.Config.Replays;
        prompt.focusOnOpen = no; // the safe answer under the player's thumb
        prompt.onConfirm = () =>
        {
            ProgressReset.resetProgress(engine.Settings, skinCount, forgetName);
            replays?.Clear(engine.Log);
            onProgressReset();
        };
        ResetProgressButton.OnClick = () =>
        {
            questionLine.Text = forgetName ? ForgetNameQuestion : KeepNameQuestion;
            prompt.open();
        };
        ResetProgressYesButton = yes;
    }

    private static string KeepNameLine => Strings.OptionsKeepNameLine;
    private static string ForgetNameWarning => Strings.OptionsForgetNameWarning;
    private static string KeepNameQuestion => Strings.ResetProgressKeepNameQuestion;
    private static string ForgetNameQuestion => Strings.ResetProgressForgetNameQuestion;

    private (ConfirmPrompt, UIButton, UIButton) Question(string name, string title, string line, string yes, Color fill, Color border, string no) =>
        MenuScreens.Question(engine, content, name, title, line, yes, fill, border, no);

    /// <summary>A row's name, left-aligned, ending short of the slider's − button (drawn larger, it must not reach it).</summary>
    private void Label(Entity page, string name, int row, string text) =>
        UiKit.Text(engine, name, page, text, Theme.BodySize, new Vector2(0.5f, 0), new Vector2(RowLabelWidth, 84), new Vector2(LabelX + RowLabelWidth / 2, RowY(row)),
            align: TextAlign.Left);

    private const float RowLabelWidth = 530;

    private void Hint(Entity page, string name, int row, string text) =>
        UiKit.Text(engine, name, page, text, MinTextSize, new Vector2(0.5f, 0), new Vector2(1500, 92), new Vector2(0, RowY(row)),
            Theme.Cream.WithAlpha(0.75f));

    /// <summary>
    /// Centre of a row below the page's top: row 0 is at 60, row 1 at 184 and row 4 at 556.
    /// </summary>
    private static float RowY(int row) => 60 + row * RowPitch;

    /// <summary>
    /// Row form for the ordinary pages: puts the switch in the control column at body size. The
    /// overload below does the building.
    /// </summary>
    private OptionSwitch Switch(Entity page, string name, int row, string[] labels, Func<int> read, Action<int> write) =>
        Switch(page, name, new Vector2(ControlX, RowY(row)), labels, read, write, Theme.BodySize);

    private OptionSwitch Switch(Entity page, string name, Vector2 at, string[] labels, Func<int> read, Action<int> write, float fontSize,
        Vector2? size = null)
    {
        var box = size ?? SwitchSize;
        var button = UiKit.Button(engine, name + "Switch", page, "", () => { }, new Vector2(0.5f, 0), box, at, Theme.Cream, Theme.PanelBorder);
        var start = read();
        var text = UiKit.Text(engine, name + "Value", button.Entity, labels[Math.Clamp(start, 0, labels.Length - 1)], fontSize,
            new Vector2(0.5f, 0.5f), UiKit.LabelRoom(box), color: Theme.Ink);
        text.Shadow = false;
        var option = button.Entity.AddComponent<OptionSwitch>(o =>
        {
            o.labels = labels;
            o.read = read;
            o.write = write;
            o.valueText = text;
            o.selectSound = content.Sounds.UiClick;
        });
        button.OnClick = option.next;
        return option;
    }

    private VolumeSlider Slider(Entity page, string name, int row, string label, string key, SoundClip? sample)
    {
        const float barWidth = 660, barHeight = 44, stepSize = 84;
        var y = RowY(row);
        Label(page, name + "Label", row, label);
        var minus = UiKit.Button(engine, name + "Down", page, "-", () => { }, new Vector2(0.5f, 0), new Vector2(stepSize, stepSize),
            new Vector2(ControlX - barWidth / 2 - 70, y), Theme.Cream, Theme.PanelBorder, Theme.HeadingSize);
        var plus = UiKit.Button(engine, name + "Up", page, "+", () => { }, new Vector2(0.5f, 0), new Vector2(stepSize, stepSize),
            new Vector2(ControlX + barWidth / 2 + 70, y), Theme.Cream, Theme.PanelBorder, Theme.HeadingSize);

        var bar = UiKit.Element(engine, name + "Bar", page, new Vector2(0.5f, 0), new Vector2(barWidth, barHeight), new Vector2(ControlX, y));
        UiKit.Panel(bar, Theme.Ink, Theme.PanelBorder, 4, barHeight / 2);
        var drag = bar.AddComponent<UIButton>(b =>
        {
            b.PressOnDown = true;
            b.RepeatWhileHeld = true;
            b.Focusable = false;
        });
        var start = key switch
        {
            OptionKeys.EffectsVolume => GameOptions.EffectsVolume(engine.Settings),
            OptionKeys.MusicVolume => GameOptions.MusicVolume(engine.Settings),
            _ => GameOptions.MasterVolume(engine.Settings),
        };
        const float inset = 6;
        var fill = UiKit.Element(engine, name + "Fill", bar, new Vector2(0, 0.5f),
            new Vector2((barWidth - 2 * inset) * start / GameOptions.FullVolume, barHeight - 2 * inset), new Vector2(inset, 0), new Vector2(0, 0.5f));
        UiKit.Panel(fill, Theme.Gold, corner: (barHeight - 12) / 2).BlocksInput = false;
        var value = UiKit.Text(engine, name + "Value", page, Localized.Format(Strings.OptionsVolumeFormat, start), Theme.BodySize, new Vector2(0.5f, 0), new Vector2(170, 84),
            new Vector2(ControlX + barWidth / 2 + 210, y), align: TextAlign.Right);

        var slider = bar.AddComponent<VolumeSlider>(v =>
        {
            v.key = key;
            v.bar = bar.GetComponent<UIRect>();
            v.fill = fill.GetComponent<UIRect>();
            v.inset = inset;
            v.valueText = value;
            v.sample = sample;
        });
        minus.OnClick = slider.stepDown;
        plus.OnClick = slider.stepUp;
        drag.OnClick = slider.pointAt;
        return slider;
    }
}
