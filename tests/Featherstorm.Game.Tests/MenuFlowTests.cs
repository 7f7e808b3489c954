/*
 * Drives the main menu scene through MenuSceneRun with simulated clicks, key taps and typing, then
 * checks panels, keyboard focus, saved settings and sounds. The tests cover the skin shop, going
 * back from each screen, moving the focus without a mouse, and registering a pilot name. Some
 * follow Play through the scene transition into the game. Steps build on the screen and focus left
 * by the one before, so their order matters, and some need extra frames or seconds before the
 * result can be seen.
 */
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The real main menu, driven by mouse clicks and keys as a player would.</summary>
public class MenuFlowTests
{
    [Fact]
    public void A_fresh_install_shows_the_info_hint_with_sound_on_and_skin_0_owned_and_chosen()
    {
        using var run = new MenuSceneRun();
        var menu = run.Menu;

        Assert.True(menu.InfoHint.ActiveInHierarchy);
        Assert.False(menu.LeaderboardHint.ActiveInHierarchy);
        Assert.Equal(1f, run.Engine.Audio.ListenerVolume);
        Assert.Same(run.Content.Art.SpeakerIcon, menu.SoundIcon.GetComponent<UIImage>()!.Sprite);

        run.Click(menu.ShopButton);
        Assert.True(menu.ShopPanel.ActiveSelf);
        // One entry for each skin, with 1 meaning owned: just skin 0 at the start.
        Assert.Equal([1, 0, 0, 0, 0], Skins.hasBought);
        // The default of -1 tells a stored 0 from a missing key, so this proves that skin 0 was
        // really saved as the chosen one.
        Assert.Equal(0, run.Settings.GetInt(SavedKeys.UsedSkin, -1));
        Assert.Same(run.Content.Art.CraftSkins[0], menu.ShopPreview.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(menu.PlayUI.ActiveSelf);
        Assert.False(menu.BuyUI.ActiveSelf);
    }

    [Fact]
    public void A_skin_bought_in_the_shop_is_worn_in_the_next_run()
    {
        using var run = new MenuSceneRun();
        run.Settings.SetInt(SavedKeys.Stars, 30);
        var menu = run.Menu;
        run.Click(menu.ShopButton);

        // Moves from skin 0 to skin 1, which is not owned, so the Buy button is there to click.
        run.Click(menu.ShopRightButton);
        run.Click(menu.BuyButton);
        Assert.Equal(30 - ShopTuning.SkinPrices[1], run.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.Equal(1, run.Settings.GetInt(SavedKeys.UsedSkin, -1));

        // Play has just taken Buy's place and ignores clicks for this long. Without the wait the
        // next click would be swallowed and no run would start.
        run.Seconds(MenuTuning.SwapGuardSeconds);
        run.Click(menu.ShopPlayButton);
        // The scene changes only when the transition has finished; the extra 0.05 s is a margin.
        run.Seconds(SceneChanger.TransitionSeconds + 0.05f);

        Assert.Equal(SceneIndex.Game, run.Engine.CurrentSceneIndex);
        Assert.Same(run.Content.Art.CraftSkins[1], run.Game!.PlayerBody.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>Buy turns into Play under the pointer: a double click buys, and only a later click starts the run.</summary>
    [Fact]
    public void A_double_click_on_Buy_buys_the_skin_and_starts_no_run()
    {
        using var run = new MenuSceneRun();
        run.Settings.SetInt(SavedKeys.Stars, 30);
        var menu = run.Menu;
        run.Click(menu.ShopButton);
        run.Click(menu.ShopRightButton);

        run.Click(menu.BuyButton);
        Assert.True(menu.PlayUI.ActiveSelf);
        // Six frames fall inside the guard time that follows the swap from Buy to Play.
        run.Frames(6);
        run.Click(menu.ShopPlayButton); // the second click, a tenth of a second later
        // Waits as long as a real start would take. Checking at once would pass even if the second
        // click had started a run, because the menu is still loaded during the transition.
        run.Seconds(SceneChanger.TransitionSeconds + 0.05f);
        Assert.Equal(SceneIndex.MainMenu, run.Engine.CurrentSceneIndex);
        Assert.Equal(0, menu.ShopPlayButton.ClickCount);

        // The guard has run out during that wait, so the same button now counts its first click.
        // This shows that Play was held back for a moment, not disabled.
        run.Click(menu.ShopPlayButton);
        Assert.Equal(1, menu.ShopPlayButton.ClickCount);
    }

    [Fact]
    public void Too_few_stars_in_the_shop_only_buzz()
    {
        using var run = new MenuSceneRun();
        // One star short of the price of skin 1, the closest amount that must still be refused.
        run.Settings.SetInt(SavedKeys.Stars, ShopTuning.SkinPrices[1] - 1);
        run.Click(run.Menu.ShopButton);
        run.Click(run.Menu.ShopRightButton);
        // Opening the shop and browsing may have made sounds of their own; clearing them leaves
        // the history to the Buy click.
        run.Engine.Audio.ClearHistory();

        run.Click(run.Menu.BuyButton);

        Assert.Equal([run.Content.Sounds.Fail], run.Engine.Audio.History.Select(p => p.Clip));
        Assert.Equal(ShopTuning.SkinPrices[1] - 1, run.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.True(run.Menu.BuyUI.ActiveSelf);
    }

    [Fact]
    public void Escape_and_gamepad_B_go_back_one_screen_and_on_the_main_menu_Escape_only_asks_to_quit()
    {
        using var run = new MenuSceneRun();
        var menu = run.Menu;

        // On the main menu the first Escape opens the quit question and the second closes it
        // again, so pressing it twice never quits the game.
        run.Tap(Key.Escape);
        Assert.True(menu.MainMenuPanel.ActiveSelf);
        Assert.True(menu.QuitPrompt.isOpen());
        run.Tap(Key.Escape);
        Assert.False(menu.QuitPrompt.isOpen());
        Assert.False(run.Engine.Window.QuitRequested);

        // Each row holds the button that opens a screen, the screen, and the key that must close
        // it. A round has to end on the main menu, because the next one clicks a button there.
        foreach (var (open, screen, back) in new (UIButton, Entity, Key)[]
                 {
                     (menu.InfoButton, menu.InfoBoard, Key.Escape),
                     (menu.LeaderboardButton, menu.LeaderboardPanel, Key.GamepadB),
                     (menu.ShopButton, menu.ShopPanel, Key.Escape),
                 })
        {
            run.Click(open);
            Assert.True(screen.ActiveSelf);
            Assert.False(menu.MainMenuPanel.ActiveSelf);
            run.Tap(back);
            Assert.False(screen.ActiveSelf);
            Assert.True(menu.MainMenuPanel.ActiveSelf);
        }
    }

    [Fact]
    public void A_keyboard_player_starts_on_Play_and_the_focus_follows_each_screen()
    {
        using var run = new MenuSceneRun();
        var menu = run.Menu;
        Assert.Same(menu.PlayButton, run.Engine.UI.FocusedButton);

        run.Tap(Key.Down); // to the row of three: the one nearest below Play
        Assert.Same(menu.LeaderboardButton, run.Engine.UI.FocusedButton);
        run.Tap(Key.Right);
        Assert.Same(menu.InfoButton, run.Engine.UI.FocusedButton);

        run.Tap(Key.Enter);
        Assert.True(menu.InfoBoard.ActiveSelf);
        Assert.Same(menu.InfoBackButton, run.Engine.UI.FocusedButton);

        // Enter presses the focused Back button. The focus then returns to Play, not to the Info
        // button that opened the screen.
        run.Tap(Key.Enter);
        Assert.True(menu.MainMenuPanel.ActiveSelf);
        Assert.Same(menu.PlayButton, run.Engine.UI.FocusedButton);

        run.Tap(Key.GamepadA);
        Assert.True(menu.SceneTransition.ActiveSelf);
    }

    [Fact]
    public void In_the_shop_left_and_right_browse_and_the_focus_follows_buy_and_play()
    {
        using var run = new MenuSceneRun();
        // Exactly the price of the last skin, so buying it must leave 0.
        run.Settings.SetInt(SavedKeys.Stars, ShopTuning.SkinPrices[4]);
        var menu = run.Menu;
        run.Tap(Key.Right); // Play, then along the row below: Info, Leaderboard, Shop
        run.Tap(Key.Left);
        run.Tap(Key.Left);
        Assert.Same(menu.ShopButton, run.Engine.UI.FocusedButton);
        run.Tap(Key.Enter);
        // Skin 0 is owned, so the shop opens with Play on show and the focus on it.
        Assert.Same(menu.ShopPlayButton, run.Engine.UI.FocusedButton);

        // In the shop, Left changes the skin instead of moving the focus: from index 0 it goes to
        // 4, the last of five. Buy replaces Play there, and the focus has to move with it.
        run.Tap(Key.Left); // wraps round to the last skin, which is not owned
        Assert.Equal(4, menu.Skins.getCurrentSkinIndex());
        Assert.Same(menu.BuyButton, run.Engine.UI.FocusedButton);

        run.Tap(Key.Enter);
        // The default of -1 shows that the 0 was really saved and is not a missing key.
        Assert.Equal(0, run.Settings.GetInt(SavedKeys.Stars, -1));
        Assert.Same(menu.ShopPlayButton, run.Engine.UI.FocusedButton);
        run.Frames(1);
        Assert.Equal(4, run.Settings.GetInt(SavedKeys.UsedSkin, -1));

        // Right from the last skin wraps the other way, from 4 to 0, and the gamepad's direction
        // works like the arrow key.
        run.Tap(Key.GamepadRight);
        Assert.Equal(0, menu.Skins.getCurrentSkinIndex());
    }

    [Fact]
    public void A_keyboard_player_types_a_pilot_name_and_Enter_registers_it()
    {
        // Answers upload addresses with OK and others with an empty text, so registration can go
        // through without a real service.
        var http = new FakeHttpClient(url => (url.Contains("/add/", StringComparison.Ordinal) ? "OK" : "", null));
        using var run = new MenuSceneRun(http: http, config: new GameConfig { Leaderboard = LeaderboardRig.Settings });
        var menu = run.Menu;
        run.Tap(Key.Down);
        run.Tap(Key.Enter);
        // The name field has the focus one frame after the panel opens.
        run.Frames(1);
        Assert.True(menu.NameField.Focused);
        Assert.Same(menu.RegisterButton, run.Engine.UI.FocusedButton); // what Enter in the field does

        // The letters arrive together with their key presses. W, A, S, D and Space must end up as
        // text, without moving the focus or pressing a button.
        run.Type("Wasd Ace", Key.W, Key.A, Key.S, Key.D, Key.Space);
        // Tab and the arrows normally move the focus; while the field is being typed in, they must
        // change neither the text nor the button that Enter will press.
        foreach (var key in new[] { Key.Tab, Key.Left, Key.Down, Key.Right }) run.Tap(key);
        Assert.Equal("Wasd Ace", menu.NameField.Text);
        Assert.True(menu.NameField.Focused);
        Assert.Same(menu.RegisterButton, run.Engine.UI.FocusedButton);
        Assert.True(menu.LeaderboardPanel.ActiveSelf);

        run.Tap(Key.Enter);

        // The name is saved as typed, space included, and the register page gives way with the
        // focus on Back, so the player can leave by keyboard.
        Assert.Equal("Wasd Ace", run.Settings.GetString(SavedKeys.playerName, ""));
        Assert.False(menu.RegisterPage.ActiveSelf);
        Assert.Same(menu.LeaderboardBackButton, run.Engine.UI.FocusedButton);
        run.Tap(Key.Escape);
        Assert.True(menu.MainMenuPanel.ActiveSelf);
    }

    [Fact]
    public void A_registered_player_opening_the_leaderboard_has_the_focus_on_Back()
    {
        var settings = new MemorySettingsStore();
        // The stored 0 is not a "no" here: together with a saved name it stands for a player who
        // has already registered.
        settings.SetInt(SavedKeys.hasName, 0);
        settings.SetString(SavedKeys.playerName, "Ace");
        // The settings are handed over before the menu is built, so it starts with the name
        // already known.
        using var run = new MenuSceneRun(settings);

        run.Tap(Key.Down);
        run.Tap(Key.Enter);
        run.Frames(1); // the register page hides itself as the panel starts, after the frame's input

        Assert.False(run.Menu.RegisterPage.ActiveSelf);
        Assert.Same(run.Menu.LeaderboardBackButton, run.Engine.UI.FocusedButton);
        run.Tap(Key.GamepadA);
        Assert.True(run.Menu.MainMenuPanel.ActiveSelf);
    }
}
