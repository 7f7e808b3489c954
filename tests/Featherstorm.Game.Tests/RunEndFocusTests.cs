/*
 * Shows the respawn offer and the lose menu in the built game scene, feeds them pad keys and
 * checks which button holds the UI focus and which clicks land. A screen focuses its first button
 * only after MenuTuning.EndScreenFocusDelay, so the tests tap inside that wait, step FramesOf of
 * it, then look again. Most drive a GameSceneRun through Tap; the video test builds its own
 * TestWorld, with the ad service set before the scene loads, and uses Press.
 */
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The end-of-run screens of the real game scene, worked with a gamepad alone.</summary>
public class RunEndFocusTests
{
    private static void Tap(GameSceneRun run, Key key) => run.Hold(key, 1);

    /// <summary>
    /// Rounds a part frame up and adds one more, so the wait is over when the caller looks: 0.5
    /// seconds gives 30 + 1 = 31 frames at sixty a second.
    /// </summary>
    private static int FramesOf(float seconds) => (int)MathF.Ceiling(seconds * 60) + 1;

    [Fact]
    public void The_respawn_offer_focuses_the_video_after_a_moment_so_a_fire_tap_at_death_picks_nothing()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        // The offer is switched on directly, without a death, and gets one frame to start its wait
        // before the first tap.
        scene.RespawnOffer.SetActive(true);
        run.World.Frames(1);

        Tap(run, Key.GamepadA); // still firing as the craft went down
        Assert.Null(run.Engine.UI.FocusedButton);
        Assert.Equal(0, scene.RespawnOfferButtons.Video.ClickCount);

        run.World.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(scene.RespawnOfferButtons.Video, run.Engine.UI.FocusedButton);
        // Down moves from the video to the star purchase and then to the decline, so A turns the
        // revival down.
        Tap(run, Key.GamepadDown);
        Tap(run, Key.GamepadDown);
        Tap(run, Key.GamepadA);

        Assert.False(scene.RespawnOffer.ActiveSelf);
        Assert.True(scene.LoseMenu.Entity.ActiveSelf); // declined
        run.World.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(scene.LoseMenuButtons.PlayAgain, run.Engine.UI.FocusedButton);
        Tap(run, Key.GamepadA);
        Assert.True(scene.SceneTransition.ActiveSelf);
    }

    [Fact]
    public void A_focus_the_player_moved_is_kept_and_each_showing_starts_afresh()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        scene.LoseMenu.showLoseMenu(false);
        Tap(run, Key.GamepadRight); // before the screen can be read: lands nowhere
        Assert.Null(run.Engine.UI.FocusedButton);

        run.World.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(scene.LoseMenuButtons.PlayAgain, run.Engine.UI.FocusedButton);
        Tap(run, Key.GamepadRight);
        // A second full wait passes after the move, to show that the delayed focus does not come
        // again and pull the player back to PlayAgain.
        run.World.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(scene.LoseMenuButtons.MainMenu, run.Engine.UI.FocusedButton);

        // Hidden for two frames and shown again, the menu must start on PlayAgain and not on
        // MainMenu, where the focus was left.
        scene.LoseMenu.Entity.SetActive(false);
        run.World.Frames(2);
        scene.LoseMenu.showLoseMenu(false);
        run.World.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(scene.LoseMenuButtons.PlayAgain, run.Engine.UI.FocusedButton);
    }

    /// <summary>
    /// Shot down while still tapping A (fire) about six times a second, and steering with the D-pad: however
    /// long the tapping goes on, no tap presses a button; the focus arrives once the taps stop.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_still_tapping_fire_picks_nothing_on_the_end_screens(bool lose)
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        var screen = lose ? scene.LoseMenu.Entity : scene.RespawnOffer;
        screen.SetActive(true);
        // Each round is one frame of key and nine of rest, so 12 taps take 120 frames, six a
        // second. Taps 1, 4, 7 and 10 are D-pad down, the others A.
        for (var tap = 0; tap < 12; tap++)
        {
            Tap(run, tap % 3 == 1 ? Key.GamepadDown : Key.GamepadA);
            run.World.Frames(9);
        }
        Assert.Null(run.Engine.UI.FocusedButton);
        Assert.True(screen.ActiveSelf);
        Assert.False(scene.SceneTransition.ActiveSelf);
        Assert.All(new[] { scene.RespawnOfferButtons.Video, scene.RespawnOfferButtons.Buy, scene.RespawnOfferButtons.Decline,
            scene.LoseMenuButtons.PlayAgain, scene.LoseMenuButtons.MainMenu }, b => Assert.Equal(0, b.ClickCount));

        run.World.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(lose ? scene.LoseMenuButtons.PlayAgain : scene.RespawnOfferButtons.Video, run.Engine.UI.FocusedButton);
    }

    [Fact]
    public void The_video_over_the_offer_keeps_its_close_focus_and_the_offer_takes_the_focus_back_when_it_closes_early()
    {
        using var world = new TestWorld();
        var content = FeatherstormGame.Install(world.Engine, new GameConfig());
        var service = LastMomentsVideoService.ForGame(world.Engine, content);
        world.Engine.Ads = service;
        GameScene? built = null;
        world.Engine.RegisterScene(SceneIndex.Game, "Game", e => built = GameScene.Build(e, content));
        world.Engine.LoadSceneNow(SceneIndex.Game);
        world.Frames(120); // a video loads
        var scene = built!;
        var video = scene.RespawnOfferButtons.Video;
        scene.RespawnOffer.SetActive(true);
        world.Frames(FramesOf(MenuTuning.EndScreenFocusDelay));
        Assert.Same(video, world.Engine.UI.FocusedButton);

        Press(world, Key.GamepadA);
        world.Frames(2);
        Assert.NotNull(service.Video.Playing);
        Assert.Null(world.Engine.UI.FocusedButton); // nothing under the video holds it
        Press(world, Key.GamepadB); // closed early: no revival, back on the offer
        world.Frames(2);
        Assert.Null(service.Video.Playing);
        // Only three frames after B (one in Press, two here) the focus is expected back on the
        // video button, with no FramesOf wait.
        Assert.Same(video, world.Engine.UI.FocusedButton);

        world.Frames(120); // the next video loads
        Press(world, Key.GamepadA);
        var screen = service.Video.Playing!;
        world.Frames(320); // the clip ends; its close button takes the focus and keeps it
        Assert.Same(screen.CloseButton, world.Engine.UI.FocusedButton);
        world.Frames(3);
        Assert.Same(screen.CloseButton, world.Engine.UI.FocusedButton);
        Press(world, Key.GamepadA);
        world.Frames(1);
        // Closed after its end, the clip pays out: its screen is gone and the player counts as
        // respawned.
        Assert.False(screen.Exists());
        Assert.True(scene.PlayerStats.getHasRespawned());
    }

    private static void Press(TestWorld world, Key key)
    {
        // Sets both the press and the held state, as a key going down would, and clears them after
        // the frame so that later frames run with no key down.
        world.Engine.Input.Pressed.Add(key);
        world.Engine.Input.Held.Add(key);
        world.Frames(1);
        world.Engine.Input.Clear();
    }
}
