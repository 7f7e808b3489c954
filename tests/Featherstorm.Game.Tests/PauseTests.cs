/*
 * Plays the pause menu, the resume countdown, the leave prompt and the lose menu through the real
 * game scene, stepping simulated frames by hand. Each test builds its own GameSceneRun, presses
 * keys or clicks buttons, runs the frames the scene needs to react, then reads the time scale, the
 * panels and the saved settings. Frames still run while the time scale is 0, which is how the menu
 * can answer and count down with game time frozen. Score and stars sit in static fields outside
 * the run, so tests that depend on them set them first.
 */
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PauseTests
{
    /// <summary>
    /// The frame runs inside Hold, so a test can check the result straight after a Tap.
    /// </summary>
    private static void Tap(GameSceneRun run, Key key) => run.Hold(key, 1);

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadStart)]
    public void The_pause_key_stops_game_time_and_the_same_key_resumes(Key key)
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        run.World.Frames(10);

        Tap(run, key);
        Assert.True(scene.PauseMenu.isPaused());
        Assert.True(scene.PausePanel.ActiveSelf);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Same(scene.ResumeButton, run.Engine.UI.FocusedButton);
        // Both values are taken after the pause took hold, so 30 frames with Right held must leave
        // them exactly equal.
        var frozenAt = run.Engine.Time.Time;
        var craftAt = scene.Player.Position;
        run.Hold(Key.Right, 30);
        Assert.Equal(frozenAt, run.Engine.Time.Time);
        Assert.Equal(craftAt, scene.Player.Position);

        Tap(run, key);
        Assert.False(scene.PausePanel.ActiveSelf);
        // The key hides the panel at once, but time moves again only when the countdown has run
        // out.
        WaitOutCountdown(run);
        Assert.False(scene.PauseMenu.isPaused());
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // One more frame at scale 1 puts the clock past frozenAt even if the count ended on the
        // last frame of the wait.
        run.World.Frames(1);
        Assert.True(run.Engine.Time.Time > frozenAt);
    }

    /// <summary>
    /// Also used where no count should be running, to show that nothing resumes by itself.
    /// </summary>
    private static void WaitOutCountdown(GameSceneRun run) => run.World.Frames(GameSceneRun.CountdownFrames);

    /// <summary>
    /// Resume counts 3, 2, 1 in real time with game time still; the pause key during the count brings the panel back,
    /// and so does the window going into the background; with the option off, Resume resumes at once.
    /// </summary>
    [Fact]
    public void Resuming_counts_down_before_the_run_goes_on()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        Tap(run, Key.Escape);
        var frozenAt = run.Engine.Time.Time;

        scene.ResumeButton.Click();
        run.World.Frames(1);
        Assert.True(scene.PauseMenu.isCountingDown());
        Assert.Equal("3", scene.ResumeCountdown.Text);
        // Frames are 1/60 s, so a beat of 0.5 s would be 30 frames; with the frame already run
        // above, the count is just past its first beat.
        run.World.Frames((int)(PauseMenu.CountdownBeatSeconds * 60));
        Assert.Equal("2", scene.ResumeCountdown.Text);
        Assert.Equal(frozenAt, run.Engine.Time.Time);

        Tap(run, Key.Escape);
        Assert.False(scene.PauseMenu.isCountingDown());
        Assert.True(scene.PausePanel.ActiveSelf);
        Assert.False(scene.ResumeCountdown.Entity.ActiveSelf);
        // Waits a whole count again: if the cancelled one were still ticking, it would set the
        // time scale back to 1 here.
        WaitOutCountdown(run);
        Assert.Equal(0f, run.Engine.Time.TimeScale); // the panel waits for the player again

        scene.ResumeButton.Click();
        // Two frames get the count under way; the next one runs with the window inactive, which is
        // what drops the count.
        run.World.Frames(2);
        run.Engine.Input.WindowActive = false;
        run.World.Frames(1);
        run.Engine.Input.WindowActive = true;
        Assert.True(scene.PausePanel.ActiveSelf);
        Assert.False(scene.PauseMenu.isCountingDown());

        // The option changes while the panel is open and still governs the next click. No frame
        // runs after that click, so the resume has to happen within it.
        GameOptions.SetFlag(run.Engine.Settings, OptionKeys.ResumeCountdown, false);
        scene.ResumeButton.Click();
        Assert.False(scene.PauseMenu.isPaused());
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(scene.ResumeCountdown.Entity.ActiveSelf);
    }

    /// <summary>Restart and Quit to desktop ask as Main menu does, with Stay under the player's thumb; the score counts.</summary>
    [Fact]
    public void Restart_and_quit_to_desktop_ask_first_and_count_the_score()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        ScoreManager.currentScore = 30;
        Tap(run, Key.Escape);

        scene.PauseRestartButton.Click();
        run.World.Frames(1);
        Assert.True(scene.LeavePrompt.isOpen());
        // The focus matters for the next step: Enter presses whichever button holds it, here the
        // one that stays.
        Assert.Same(scene.LeaveNoButton, run.Engine.UI.FocusedButton);
        Tap(run, Key.Enter); // Stay
        Assert.False(scene.LeavePrompt.isOpen());
        Assert.True(scene.PauseMenu.isPaused());

        scene.PauseQuitButton.Click();
        run.World.Frames(1);
        scene.LeaveYesButton.Click();
        run.World.Frames(1);
        Assert.True(run.Engine.Window.QuitRequested);
        // The fallback of 0 stands for a score that was not saved, so reading 30 proves the save
        // took place on the way out.
        Assert.Equal(30, run.Engine.Settings.GetInt(SavedKeys.Highscore, 0));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Restart_from_the_pause_begins_a_new_run()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        ScoreManager.currentScore = 12;
        Tap(run, Key.Escape);

        scene.PauseRestartButton.Click();
        run.World.Frames(1);
        scene.LeaveYesButton.Click();
        // The extra 0.05 s is three frames, enough to carry the run past the end of the transition
        // and into the new scene.
        run.World.Seconds(SceneChanger.TransitionSeconds + 0.05f);

        // The index is the same before and after a restart, so it cannot prove a reload alone; the
        // vanished player below does that.
        Assert.Equal(SceneIndex.Game, run.Engine.CurrentSceneIndex);
        Assert.False(scene.Player.Exists()); // a fresh game scene replaced this one
        Assert.Equal(0, ScoreManager.currentScore);
        // Together with the zero above, this fixes the order: the 12 must reach the high score
        // before the counter is cleared.
        Assert.Equal(12, run.Engine.Settings.GetInt(SavedKeys.Highscore, 0));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Enter_on_the_focused_resume_button_resumes()
    {
        using var run = new GameSceneRun();
        Tap(run, Key.Escape);

        // Works without a click because opening the pause gives the focus to the Resume button.
        Tap(run, Key.Enter);
        WaitOutCountdown(run);

        Assert.False(run.Scene.PauseMenu.isPaused());
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_pause_never_opens_over_the_lose_menu_or_the_respawn_offer()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;

        scene.RespawnOffer.SetActive(true);
        Tap(run, Key.Escape);
        // Calling pause() directly bypasses the key, so the refusal must hold in the method as
        // well.
        scene.PauseMenu.pause();
        Assert.False(scene.PauseMenu.isPaused());

        // The offer is put away first, so that the lose menu alone has to block the pause.
        scene.RespawnOffer.SetActive(false);
        scene.LoseMenu.showLoseMenu(false);
        run.World.Frames(1);
        Tap(run, Key.Escape);
        scene.PauseMenu.pause();

        Assert.False(scene.PauseMenu.isPaused());
        Assert.False(scene.PausePanel.ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Time_held_still_by_something_else_is_neither_paused_nor_resumed()
    {
        using var run = new GameSceneRun();
        run.Engine.Time.TimeScale = 0f; // a rewarded video plays

        Tap(run, Key.Escape);
        // With no pause open, resume() must leave the scale alone; setting it to 1 would start the
        // game under whatever stopped it.
        run.Scene.PauseMenu.resume();

        Assert.False(run.Scene.PauseMenu.isPaused());
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Leaving_for_the_main_menu_from_the_pause_gives_time_back()
    {
        using var run = new GameSceneRun();
        Tap(run, Key.Escape);

        run.Scene.PauseMainMenuButton.Click();
        run.World.Frames(1);
        Assert.Equal(SceneIndex.Game, run.Engine.CurrentSceneIndex); // it asks first
        run.Scene.LeaveYesButton.Click();
        // One frame is enough here, while a restart has to wait for the transition.
        run.World.Frames(1);

        Assert.Equal(SceneIndex.MainMenu, run.Engine.CurrentSceneIndex);
        // Read after the scene change, so it shows that the 0 set by the pause did not carry over
        // into the main menu.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Play_again_on_the_lose_menu_starts_a_fresh_run_behind_the_transition()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        ScoreManager.currentScore = 25;
        Currency.currentStars = 3;
        scene.LoseMenu.showLoseMenu(false);

        scene.LoseMenuButtons.PlayAgain.Click();
        // Checked before a frame runs: the click itself must bring up the transition, and the
        // reload follows behind it.
        Assert.True(scene.SceneTransition.ActiveSelf);
        run.World.Seconds(SceneChanger.TransitionSeconds + 0.05f);

        Assert.Equal((0, 0), (ScoreManager.currentScore, Currency.currentStars));
        Assert.False(scene.Player.Exists()); // a fresh game scene replaced this one
        Assert.Equal(SceneIndex.Game, run.Engine.CurrentSceneIndex);
    }

    [Fact]
    public void Main_menu_on_the_lose_menu_goes_back_at_once_and_keeps_the_counters()
    {
        using var run = new GameSceneRun();
        ScoreManager.currentScore = 25;
        run.Scene.LoseMenu.showLoseMenu(false);

        run.Scene.LoseMenuButtons.MainMenu.Click();
        run.World.Frames(1);

        Assert.Equal(SceneIndex.MainMenu, run.Engine.CurrentSceneIndex);
        // Unlike Play again, which clears the counters, this way out leaves the 25 in place.
        Assert.Equal(25, ScoreManager.currentScore);
    }
}
