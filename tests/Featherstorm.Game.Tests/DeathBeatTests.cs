/*
 * Checks what the player sees when the craft goes down, and how the HUD clears the view during
 * play. DeathBeatTests kills the craft with KillCraft in a full game scene, then follows the
 * camera shake, the slow motion and the cards that slide in. Timing comes from RunEndTuning, so
 * the waits follow the tuning when it changes. ClearViewTests parks objects under HUD pieces and
 * reads the opacity once the fade time has passed.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class DeathBeatTests
{
    /// <summary>
    /// Drops a parrot on the unshielded craft and steps until its movement is switched off, for at
    /// most ten frames. Stopping on that very frame matters, because callers measure the shake, the
    /// slowdown and the card delay from there.
    /// </summary>
    private static void KillCraft(GameSceneRun run)
    {
        run.Scene.PlayerStats.hasShieldOn = false;
        run.Engine.Instantiate(run.Scene.Content.NormalParrotTemplate, run.Scene.Player.Position);
        for (var i = 0; i < 10 && run.Scene.PlayerMovement.Enabled; i++) run.World.Frames(1);
        Assert.False(run.Scene.PlayerMovement.Enabled);
    }

    /// <summary>
    /// The card is the screen's first child. Screen Y grows downwards in a view 1080 high, so a top
    /// above 1080 is out of sight below.
    /// </summary>
    private static float CardTop(Entity screen) => screen.GetChild(0).GetComponent<UIRect>()!.ScreenRect.Y;

    [Fact]
    public void A_death_shakes_the_camera_hard_and_slows_the_game_then_gives_full_speed_back()
    {
        using var run = new GameSceneRun();
        var camera = run.Scene.Camera;
        // Read before the crash, since the shake moves the camera afterwards.
        var rest = camera.LocalPosition;

        KillCraft(run);

        Assert.Equal(RunEndTuning.DeathSlowScale, run.Engine.Time.TimeScale);
        // A shaking camera can be near its rest place on any single frame, so the largest distance
        // over 20 frames is what counts.
        var farthest = 0f;
        for (var i = 0; i < 20; i++)
        {
            run.World.Frames(1);
            farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(camera.LocalPosition.X, camera.LocalPosition.Y), new Vector2(rest.X, rest.Y)));
        }
        Assert.True(farthest > RunEndTuning.DeathShakeMagnitude * 0.4f, $"the camera moved only {farthest}");
        Assert.True(run.Engine.Time.TimeScale < 1f);

        run.World.Seconds(RunEndTuning.DeathSlowSeconds + RunEndTuning.DeathRecoverSeconds);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(run.Scene.DeathBeat.isSlowing());
        // The shake is given its own full time after the slowdown has ended, and only then must
        // the camera be back exactly where it began.
        run.World.Seconds(RunEndTuning.DeathShakeSeconds);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void With_the_shake_option_off_a_death_keeps_the_camera_still()
    {
        using var run = new GameSceneRun();
        // The option is set before the crash, so the shake is already off when the death happens.
        GameOptions.SetChoice(run.World.Settings, OptionKeys.Shake, ShakeStrength.Off);
        var rest = run.Scene.Camera.LocalPosition;

        KillCraft(run);
        for (var i = 0; i < 20; i++)
        {
            run.World.Frames(1);
            // Checked on each frame, because a shake that had already settled would go unseen in a
            // single check at the end.
            Assert.Equal(rest, run.Scene.Camera.LocalPosition);
        }
    }

    [Fact]
    public void The_offer_is_active_at_once_but_slides_in_a_second_later_and_only_then_takes_presses()
    {
        using var run = new GameSceneRun();
        var offer = run.Scene.RespawnOffer;
        var entrance = offer.GetComponent<ScreenEntrance>()!;
        // Exactly the price of one revival: an early press that got through could pay, and the
        // total would show it.
        run.World.Settings.SetInt(SavedKeys.Stars, RunEndTuning.RevivalPrice);

        KillCraft(run);

        Assert.True(offer.ActiveSelf);
        Assert.True(CardTop(offer) > 1080, "the card waits below the view while the craft goes down");
        Assert.False(run.Scene.RespawnOfferButtons.Buy.Enabled);

        // A click where the buy button will be, and Tab and Enter, while the card is still out of sight do nothing.
        var buyPlace = new Vector2(960, 603);
        // At 0.8 of the delay the card is surely still waiting, and the few input frames that
        // follow fit in before it arrives.
        run.World.Seconds(RunEndTuning.EntranceDelay * 0.8f);
        Assert.False(entrance.isIn());
        // A click takes two frames, one with the button going down and one with it coming up.
        run.Engine.Input.SetMouse(buyPlace, down: true, pressed: true, released: false);
        run.World.Frames(1);
        run.Engine.Input.SetMouse(buyPlace, down: false, pressed: false, released: true);
        run.World.Frames(1);
        // Clears the mouse state so that only the keys are under test from here.
        run.Engine.Input.Clear();
        run.Hold(Key.Tab, 1);
        run.Hold(Key.Enter, 1);
        Assert.Equal(RunEndTuning.RevivalPrice, run.World.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.True(offer.ActiveSelf);

        // The rest of the delay plus the whole slide; the input frames above have already used
        // some of it, which leaves a little to spare.
        run.World.Seconds(RunEndTuning.EntranceDelay * 0.2f + RunEndTuning.EntranceSlideSeconds);
        Assert.True(entrance.isIn());
        Assert.True(run.Scene.RespawnOfferButtons.Buy.Enabled);
        var card = offer.GetChild(0).GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(1080 / 2f, card.Y + card.Height / 2, 1f);
        // Confirms that the early click was aimed at the real button. If the layout moved it, the
        // click would hit nothing and prove nothing.
        Assert.True(run.Scene.RespawnOfferButtons.Buy.Entity.GetComponent<UIRect>()!.ScreenRect.Contains(buyPlace), "the early click aimed at the button's place");
    }

    [Fact]
    public void The_lose_menu_opened_by_declining_slides_in_without_the_death_wait()
    {
        using var run = new GameSceneRun();
        KillCraft(run);
        // Lets the offer come fully in first, with 0.1 seconds to spare, so it can be declined as
        // a player would.
        run.World.Seconds(RunEndTuning.EntranceDelay + RunEndTuning.EntranceSlideSeconds + 0.1f);

        run.Scene.AdsMenu.showLoseMenu();
        run.World.Frames(1);
        var menu = run.Scene.LoseMenu.Entity;
        Assert.True(CardTop(menu) > 400, "it starts low");
        // Waits for the slide alone. If the lose menu also sat out the entrance delay, it would
        // not be in by now.
        run.World.Seconds(RunEndTuning.EntranceSlideSeconds + 0.05f);

        Assert.True(menu.GetComponent<ScreenEntrance>()!.isIn());
        Assert.True(run.Scene.LoseMenuButtons.PlayAgain.Enabled);
    }
}

/// <summary>
/// Covers the fading of HUD pieces: a parrot under a piece fades it, while a cloud or a parrot
/// elsewhere does not.
/// </summary>
public class ClearViewTests
{
    [Theory]
    [InlineData("FireButton")]
    [InlineData("Joystick")]
    [InlineData("Stars")]
    [InlineData("Score")]
    [InlineData("WeaponCount")]
    [InlineData("PauseButton")]
    [InlineData("StarsIcon")]
    [InlineData("WeaponBadge")]
    public void A_hud_piece_fades_while_something_in_play_is_under_it_and_comes_back_after(string piece)
    {
        using var run = new GameSceneRun();
        var element = run.Scene.Hud.FindChild(piece)!;
        element.SetActive(true); // the weapon count shows once the craft has a second cannon
        var rect = element.GetComponent<UIRect>()!;
        // The piece must start fully opaque, or the later drop would not show that the parrot
        // caused it.
        run.World.Frames(2);
        Assert.Equal(1f, rect.Opacity);
        var camera = run.Engine.MainCamera!;

        // A parrot parked right under the piece (frozen in place so it stays there).
        var parrot = run.Engine.Instantiate(run.Scene.Content.NormalParrotTemplate, UISystem.ScreenToWorld(rect.ScreenRect.Center, camera));
        parrot.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        // The extra 0.05 seconds lets the fade finish even if it starts a frame or so late.
        run.World.Seconds(HudTuning.FadeSeconds + 0.05f);
        Assert.Equal(HudTuning.CoveredOpacity, rect.Opacity, 1e-4f);

        // Taking the parrot away is the only change, so the return to full opacity follows from
        // the piece being uncovered.
        run.Engine.Destroy(parrot);
        run.World.Seconds(HudTuning.FadeSeconds + 0.05f);
        Assert.Equal(1f, rect.Opacity, 1e-4f);
    }

    [Fact]
    public void A_cloud_passing_under_a_hud_piece_leaves_it_alone()
    {
        using var run = new GameSceneRun();
        var rect = run.Scene.Hud.FindChild("Score")!.GetComponent<UIRect>()!;
        var cloud = run.Engine.Instantiate(run.Scene.Content.CloudTemplates[0], Vector3.Zero);
        var tip = cloud.GetComponent<CircleCollider2D>()!;
        // Park the cloud so its trigger (at its right end) lies in the middle of the score.
        var under = UISystem.ScreenToWorld(rect.ScreenRect.Center, run.Engine.MainCamera!);
        // The trigger sits at an offset from the cloud's origin, so that offset is taken off: with
        // the trigger 2 units to the right, the cloud goes 2 units left of the score.
        cloud.LocalPosition = new Vector3(under.X - tip.Offset.X, under.Y - tip.Offset.Y, 0);
        // With Drift running, the cloud would move off its place during the wait.
        cloud.GetComponent<Drift>()!.Enabled = false;
        run.World.Seconds(HudTuning.FadeSeconds + 0.05f);

        Assert.Equal(1f, rect.Opacity);
        // Opacity alone could hide a cover that was noticed but not yet faded, so the flag is
        // checked as well.
        Assert.False(rect.Entity.GetComponent<ClearView>()!.IsCovered);
    }

    [Fact]
    public void Something_elsewhere_leaves_the_hud_alone()
    {
        using var run = new GameSceneRun();
        var parrot = run.Engine.Instantiate(run.Scene.Content.NormalParrotTemplate, new Vector3(0, 0, 0));
        parrot.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        run.World.Seconds(0.3f);

        // Children without a ClearView are skipped, as the fade does not apply to them.
        foreach (var child in run.Scene.Hud.Children)
            if (child.GetComponent<ClearView>() != null) Assert.Equal(1f, child.GetComponent<UIRect>()!.Opacity);
    }
}
