/*
 * Checks what happens between the craft's death and the lose menu: reviving for stars or by
 * watching a video, or declining. The first tests use Rig, a small scene whose craft is already
 * dead, and call the offer's actions directly to check stars, scores, sounds and panels. The later
 * ones run the whole game scene, kill the craft with EnemyOnCraft and answer the offer with keys
 * or button clicks. Those must let time pass for the panel's entrance, the shield or a video
 * before the next step counts.
 */
using System.Globalization;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class LoseMenuTests
{
    /// <summary>A dead craft with its offer panel (decline and pay actions) and a hidden lose menu.</summary>
    private sealed class Rig : RunEndRig
    {
        /// <summary>
        /// Filled in by BuildMore while the base constructor runs. C# runs field initialisers
        /// before the base constructor, so the null here does not wipe what BuildMore sets, and the
        /// three clips below already exist when it uses them.
        /// </summary>
        public AdsMenu Decline = null!;
        public BuyRespawn Buy = null!;
        public readonly SoundClip Select = new("select", new float[10]);
        public readonly SoundClip Paid = new("paid", new float[10]);
        public readonly SoundClip Refused = new("refused", new float[10]);

        public Rig(int price = RunEndTuning.RevivalPrice) : base(alive: false)
        {
            // BuildMore has no access to the constructor's argument, so the price is set once the
            // component exists, and before the first frame is stepped.
            Buy.price = price;
            World.Frames(1);
        }

        protected override void BuildMore()
        {
            // Wires the two answers onto the offer panel itself. Each clip is a separate object,
            // so a test can tell from the recorded sounds which answer ran.
            Decline = Offer.AddComponent<AdsMenu>(m =>
            {
                m.loseMenu = Lose;
                m.selectSound = Select;
            });
            Buy = Offer.AddComponent<BuyRespawn>(b =>
            {
                b.successSFX = Paid;
                b.failSFX = Refused;
            });
        }
    }

    /// <summary>
    /// The third argument is what must be left in the save. With 13 stars over the price the
    /// purchase leaves 13; one star short, nothing is taken and the old amount stays.
    /// </summary>
    [Theory]
    [InlineData(RunEndTuning.RevivalPrice, true, 0)]  // exactly the price: bought, nothing left
    [InlineData(RunEndTuning.RevivalPrice + 13, true, 13)]
    [InlineData(RunEndTuning.RevivalPrice - 1, false, RunEndTuning.RevivalPrice - 1)]  // one short: only the refusal sound
    [InlineData(0, false, 0)]
    public void Paying_for_a_revival_needs_the_whole_price(int owned, bool revived, int left)
    {
        using var rig = new Rig(price: RunEndTuning.RevivalPrice);
        // With 0 owned the key is left unset, so that row also covers a save that has never held
        // stars.
        if (owned > 0) rig.World.Settings.SetInt(SavedKeys.Stars, owned);

        rig.Buy.buy();

        Assert.Equal(left, rig.World.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.Equal(revived, rig.Stats.getHasRespawned());
        Assert.Equal(revived, rig.Stats.getHasShieldOn());
        Assert.Equal(revived, rig.Craft.GetComponent<PlayerMovement>()!.Enabled);
        // The offer closes on success only; after a refusal it stays up so the player can still
        // answer it another way.
        Assert.Equal(!revived, rig.Offer.ActiveSelf);
        Assert.False(rig.Lose.Entity.ActiveSelf);
        // Comparing the whole list also proves that a single sound was played, not both.
        Assert.Equal(new[] { (revived ? rig.Paid : rig.Refused, 0.7f) }, rig.Sounds);
    }

    [Fact]
    public void Paying_when_the_craft_is_gone_takes_no_stars()
    {
        using var rig = new Rig(price: 10);
        // 25 stars against a price of 10: the purchase is affordable, so the missing craft is the
        // one reason left for it to do nothing.
        rig.World.Settings.SetInt(SavedKeys.Stars, 25);
        rig.World.Engine.Destroy(rig.Craft);
        rig.World.Frames(1);
        // The stats object outlives the craft and is still reachable, so buy() is tested with
        // stats present and the craft gone, not with both missing.
        Assert.Same(rig.Stats, PlayerStats.instance);

        rig.Buy.buy();

        Assert.Equal(25, rig.World.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.False(rig.Stats.getHasRespawned());
        // Neither the paid nor the refused clip plays: this case is not treated as being short of
        // stars.
        Assert.Empty(rig.Sounds);
        Assert.Empty(rig.World.Log.Errors);
    }

    [Theory]
    [InlineData(15, 10, true, 15)]  // above the saved best: stored before the menu is filled, and marked
    [InlineData(10, 10, false, 10)] // level with it: unchanged, no marker
    [InlineData(3, 0, true, 3)]     // a first run on a fresh install
    public void Declining_ends_the_run_in_the_lose_menu(int score, int savedBest, bool marker, int best)
    {
        using var rig = new Rig();
        // A best of 0 is not written, which leaves the key absent as on a fresh install.
        if (savedBest > 0) rig.World.Settings.SetInt(SavedKeys.Highscore, savedBest);
        ScoreManager.currentScore = score;

        rig.Decline.showLoseMenu();

        Assert.Equal(best, rig.World.Settings.GetInt(SavedKeys.Highscore, 0));
        // In the 15 against 10 row this text must read 15. Had the menu been filled before the new
        // best was stored, it would still show 10.
        Assert.Equal(best.ToString(CultureInfo.InvariantCulture), rig.Best.Text);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), rig.Score.Text);
        Assert.Equal(marker, rig.Marker.ActiveSelf);
        Assert.True(rig.Lose.Entity.ActiveSelf);
        Assert.False(rig.Offer.ActiveSelf);
        Assert.False(rig.Stats.getHasRespawned());
        Assert.Equal(new[] { (rig.Select, 0.3f) }, rig.Sounds);
    }

    [Fact]
    public void The_lose_menu_shows_the_stars_of_the_run_not_what_is_left_after_paying()
    {
        using var rig = new Rig(price: 10);
        // Three different numbers keep the sources apart: 7 stars collected in the run, 12 saved,
        // and 2 saved after paying 10. The menu must show the 7.
        Currency.currentStars = 7;
        rig.World.Settings.SetInt(SavedKeys.Stars, 12);
        rig.Buy.buy();
        Assert.Equal(2, rig.World.Settings.GetInt(SavedKeys.Stars, 0));

        rig.Lose.showLoseMenu(false);

        Assert.Equal("7", rig.Stars.Text);
    }

    [Fact]
    public void In_the_game_the_first_death_offers_a_revival_that_stars_pay_for_from_the_keyboard()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        // The end screens must start hidden, with the offer wired to the player's stats; otherwise
        // the checks after the death would prove nothing.
        Assert.False(scene.RespawnOffer.ActiveSelf);
        Assert.False(scene.LoseMenu.Entity.ActiveSelf);
        Assert.False(scene.LoseMenu.newScoreText!.ActiveSelf);
        Assert.False(scene.NoVideoNotice.ActiveSelf);
        Assert.Same(scene.RespawnOffer, scene.PlayerStats.adsMenu);
        Assert.Equal(RunEndTuning.RevivalPrice, scene.BuyRespawn.price);

        run.EnemyOnCraft();
        Assert.True(scene.RespawnOffer.ActiveSelf);
        Assert.False(scene.LoseMenu.Entity.ActiveSelf);
        Assert.False(scene.PlayerMovement.Enabled);

        // The stars are granted after the death, so the purchase has to read the saved amount when
        // the button is pressed. Holding exactly the price leaves 0.
        run.World.Settings.SetInt(SavedKeys.Stars, RunEndTuning.RevivalPrice);
        // The card slides in after the death beat; then the focus arrives on "Watch your last moments".
        run.World.Seconds(RunEndTuning.EntranceDelay + RunEndTuning.EntranceSlideSeconds + 0.05f);
        run.Press(Key.Tab, Key.Enter); // on to "Revive for stars", and press

        Assert.Equal(0, run.World.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.False(scene.RespawnOffer.ActiveSelf);
        Assert.True(scene.PlayerMovement.Enabled);
        Assert.True(scene.PlayerStats.getHasShieldOn());

        // The revived craft is shielded, so a second hit is fatal only after the shield has run
        // out; the extra 0.1 s is a margin.
        run.World.Seconds(PlayerTuning.ShieldTime + 0.1f);
        // No best has been saved in this run, so a score of 7 is a new best and the marker must
        // show.
        ScoreManager.currentScore = 7;
        run.EnemyOnCraft();
        Assert.True(scene.LoseMenu.Entity.ActiveSelf);
        // The revival is used up, so the second death goes straight to the lose menu.
        Assert.False(scene.RespawnOffer.ActiveSelf);
        Assert.True(scene.LoseMenu.newScoreText!.ActiveSelf);
        Assert.Equal("7", scene.LoseMenu.scoreText!.Text);
    }

    /// <summary>Back on the end screens: on the offer it declines (and the run's replay knows), on the lose menu it leaves for the main menu.</summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void In_the_game_back_declines_the_offer_and_then_leaves_the_lose_menu_for_the_main_menu(Key back)
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        run.EnemyOnCraft();
        run.Press(back); // still pressing as the craft went down: the offer is not in yet, and nothing is declined
        Assert.True(scene.RespawnOffer.ActiveSelf);
        // The early press must not fall through to the pause menu either.
        Assert.False(scene.PauseMenu.isPaused());
        run.World.Seconds(RunEndTuning.EntranceDelay + RunEndTuning.EntranceSlideSeconds + 0.05f);

        run.Press(back);
        Assert.False(scene.RespawnOffer.ActiveSelf);
        Assert.True(scene.LoseMenu.Entity.ActiveSelf);
        // One press takes one step back: the lose menu opens and the game scene stays loaded.
        Assert.Equal(SceneIndex.Game, run.Engine.CurrentSceneIndex);
        // Assert.Single also shows that the early press left no event of its own in the recording.
        Assert.Equal(Replays.RunEventKind.Declined, Assert.Single(scene.Tape.Recorded!.Events).Kind);

        // The lose menu gets the same entrance wait as the offer before its back press is sent.
        run.World.Seconds(RunEndTuning.EntranceDelay + RunEndTuning.EntranceSlideSeconds + 0.05f);
        run.Press(back);
        run.World.Frames(1);
        Assert.Equal(SceneIndex.MainMenu, run.Engine.CurrentSceneIndex);
    }

    [Fact]
    public void In_the_game_a_video_closed_early_or_too_few_stars_leave_the_offer_open_until_the_player_declines()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        // A saved best of 50 against a score of 20 means the lose menu must show both numbers and
        // no new-best marker at the end.
        run.World.Settings.SetInt(SavedKeys.Highscore, 50);
        ScoreManager.currentScore = 20;
        run.EnemyOnCraft();

        scene.RespawnOfferButtons.Video.Click(); // no video has loaded yet
        Assert.True(scene.NoVideoNotice.ActiveSelf);

        // Gives the video time to load, so this second click starts it instead of raising the
        // notice.
        run.World.Seconds(1.5f);
        scene.RespawnOfferButtons.Video.Click();
        // Escape after 60 frames closes the video early. The log line proves that it was really
        // playing, so the missing revival is due to the early close.
        run.World.Frames(60);
        run.Press(Key.Escape);
        Assert.Contains("Rewarded video has closed", run.World.Log.Infos);
        Assert.True(scene.RespawnOffer.ActiveSelf);
        Assert.False(scene.PlayerStats.getHasRespawned());

        run.World.Settings.SetInt(SavedKeys.Stars, RunEndTuning.RevivalPrice - 1);
        // Drops the sounds played so far, so that Assert.Single sees just the one caused by the
        // refused purchase.
        run.World.Engine.Audio.ClearHistory();
        scene.RespawnOfferButtons.Buy.Click();
        Assert.True(scene.RespawnOffer.ActiveSelf);
        Assert.Equal(run.Content.Sounds.Fail, Assert.Single(run.World.Engine.Audio.History).Clip);

        scene.RespawnOfferButtons.Decline.Click();
        Assert.False(scene.RespawnOffer.ActiveSelf);
        Assert.True(scene.LoseMenu.Entity.ActiveSelf);
        Assert.False(scene.LoseMenu.newScoreText!.ActiveSelf);
        Assert.Equal("50", scene.LoseMenu.highscoreText!.Text);
        Assert.Equal("20", scene.LoseMenu.scoreText!.Text);
    }

    [Fact]
    public void In_the_game_a_video_watched_to_the_end_revives_and_the_next_death_ends_the_run()
    {
        using var run = new GameSceneRun();
        var scene = run.Scene;
        // Loading happens before the death here, so the first click on the video button already
        // finds one.
        run.World.Seconds(1.6f); // the first video has loaded
        run.EnemyOnCraft();
        scene.RespawnOfferButtons.Video.Click();
        // 310 frames take the video to its end, where the test above stopped at 60; Enter then
        // closes it and the revival is granted.
        run.World.Frames(310);
        run.Press(Key.Enter);
        Assert.True(scene.PlayerStats.getHasRespawned());
        Assert.False(scene.RespawnOffer.ActiveSelf);
        // Time must be running at normal speed again once the video is gone, or the revived run
        // would not play on properly.
        Assert.Equal(1f, run.World.Engine.Time.TimeScale);

        run.World.Seconds(PlayerTuning.ShieldTime + 0.1f);
        run.EnemyOnCraft();
        Assert.True(scene.LoseMenu.Entity.ActiveSelf);
        Assert.False(scene.RespawnOffer.ActiveSelf);
    }
}
