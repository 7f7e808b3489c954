/*
 * Plays the options screen, and the settings, prompts and pause rules around it, in headless runs
 * of the game. Menu tests go through MenuSceneRun, whose clicks and taps step frames as a player's
 * would; tests of a run use GameSceneRun, and the shake test a bare TestWorld. A choice goes from
 * a button through GameOptions into the settings store and on to the engine, so tests compare
 * saved values with the engine's state and the labels shown. A second store opened on the same
 * file stands for a restart, and freshly opened screens often need one more frame before the focus
 * is where a key tap expects it.
 */
using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The options screen and the comforts behind it, played through the real scenes.</summary>
public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new object of this class for each test case, so cases don't share this
    /// folder, and Dispose removes it with whatever the case left inside.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, "settings.json");

    /// <summary>
    /// Each call opens a new store on the same path, so a later one knows just what reached the
    /// disk. The lenient prefixes keep a bad value under them from condemning the whole file.
    /// </summary>
    private FileSettingsStore FileStore(MemoryLog? log = null) => new(SettingsPath, log ?? new MemoryLog(), lenientPrefixes: FeatherstormGame.LenientSettingsPrefixes);

    /// <summary>
    /// Picks a page by tab index: 0 holds the volumes, 1 the window switches, 2 the controls and
    /// key slots, 3 the comforts such as shake and text size, 4 the progress reset.
    /// </summary>
    private static void OpenPage(MenuSceneRun run, int page)
    {
        run.Click(run.Menu.OptionsButton);
        run.Click(run.Menu.Options.Tabs[page]);
    }

    [Fact]
    public void Every_option_is_saved_under_its_own_key_and_comes_back_after_a_restart()
    {
        // The block ends the first run before the file is opened again, so the second run depends
        // on the saved file and not on objects still in memory.
        using (var run = new MenuSceneRun(FileStore()))
        {
            var options = run.Menu.Options;
            OpenPage(run, 0);
            // A minus click takes 10 off: seven clicks bring the effects from 100 to 30, and the
            // one click below brings the master from 100 to 90.
            for (var i = 0; i < 7; i++) run.Click(options.EffectsSlider.Entity.Parent!.FindChild("EffectsDown")!.GetComponent<UIButton>()!);
            run.Click(options.MasterSlider.Entity.Parent!.FindChild("MasterDown")!.GetComponent<UIButton>()!);
            OpenPage(run, 1);
            run.Click(options.FullscreenSwitch.GetComponent<UIButton>()!);
            run.Click(options.VSyncSwitch.GetComponent<UIButton>()!);
            run.Click(options.Tabs[2]);
            run.Click(options.HoldToFireSwitch.GetComponent<UIButton>()!);
            // One click goes from the default, shown after mouse or touch, to always shown.
            run.Click(options.TouchControlsSwitch.GetComponent<UIButton>()!);
            run.Click(options.Tabs[3]);
            run.Click(options.ShakeSwitch.GetComponent<UIButton>()!); // full -> off
            run.Click(options.ShakeSwitch.GetComponent<UIButton>()!); // off -> half
            run.Click(options.HitFlashSwitch.GetComponent<UIButton>()!);
            run.Click(options.PauseOnFocusLossSwitch.GetComponent<UIButton>()!);
            run.Click(options.GameSpeedSwitch.GetComponent<UIButton>()!); // 100 -> 90
            run.Click(options.GameSpeedSwitch.GetComponent<UIButton>()!); // 90 -> 80
            run.Click(options.ReducedMotionSwitch.GetComponent<UIButton>()!);
            run.Click(options.HighContrastHudSwitch.GetComponent<UIButton>()!);
            run.Click(options.TextSizeSwitch.GetComponent<UIButton>()!); // 100 -> 125
            Assert.Equal(1.25f, run.Engine.UI.TextScale); // at once, before the screen closes
            run.Click(options.TextSizeSwitch.GetComponent<UIButton>()!); // 125 -> 150
            Assert.Equal("80 %", options.GameSpeedSwitch.valueText!.Text);
            Assert.Equal("150 %", options.TextSizeSwitch.valueText!.Text);
            // The store keeps volumes as whole percent while the mix uses fractions, so 30 becomes
            // 0.3.
            Assert.Equal(0.3f, run.Engine.Audio.Mix.Effects, 5);
            Assert.Equal(0.9f, run.Engine.Audio.Mix.Master, 5);
            Assert.True(run.Engine.Window.Fullscreen);
        }

        var reread = FileStore();
        // No volume can be -1, so a key that was not saved would show up here.
        Assert.Equal(30, reread.GetInt(OptionKeys.EffectsVolume, -1));
        using var again = new MenuSceneRun(reread);
        var s = again.Settings;
        // The music volume was left alone, and its 100 shows that the other sliders did not write
        // to it.
        Assert.Equal((90, 30, 100), (GameOptions.MasterVolume(s), GameOptions.EffectsVolume(s), GameOptions.MusicVolume(s)));
        // A channel is heard at master times its own volume: 0.9 * 0.3 = 0.27.
        Assert.Equal(0.27f, again.Engine.Audio.VolumeOf(AudioChannel.Effects), 5);
        Assert.True(again.Engine.Window.Fullscreen);
        Assert.False(again.Engine.Window.VSync);
        Assert.False(GameOptions.HoldToFire(s));
        Assert.Equal(TouchControlsMode.AlwaysShown, GameOptions.TouchControls(s));
        Assert.Equal(ShakeStrength.Half, GameOptions.Shake(s));
        Assert.False(GameOptions.HitFlashes(s));
        Assert.False(GameOptions.PauseOnFocusLoss(s));
        Assert.Equal(80, GameOptions.GameSpeed(s));
        Assert.True(GameOptions.ReducedMotion(s));
        Assert.True(GameOptions.HighContrastHud(s));
        Assert.Equal(150, GameOptions.TextSize(s));
        Assert.Equal(1.5f, again.Engine.UI.TextScale);
        // None of them took a key the saved progress uses.
        Assert.All(again.Settings.AllInts.Keys, key => Assert.StartsWith(OptionKeys.Prefix, key));
        // The run's screens are drawn at it too: the scale is the engine's, not a scene's.
        again.Click(again.Menu.PlayButton);
        // Play changes the scene after a transition, so the test waits it out with a margin of
        // 0.05 s before it looks at the game scene.
        again.Seconds(SceneChanger.TransitionSeconds + 0.05f);
        Assert.Equal(SceneIndex.Game, again.Engine.CurrentSceneIndex);
        Assert.Equal(1.5f, again.Engine.UI.TextScale);
        Assert.Equal("150 %", again.Game!.Options.TextSizeSwitch.valueText!.Text);
    }

    /// <summary>
    /// The bad values are raw JSON of several kinds: a wrong type ("loud", true, null), a fraction
    /// (1.5), a number out of range (250, -1) and a number between the allowed steps, such as a
    /// game speed of 85 or a text size of 130.
    /// </summary>
    [Theory]
    [InlineData(OptionKeys.EffectsVolume, "\"loud\"")]
    [InlineData(OptionKeys.EffectsVolume, "250")]
    [InlineData(OptionKeys.EffectsVolume, "-1")]
    [InlineData(OptionKeys.HoldToFire, "7")]
    [InlineData(OptionKeys.HoldToFire, "true")]
    [InlineData(OptionKeys.Shake, "3")]
    [InlineData(OptionKeys.Shake, "1.5")]
    [InlineData(OptionKeys.PauseOnFocusLoss, "null")]
    [InlineData(OptionKeys.GameSpeed, "85")]
    [InlineData(OptionKeys.GameSpeed, "120")]
    [InlineData(OptionKeys.GameSpeed, "\"slow\"")]
    [InlineData(OptionKeys.ReducedMotion, "2")]
    [InlineData(OptionKeys.HighContrastHud, "-1")]
    [InlineData(OptionKeys.TextSize, "130")]
    [InlineData(OptionKeys.TextSize, "200")]
    [InlineData(OptionKeys.TextSize, "\"huge\"")]
    public void An_unreadable_or_out_of_range_option_falls_back_to_its_default_alone(string badKey, string badValue)
    {
        // Every option away from its default, and progress beside them.
        var values = new Dictionary<string, string>
        {
            [OptionKeys.MasterVolume] = "40",
            [OptionKeys.EffectsVolume] = "20",
            [OptionKeys.HoldToFire] = "0",
            [OptionKeys.Shake] = "0",
            [OptionKeys.PauseOnFocusLoss] = "0",
            [OptionKeys.GameSpeed] = "70",
            [OptionKeys.ReducedMotion] = "1",
            [OptionKeys.HighContrastHud] = "1",
            [OptionKeys.TextSize] = "125",
        };
        // One option is spoiled and the others keep their non-default values, so a fallback that
        // reset them together would fail the asserts below.
        values[badKey] = badValue;
        // Values go in without added quotes, so badValue decides its own JSON type: 250 is a
        // number, while "loud" brings its quotes along.
        var ints = string.Join(", ", values.Select(p => $"\"{p.Key}\": {p.Value}").Append("\"Stars\": 75"));
        File.WriteAllText(SettingsPath, "{\"ints\": {" + ints + "}, \"strings\": {\"options.bind.Fire.Keyboard.1\": \"F\"}}");

        var log = new MemoryLog();
        using var run = new MenuSceneRun(FileStore(log));
        var s = run.Settings;

        Assert.Equal(75, s.GetInt(SavedKeys.Stars, 0));
        // The saved key name counts slots from 1 and the code from 0: the "Keyboard.1" written
        // above is slot 0 here.
        Assert.Equal(Key.F, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        Assert.Equal(badKey == OptionKeys.EffectsVolume ? 100 : 20, GameOptions.EffectsVolume(s));
        Assert.Equal(40, GameOptions.MasterVolume(s));
        // Saved as 0 with a default of on, so true appears just when this option is the spoiled
        // one. The same holds for the pause on focus loss below.
        Assert.Equal(badKey == OptionKeys.HoldToFire, GameOptions.HoldToFire(s));
        Assert.Equal(badKey == OptionKeys.Shake ? ShakeStrength.Full : ShakeStrength.Off, GameOptions.Shake(s));
        Assert.Equal(badKey == OptionKeys.PauseOnFocusLoss, GameOptions.PauseOnFocusLoss(s));
        Assert.Equal(badKey == OptionKeys.GameSpeed ? 100 : 70, GameOptions.GameSpeed(s));
        // Reduced motion and high contrast are saved as 1 and default to off, so their comparisons
        // are turned round: the spoiled one reads false.
        Assert.Equal(badKey != OptionKeys.ReducedMotion, GameOptions.ReducedMotion(s));
        Assert.Equal(badKey != OptionKeys.HighContrastHud, GameOptions.HighContrastHud(s));
        Assert.Equal(badKey == OptionKeys.TextSize ? 1f : 1.25f, run.Engine.UI.TextScale);
        // Master is 40 %, so effects at the default 100 give 0.4, and at the saved 20 they give
        // 0.4 * 0.2 = 0.08.
        Assert.Equal(badKey == OptionKeys.EffectsVolume ? 0.4f : 0.08f, run.Engine.Audio.VolumeOf(AudioChannel.Effects), 5);
        // Setting the file aside would cost the player the stars and key bindings along with the
        // one bad option.
        Assert.False(File.Exists(SettingsPath + ".corrupt"), "the file must not be set aside");
        Assert.Empty(Directory.GetFiles(folder, "settings.json.corrupt-*"));
    }

    [Fact]
    public void The_effects_slider_plays_its_sample_at_the_new_mix_and_the_bar_follows_a_drag()
    {
        using var run = new MenuSceneRun();
        var slider = run.Menu.Options.EffectsSlider;
        OpenPage(run, 0);
        var sample = run.Content.Sounds.StarCollected;
        // Drops the sounds of opening the page, so the count below covers the drag alone.
        run.Engine.Audio.ClearHistory();

        // Press at the bar's left quarter and drag to three quarters.
        var bar = slider.Entity.GetComponent<UIRect>()!.ScreenRect;
        var y = bar.Center.Y;
        run.Engine.Input.SetMouse(new Vector2(bar.X + bar.Width * 0.25f, y), down: true, pressed: true, released: false);
        run.Frames(1);
        Assert.Equal(25, GameOptions.EffectsVolume(run.Settings));
        // Down without pressed is a drag: the button is still held from the frame before, and the
        // value follows the pointer.
        run.Engine.Input.SetMouse(new Vector2(bar.X + bar.Width * 0.75f, y), down: true, pressed: false, released: false);
        run.Frames(1);
        run.Engine.Input.SetMouse(new Vector2(bar.X + bar.Width * 0.75f, y), down: false, pressed: false, released: true);
        run.Frames(1);

        Assert.Equal(75, GameOptions.EffectsVolume(run.Settings));
        Assert.Equal(0.75f, run.Engine.Audio.Mix.Effects, 5);
        // One sample for the change to 25 and one for the change to 75; the release at the same
        // spot adds none.
        Assert.Equal(2, run.Engine.Audio.CountPlays(sample));
        var fill = run.Menu.Options.EffectsSlider.fill!;
        // The fill runs inside the bar's inset on both sides, so 75 % is taken of the width less
        // two insets, compared to one decimal.
        Assert.Equal((bar.Width - 2 * slider.inset) * 0.75f, fill.Size.X, 1);
        Assert.Equal("75 %", slider.valueText!.Text);
    }

    /// <summary>
    /// The same walk is done with the keyboard, the D-pad and the left stick, so the three must
    /// reach the same buttons in the same number of taps.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, Key.Down, Key.Enter, Key.Escape)]
    [InlineData(Key.GamepadRight, Key.GamepadDown, Key.GamepadA, Key.GamepadB)]
    [InlineData(Key.StickRight, Key.StickDown, Key.GamepadA, Key.GamepadB)]      // the left stick moves the focus as the D-pad does
    public void The_options_screen_is_reached_and_worked_with_keys_alone(Key right, Key down, Key confirm, Key back)
    {
        using var run = new MenuSceneRun();
        var menu = run.Menu;

        // The loop that follows taps right until the options button has the focus, so the button's
        // place in its row may change. It would not end if moving right could no longer reach that
        // button.
        run.Tap(down);                        // Play -> the row below
        while (run.Engine.UI.FocusedButton != menu.OptionsButton) run.Tap(right);
        run.Tap(confirm);
        run.Frames(1);
        Assert.True(menu.Options.Screen.ActiveSelf);
        Assert.Same(menu.Options.Tabs[0], run.Engine.UI.FocusedButton);

        run.Tap(down);                        // the Sound tab -> the master volume's minus
        run.Tap(confirm);
        // The minus was pressed once, 100 to 90, which proves that the focus had moved from the
        // tab to that button.
        Assert.Equal(90, GameOptions.MasterVolume(run.Settings));

        run.Tap(back);
        run.Frames(1);
        Assert.False(menu.Options.Screen.ActiveSelf);
        // Closing hands the focus back to the button that opened the screen, so a player on keys
        // can go on from there.
        Assert.Same(menu.OptionsButton, run.Engine.UI.FocusedButton);
    }

    [Fact]
    public void A_slot_listens_for_the_next_key_and_a_key_in_use_elsewhere_swaps_places()
    {
        using var run = new MenuSceneRun();
        var options = run.Menu.Options;
        OpenPage(run, 2);
        // The slot index counts from 0: this is the first of Fire's keyboard slots.
        var fire = options.Slots[(GameAction.Fire, InputDevice.Keyboard, 0)];

        run.Click(fire.GetComponent<UIButton>()!);
        Assert.True(options.Capture.isListening());
        run.Tap(Key.Enter); // any key is an answer, Enter too: the panel takes it before the buttons can
        Assert.False(options.Capture.isListening());
        Assert.Equal(Key.Enter, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Keyboard, 0));

        run.Click(fire.GetComponent<UIButton>()!);
        // W belongs to MoveUp's second slot. Fire takes it, and Fire's former key, Enter, goes to
        // that slot in exchange, so no key serves two actions and MoveUp is not left with a hole.
        run.Tap(Key.W);
        Assert.Equal(Key.W, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        Assert.Equal(Key.Enter, run.Engine.Actions.Get(GameAction.MoveUp, InputDevice.Keyboard, 1));
        Assert.Equal("W", fire.label!.Text);
        Assert.Equal("Enter", options.Slots[(GameAction.MoveUp, InputDevice.Keyboard, 1)].label!.Text);
        // The new key is saved by name, under the slot number counted from 1.
        Assert.Equal("W", run.Settings.GetString("options.bind.Fire.Keyboard.1", ""));
    }

    [Fact]
    public void Escape_cancels_the_capture_a_gamepad_slot_ignores_keys_and_reset_brings_the_defaults_back()
    {
        using var run = new MenuSceneRun();
        var options = run.Menu.Options;
        OpenPage(run, 2);
        // Fire's second gamepad slot has no key by default, so None is what cancelling and
        // resetting must leave here.
        var padFire = options.Slots[(GameAction.Fire, InputDevice.Gamepad, 1)];

        run.Click(padFire.GetComponent<UIButton>()!);
        run.Tap(Key.Escape);
        Assert.False(options.Capture.isListening());
        Assert.True(options.Screen.ActiveSelf); // Escape ended the capture only, not the screen
        Assert.Equal(Key.None, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Gamepad, 1));

        run.Click(padFire.GetComponent<UIButton>()!);
        // A keyboard key is no answer for a gamepad slot: the capture goes on listening until a
        // gamepad key arrives.
        run.Tap(Key.F);
        Assert.True(options.Capture.isListening());
        run.Tap(Key.GamepadRightTrigger);
        Assert.Equal(Key.GamepadRightTrigger, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Gamepad, 1));

        // Everything else on the page too, and the switches show it.
        run.Click(options.HoldToFireSwitch.GetComponent<UIButton>()!);
        run.Click(options.TouchControlsSwitch.GetComponent<UIButton>()!);
        Assert.False(GameOptions.HoldToFire(run.Settings));

        run.Click(options.ResetBindingsButton);
        Assert.Equal(Key.None, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Gamepad, 1));
        // Reset stores the word None for an empty slot; a removed key would read as the empty
        // default. Slot 1 in the code is number 2 in the key.
        Assert.Equal("None", run.Settings.GetString("options.bind.Fire.Gamepad.2", ""));
        Assert.Equal(KeyLabels.Unbound, padFire.label!.Text);
        Assert.True(GameOptions.HoldToFire(run.Settings));
        // The reset covers the switches on this page as well as the slots, and the labels below
        // must follow the stored values.
        Assert.Equal(TouchControlsMode.AfterMouseOrTouch, GameOptions.TouchControls(run.Settings));
        Assert.Equal(("On: while held", "On mouse or touch"), (options.HoldToFireSwitch.valueText!.Text, options.TouchControlsSwitch.valueText!.Text));
    }

    [Fact]
    public void A_clicked_tab_is_the_only_one_that_looks_chosen_and_the_keys_go_on_from_it()
    {
        using var run = new MenuSceneRun();
        var options = run.Menu.Options;
        run.Click(run.Menu.OptionsButton);
        // Gives the opened screen a frame to put the focus on its first tab, which the later click
        // must then take away.
        run.Frames(1);
        Assert.Same(options.Tabs[0], run.Engine.UI.FocusedButton);

        run.Click(options.Tabs[3]);

        // Focus and colour are checked on each tab, since a tab that lost the focus but kept its
        // gold background would still look chosen.
        for (var i = 0; i < options.Tabs.Count; i++)
        {
            var chosen = i == 3;
            Assert.Equal(chosen, options.Tabs[i].Focused);
            Assert.Equal(chosen ? Theme.Gold : Theme.Cream, options.Tabs[i].GetComponent<UIPanel>()!.Background);
        }
        // Moving right leads from tab 3 to 4; had the keys kept their own place, they would go
        // from tab 0 to 1.
        run.Tap(Key.Right);
        Assert.Same(options.Tabs[4], run.Engine.UI.FocusedButton);
    }

    [Fact]
    public void The_info_board_lists_the_keys_as_they_are_bound()
    {
        using var run = new MenuSceneRun();
        var summary = run.Menu.InfoBoard.GetComponentInChildren<BindingsSummary>()!;
        run.Click(run.Menu.InfoButton);
        Assert.Equal("Space, A or right click", summary.fireLine!.Text);
        Assert.Equal("Arrows or WASD", summary.keyboardLine!.Text);
        Assert.Equal("Esc or Start", summary.pauseLine!.Text);

        // Binds through GameOptions without the options screen, which shows that the summary
        // follows the bindings and not the screen's clicks.
        GameOptions.Bind(run.Engine, GameAction.Fire, InputDevice.Keyboard, 0, Key.F);
        GameOptions.Bind(run.Engine, GameAction.MoveUp, InputDevice.Keyboard, 0, Key.I);
        GameOptions.Bind(run.Engine, GameAction.Pause, InputDevice.Keyboard, 0, Key.P);
        run.Frames(1);

        Assert.Equal("F, A or right click", summary.fireLine.Text);
        Assert.Equal("I Left Down Right", summary.keyboardLine.Text);
        Assert.Equal("P or Start", summary.pauseLine.Text);
    }

    /// <summary>
    /// The key is held for about 1.7 s with a cooldown of 0.8 s. Repeating gives three shots in
    /// that time; firing once per press gives the first one alone.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void Hold_to_fire_repeats_while_the_fire_key_is_held_and_off_it_fires_once_per_press(bool hold, int shotsWhileHeld)
    {
        using var run = new GameSceneRun();
        GameOptions.SetFlag(run.Engine.Settings, OptionKeys.HoldToFire, hold);
        // Replaces the key in Fire's first keyboard slot, so Space no longer fires, which the last
        // step relies on.
        GameOptions.Bind(run.Engine, GameAction.Fire, InputDevice.Keyboard, 0, Key.F);
        var shot = run.Scene.Content.Sounds.CannonShot;

        // Two full cooldowns and a bit: held, the button fires at 0, 0.8 and 1.6 s.
        run.Hold(Key.F, (int)((2 * WeaponTuning.CannonBallCooldown + 0.1f) * 60));
        Assert.Equal(shotsWhileHeld, run.Engine.Audio.CountPlays(shot));

        // Each new press fires once the weapon is ready.
        run.World.Seconds(WeaponTuning.CannonBallCooldown);
        // A wait of one cooldown comes first so that the weapon is ready; the short new press must
        // then add exactly one shot in both modes.
        run.Hold(Key.F, 2);
        Assert.Equal(shotsWhileHeld + 1, run.Engine.Audio.CountPlays(shot));
        run.Hold(Key.Space, 2); // no longer bound to Fire
        Assert.Equal(shotsWhileHeld + 1, run.Engine.Audio.CountPlays(shot));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_run_pauses_when_the_window_loses_focus_if_the_option_is_on(bool option, bool pauses)
    {
        using var run = new GameSceneRun();
        GameOptions.SetFlag(run.Engine.Settings, OptionKeys.PauseOnFocusLoss, option);
        var input = run.Engine.Input; // the test's frames keep this input until it is changed

        input.WindowActive = false;
        run.World.Frames(1);
        Assert.Equal(pauses, run.Scene.PauseMenu.isPaused());
        // Pausing works by stopping the game's clock, so a time scale of 0 goes with the paused
        // state and 1 with a run playing on.
        Assert.Equal(pauses ? 0f : 1f, run.Engine.Time.TimeScale);

        // Coming back does not resume by itself: the player finds the game where they left it.
        input.WindowActive = true;
        run.World.Frames(2);
        Assert.Equal(pauses, run.Scene.PauseMenu.isPaused());

        // Resumed while the window is still in the background, the run plays on: only losing the focus pauses.
        input.WindowActive = false;
        run.World.Frames(1);
        run.Scene.PauseMenu.resume();
        // Resuming runs a countdown, so the test steps through its frames with the window still
        // inactive: a pause triggered by the inactive state, rather than by the change to it,
        // would strike again here.
        run.World.Frames(GameSceneRun.CountdownFrames);
        Assert.False(run.Scene.PauseMenu.isPaused());
        input.Clear();
    }

    [Fact]
    public void Losing_focus_never_pauses_over_the_lose_menu()
    {
        // The pause on focus loss is on by default, so it is the open lose menu that must hold the
        // pause back.
        using var run = new GameSceneRun();
        run.Scene.LoseMenu.showLoseMenu(false);

        run.Engine.Input.WindowActive = false;
        run.World.Frames(1);

        Assert.False(run.Scene.PauseMenu.isPaused());
    }

    [Fact]
    public void Leaving_a_run_through_the_pause_asks_first_and_the_score_counts_for_the_highscore_and_the_upload()
    {
        // Add requests are answered with OK and other requests with an empty body, in both cases
        // without an error.
        var http = new FakeHttpClient(url => (url.Contains("/add/", StringComparison.Ordinal) ? "OK" : "", null));
        var store = new MemorySettingsStore();
        store.SetInt(SavedKeys.Highscore, 10);
        store.SetString(SavedKeys.playerName, "Ace");
        // 0 marks the player as registered; together with the name this lets the score be uploaded
        // on leaving.
        store.SetInt(SavedKeys.hasName, 0);
        using var run = new MenuSceneRun(store, http, new GameConfig { Leaderboard = LeaderboardRig.Settings });
        run.Click(run.Menu.PlayButton);
        run.Seconds(SceneChanger.TransitionSeconds + 0.1f);
        var game = run.Game!;
        // Set after the game scene is up, and above the saved 10, so that leaving must raise the
        // highscore.
        ScoreManager.currentScore = 42;

        // The first Escape pauses the run. The next one, with the prompt open, closes just the
        // prompt, and the pause menu stays below it.
        run.Tap(Key.Escape);
        run.Click(game.PauseMainMenuButton);
        Assert.True(game.LeavePrompt.isOpen());
        run.Tap(Key.Escape); // Stay
        Assert.False(game.LeavePrompt.isOpen());
        Assert.Same(game.ResumeButton, run.Engine.UI.FocusedButton); // the focus is back where it was
        // Staying must not bank the score yet: the saved highscore is still the old one.
        Assert.Equal(10, run.Settings.GetInt(SavedKeys.Highscore, 0));

        run.Click(game.PauseMainMenuButton);
        run.Frames(1);
        // The frame before lets the focus settle on Stay, so a hasty Enter keeps the player in the
        // run.
        run.Tap(Key.Enter); // the focus is on Stay
        Assert.False(game.LeavePrompt.isOpen());
        Assert.Equal(SceneIndex.Game, run.Engine.CurrentSceneIndex);
        run.Click(game.PauseMainMenuButton);
        run.Click(game.LeaveYesButton);
        run.Frames(1);

        Assert.Equal(SceneIndex.MainMenu, run.Engine.CurrentSceneIndex);
        Assert.Equal(42, run.Settings.GetInt(SavedKeys.Highscore, 0));
        // The pause had stopped the clock; if leaving did not set it back to 1, the menu would
        // open with time standing still.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // The upload carries the final score of 42, not the 10 that was saved when the run began.
        Assert.Equal(LeaderboardRig.AddUrl + "Ace/42", http.Requests.Last(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_quit_button_asks_and_Enter_confirms()
    {
        using var run = new MenuSceneRun();

        run.Click(run.Menu.QuitButton);
        Assert.True(run.Menu.QuitPrompt.isOpen());
        Assert.False(run.Engine.Window.QuitRequested);
        // The prompt needs a frame to take the focus. Here the focus lands on the confirming
        // button, unlike the prompt for leaving a run, where Enter means Stay.
        run.Frames(1);
        run.Tap(Key.Enter);

        Assert.True(run.Engine.Window.QuitRequested);
    }

    /// <summary>
    /// A small replay for filling the library: one default step and no events. The score serves as
    /// the run seed too, so runs with different scores also differ in seed, and the claim is where
    /// the score is read back from.
    /// </summary>
    private static Replay KeptRun(int score) => new()
    {
        GameVersion = "test",
        TuningHash = 1,
        RunSeed = score,
        StartClock = 0,
        Ending = RunEnding.LoseMenu,
        Claim = new RunResult(score, 0, 1),
        Steps = [default],
        Events = [],
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_progress_wipes_stars_highscore_skins_and_kept_runs_keeps_the_options_and_forgets_the_name_only_when_asked(bool forget)
    {
        var replays = new ReplayLibrary(Path.Combine(folder, "replays"));
        replays.Keep(KeptRun(99), new MemoryLog());
        replays.Keep(KeptRun(40), new MemoryLog());
        // A file that is no run must outlive the reset, so the reset may not simply delete the
        // folder.
        File.WriteAllText(Path.Combine(replays.Folder, "notes.txt"), "not a run");
        using var run = new MenuSceneRun(config: new GameConfig { Replays = replays });
        var s = run.Settings;
        s.SetInt(SavedKeys.Stars, 300);
        s.SetInt(SavedKeys.Highscore, 99);
        s.SetInt(SavedKeys.UsedSkin, 2);
        s.SetInt(SavedKeys.HasBought(2), 1);
        s.SetString(SavedKeys.playerName, "Ace");
        s.SetInt(SavedKeys.hasName, 0);
        // Volume, key binding and flag are all moved off their defaults, so the asserts at the end
        // can tell kept options from reset ones.
        GameOptions.SetVolume(run.Engine, OptionKeys.MusicVolume, 20);
        GameOptions.Bind(run.Engine, GameAction.Fire, InputDevice.Keyboard, 0, Key.F);
        GameOptions.SetFlag(s, OptionKeys.HitFlashes, false);
        OpenPage(run, 4);
        var options = run.Menu.Options;
        var nameLine = options.Pages[4].FindChild("ForgetNameLine")!.GetComponent<UIText>()!;
        var questionLine = options.ResetProgressPrompt!.panel!.FindChild("ResetProgressLine")!.GetComponent<UIText>()!;
        Assert.Equal("Keep", options.ForgetNameSwitch!.valueText!.Text); // the safe choice is where the page starts

        run.Click(options.ResetProgressButton!);
        run.Frames(1);
        // Enter lands on Keep after the frame above, so the stars must still be there before the
        // real reset is tried.
        run.Tap(Key.Enter); // the focus waits on Keep
        Assert.Equal(300, s.GetInt(SavedKeys.Stars, 0));

        if (forget)
        {
            run.Click(options.ForgetNameSwitch.GetComponent<UIButton>()!);
            Assert.Equal("Forget", options.ForgetNameSwitch.valueText.Text);
            Assert.Contains("no one can register it again", nameLine.Text, StringComparison.Ordinal);
        }
        run.Click(options.ResetProgressButton!);
        // The question names what will happen to the name, so it has to follow the switch set just
        // before.
        Assert.Contains(forget ? "No one can take the name again" : "Your name stays", questionLine.Text, StringComparison.Ordinal);
        run.Click(options.ResetProgressYesButton!);
        run.Frames(1);

        // The default of -1 shows that zeros were stored; a key that was merely removed would read
        // -1.
        Assert.Equal((0, 0, 0, 0), (s.GetInt(SavedKeys.Stars, -1), s.GetInt(SavedKeys.Highscore, -1), s.GetInt(SavedKeys.UsedSkin, -1),
            s.GetInt(SavedKeys.HasBought(2), -1)));
        // Forgetting stores an empty name and sets hasName to 1, so the player counts as
        // unregistered again; otherwise both values stay as they were.
        Assert.Equal(forget ? ("", 1) : ("Ace", 0), (s.GetString(SavedKeys.playerName, "?"), s.GetInt(SavedKeys.hasName, -1)));
        Assert.Equal(20, GameOptions.MusicVolume(s));
        Assert.Equal(Key.F, run.Engine.Actions.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        Assert.False(GameOptions.HitFlashes(s));
        // The total on the menu must change at once, not just in the store, since the player
        // returns to this panel without a new scene.
        Assert.Equal("0", run.Menu.MainMenuPanel.FindChild("StarTotal")!.FindChild("StarTotalCount")!.GetComponent<UIText>()!.Text);

        // The kept runs went with the progress: no "Best run" to play the old best, and the next run is the new best.
        Assert.False(run.Menu.BestRunButton.Entity.ActiveSelf);
        Assert.Empty(replays.Runs());
        Assert.Null(replays.ExistingBestPath);
        Assert.True(File.Exists(Path.Combine(replays.Folder, "notes.txt")));
        // A score of 5 is below the old best of 99, so it can become the best run only if the old
        // one is really gone. The numbering starts again at 1 as well.
        replays.Keep(KeptRun(5), run.Log);
        Assert.Equal(5, ReplayFormat.ReadFile(replays.BestPath).Claim.Score);
        Assert.Equal([1], replays.Runs().Select(r => r.Number));
    }

    [Fact]
    public void A_session_mute_shows_the_muted_speaker_and_turning_sound_on_lifts_it()
    {
        using var run = new MenuSceneRun();
        // A session mute lives in the engine's audio, apart from the saved hasSound, where 0 means
        // sound on and 1 means off.
        run.Engine.Audio.SessionMuted = true;
        run.Frames(1);
        var icon = run.Menu.SoundIcon.GetComponent<UIImage>()!;
        Assert.Same(run.Content.Art.SpeakerMutedIcon, icon.Sprite);
        Assert.Equal(0, run.Settings.GetInt(SavedKeys.hasSound, 0)); // nothing saved for a session mute

        // The first click lifts the session mute and brings the sound back; the second, further
        // down, is an ordinary switch-off and saves a 1.
        run.Click(run.Menu.SoundButton);

        Assert.False(run.Engine.Audio.SessionMuted);
        Assert.Same(run.Content.Art.SpeakerIcon, icon.Sprite);
        Assert.Equal(1f, run.Engine.Audio.VolumeOf(AudioChannel.Effects));
        run.Click(run.Menu.SoundButton);
        Assert.Equal(1, run.Settings.GetInt(SavedKeys.hasSound, 0));
        Assert.Equal(0f, run.Engine.Audio.VolumeOf(AudioChannel.Effects));
    }

    [Theory]
    [InlineData(ShakeStrength.Off, 0f)]
    [InlineData(ShakeStrength.Half, 0.5f)]
    [InlineData(ShakeStrength.Full, 1f)]
    public void The_shake_option_scales_every_shake(ShakeStrength strength, float scale)
    {
        using var world = new TestWorld();
        GameOptions.SetChoice(world.Settings, OptionKeys.Shake, strength);
        var camera = world.Camera();
        var shake = camera.AddComponent<CameraShake>();
        var furthest = 0f;

        shake.StartRoutine(shake.Shake(1f, 0.4f));
        // Takes the largest offset on either axis over 50 frames, because a single frame of a
        // shake may lie close to the centre.
        for (var i = 0; i < 50; i++)
        {
            world.Frames(1);
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(camera.LocalPosition.X), MathF.Abs(camera.LocalPosition.Y)));
        }

        // The lower bound catches a shake scaled down too far, the upper one a shake too strong:
        // Full must reach 0.2 to 0.4 and Half 0.1 to 0.2. Off must stay at 0, apart from the tiny
        // allowance for rounding.
        Assert.InRange(furthest, 0.4f * scale * 0.5f, 0.4f * scale + 1e-6f);
    }

    /// <summary>Saved values from before the default changed read as they were meant: 0 always shown, 1 hidden while keys fly.</summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(7, 0f)]
    public void The_stick_and_fire_button_stay_hidden_for_keys_and_appear_with_the_mouse_unless_always_shown(int? saved, float whileKeys)
    {
        var settings = new MemorySettingsStore();
        // Null leaves the key unset and so tests the default; 7 is no known mode and must read as
        // the default too.
        if (saved is { } value) settings.SetInt(OptionKeys.TouchControls, value);
        using var run = new GameSceneRun(settings);
        var fade = run.Scene.Hud.GetComponent<TouchControlsFade>()!;
        var fireFace = run.Scene.FireButton.Entity.GetComponent<UIPanel>()!;
        Assert.Equal(whileKeys, fade.currentOpacity()); // from the first frame, before any key
        Assert.Equal(whileKeys, run.Scene.Joystick.Opacity);

        run.Engine.Input.SetMouse(new Vector2(900, 500), down: true, pressed: true, released: false);
        // The controls fade in over time, so a second passes before full opacity is expected.
        run.World.Seconds(1f);
        run.Engine.Input.Clear();
        Assert.Equal(1f, fade.currentOpacity());
        // Remembers the face's colour at full opacity. It is itself partly see-through, so the
        // last assert scales this alpha instead of expecting 1.
        var fullFace = fireFace.Background;
        Assert.True(fullFace.A > 0.5f);

        // Holding a key for 60 frames gives the fade time to run back to hidden; in the always
        // shown mode the opacity stays at 1.
        run.Hold(Key.Right, 60);
        Assert.Equal(whileKeys, fade.currentOpacity());
        Assert.Equal(whileKeys, run.Scene.Joystick.Opacity);
        Assert.Equal(fullFace.A * whileKeys, fireFace.Background.A, 4);
    }

    /// <summary>A window opening under a resting mouse reports one jump of the pointer: that is no hand on the mouse; moving it is.</summary>
    [Fact]
    public void A_single_jump_of_the_pointer_leaves_the_stick_hidden_and_a_moving_mouse_shows_it()
    {
        using var run = new GameSceneRun();
        var fade = run.Scene.Hud.GetComponent<TouchControlsFade>()!;
        // Moves the pointer with no button down. With more than one frame it jumps once and then
        // rests at the same spot, which is how the test tells a jump from a moving mouse.
        void MouseAt(float x, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                run.Engine.Input.SetMouse(new Vector2(x, 500), down: false, pressed: false, released: false);
                run.World.Frames(1);
            }
        }

        MouseAt(0);
        // One jump from 0 to 900 and then rest: 60 frames would be enough for the controls to
        // appear if the jump counted.
        MouseAt(900, frames: 60);
        Assert.Equal(0f, fade.currentOpacity());

        // Two moves in successive frames, 900 to 910 to 920, count as a hand on the mouse; the
        // rest of the 60 frames lets the fade finish.
        MouseAt(910);
        MouseAt(920, frames: 60);
        Assert.Equal(1f, fade.currentOpacity());
    }
}
