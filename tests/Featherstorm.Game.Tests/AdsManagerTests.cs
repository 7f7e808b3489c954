/*
 * Tests the manager that offers a rewarded video to revive a dead craft. Rig builds a scene with
 * the craft, its offer, a notice and the manager, and gives the world a ScriptedAds in place of a
 * real video service. A test presses the button through ShowRewardedAd, raises the service's
 * events by hand, and then reads the log, the craft's stats and the recorded calls. The manager
 * and stats are also reached through static instances, so several tests check which object those
 * point to after a reload or a removal.
 */
using System.Globalization;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class AdsManagerTests
{
    private const int AdsScene = 7;

    /// <summary>A video service the test drives by hand: it records the calls and raises events when told.</summary>
    private sealed class ScriptedAds : IRewardedVideoService, IRewardedVideo
    {
        public readonly List<string> Initialized = new();
        public readonly List<string> Loads = new();
        public bool Loaded;
        public int Shows;

        /// <summary>
        /// One object plays both service and video, so successive managers subscribe to the same
        /// events and a handler left behind by an ended one would be counted.
        /// </summary>
        public IRewardedVideo RewardedVideo => this;
        public void Initialize(string appId) => Initialized.Add(appId);
        public void Tick(float unscaledDeltaTime) { }
        public bool IsLoaded() => Loaded;
        /// <summary>
        /// A request is only noted down; nothing counts as loaded until the test calls RaiseLoaded.
        /// </summary>
        public void LoadAd(string adUnitId, AdRequest request) => Loads.Add(adUnitId);

        public void Show()
        {
            Shows++;
            // Showing uses the video up, so another press finds none until RaiseLoaded is called
            // again.
            Loaded = false;
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action<Reward>? OnUserEarnedReward;
        public event Action? OnAdClosed;

        public void RaiseLoaded()
        {
            // Set before the event goes out, so a handler that asks IsLoaded already gets true.
            Loaded = true;
            OnAdLoaded?.Invoke();
        }

        public void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(message);
        public void RaiseReward(string type, double amount) => OnUserEarnedReward?.Invoke(new Reward(type, amount));
        public void RaiseClosed() => OnAdClosed?.Invoke();

        /// <summary>
        /// An event with no handlers is null, hence the zeros. One listening manager adds a handler
        /// to each of the four events, giving 4; two at once would give 8.
        /// </summary>
        public int Subscribers =>
            (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0)
            + (OnUserEarnedReward?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0);
    }

    /// <summary>A scene with a dead craft, its offer panel, the notice and the manager; it can be loaded again.</summary>
    private sealed class Rig : RunEndRig
    {
        public readonly ScriptedAds Ads;
        /// <summary>
        /// BuildMore fills these in, and again on each reload, so a test that needs the earlier
        /// manager must keep its own reference before NewRun.
        /// </summary>
        public Entity Notice = null!;
        public AdsManager Manager = null!;

        /// <summary>
        /// The service is made here because the private constructor needs the same object twice:
        /// for the world and for the Ads field.
        /// </summary>
        public Rig() : this(new ScriptedAds())
        {
        }

        private Rig(ScriptedAds ads) : base(alive: false, new TestWorld(ads: ads), AdsScene)
        {
            Ads = ads;
            World.Frames(1);
        }

        protected override void BuildMore()
        {
            Notice = World.Entity("Notice");
            Notice.SetActive(false);
            Manager = World.Entity("AdsManager").AddComponent<AdsManager>(a =>
            {
                // These values replace the defaults from the build settings, and are in place by
                // the time the manager calls Initialize and LoadAd.
                a.noAds = Notice;
                a.appID = "app-under-test";
                a.rewardedAdID = "unit-under-test";
            });
        }

        /// <summary>Loads the scene afresh (a new run) and lets its first frame start the new manager.</summary>
        public void NewRun()
        {
            // The scripted service outlives the reload, so its Initialized and Loads lists keep
            // growing across runs.
            World.Engine.LoadScene(AdsScene);
            World.Frames(2);
        }

        public int LogCount(string line) => World.Log.Infos.Count(l => l == line);
    }

    [Fact]
    public void Before_its_first_frame_the_manager_initialises_the_service_requests_a_video_and_listens()
    {
        using var rig = new Rig();
        Assert.Equal(new[] { "app-under-test" }, rig.Ads.Initialized);
        Assert.Equal(new[] { "unit-under-test" }, rig.Ads.Loads);
        Assert.Same(rig.Ads, rig.Manager.rewardedAd);
        Assert.Equal(4, rig.Ads.Subscribers);
        Assert.Same(rig.Manager, AdsManager.instance);
    }

    [Fact]
    public void The_load_events_are_only_logged()
    {
        using var rig = new Rig();
        rig.Ads.RaiseLoaded();
        rig.Ads.RaiseFailed("No fill");
        Assert.Equal(new[] { "Rewarded Video ad loaded successfully", "Failed to load rewarded video ad : No fill" }, rig.World.Log.Infos);
        // Still the one request from the start: a failed load is not retried.
        Assert.Single(rig.Ads.Loads);
        Assert.False(rig.Stats.getHasRespawned());
    }

    [Theory]
    [InlineData("en-US", "Coins", 10.0, "You have been rewarded with  10 Coins")]
    [InlineData("en-US", "Revival", 1.5, "You have been rewarded with  1.5 Revival")]
    [InlineData("de-DE", "Revival", 1.5, "You have been rewarded with  1,5 Revival")]
    public void A_watched_video_revives_the_craft_once_and_loads_the_next(string culture, string type, double amount, string line)
    {
        var before = CultureInfo.CurrentCulture;
        // The amount is written in the current culture, so 1.5 becomes 1,5 under de-DE. The
        // finally block puts the old culture back so that later tests are not affected.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var rig = new Rig();
            rig.Ads.RaiseLoaded();
            rig.Manager.ShowRewardedAd();
            Assert.Equal(1, rig.Ads.Shows);
            Assert.False(rig.Notice.ActiveSelf);

            // The reward does the reviving and the close asks for the next video, so each event is
            // raised separately, in the order of a video watched to its end.
            rig.Ads.RaiseReward(type, amount);
            rig.Ads.RaiseClosed();

            Assert.Equal(1, rig.LogCount(line));
            Assert.Equal(1, rig.LogCount("Rewarded video has closed"));
            Assert.True(rig.Stats.getHasRespawned());
            Assert.True(rig.Stats.getHasShieldOn());
            Assert.True(rig.Craft.GetComponent<PlayerMovement>()!.Enabled);
            Assert.False(rig.Offer.ActiveSelf);
            // One request from the manager's start and one from the close.
            Assert.Equal(2, rig.Ads.Loads.Count);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_video_closed_before_the_reward_revives_nothing_and_keeps_the_offer_open()
    {
        using var rig = new Rig();
        rig.Ads.RaiseLoaded();
        rig.Manager.ShowRewardedAd();

        rig.Ads.RaiseClosed();

        Assert.False(rig.Stats.getHasRespawned());
        Assert.False(rig.Craft.GetComponent<PlayerMovement>()!.Enabled);
        Assert.True(rig.Offer.ActiveSelf);
        // The close alone asks for the next video, whether or not a reward came before it.
        Assert.Equal(2, rig.Ads.Loads.Count);
        Assert.DoesNotContain(rig.World.Log.Infos, l => l.StartsWith("You have been rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_video_each_press_shows_the_notice_and_the_first_press_hides_it_three_seconds_later()
    {
        using var rig = new Rig();
        rig.Manager.ShowRewardedAd();
        Assert.True(rig.Notice.ActiveSelf);
        rig.World.Seconds(2f);
        rig.Manager.ShowRewardedAd();
        // This makes 2 + 0.9 = 2.9 s since the first press, just short of the hiding; the next
        // wait brings it to 3.05 s. Had the second press restarted the countdown, the notice would
        // stay until 5 s.
        rig.World.Seconds(0.9f);
        Assert.True(rig.Notice.ActiveSelf);
        rig.World.Seconds(0.15f); // 3 s after the first press, 1 s after the second
        Assert.False(rig.Notice.ActiveSelf);

        Assert.Equal(2, rig.LogCount("Rewarded Ad Not Loaded"));
        Assert.Equal(0, rig.Ads.Shows);
        Assert.Single(rig.Ads.Loads); // pressing does not ask for a video
    }

    [Fact]
    public void After_a_failed_load_every_press_shows_the_notice_until_a_new_manager_begins()
    {
        using var rig = new Rig();
        rig.Ads.RaiseFailed("Network unreachable");
        for (var i = 0; i < 3; i++)
        {
            rig.Manager.ShowRewardedAd();
            Assert.True(rig.Notice.ActiveSelf);
            // Waiting just past the three seconds hides the notice, so the next press has to show
            // it anew.
            rig.World.Seconds(3.1f);
            Assert.False(rig.Notice.ActiveSelf);
        }
        Assert.Equal(3, rig.LogCount("Rewarded Ad Not Loaded"));
        Assert.Single(rig.Ads.Loads);

        rig.NewRun();

        Assert.Equal(2, rig.Ads.Loads.Count);
        Assert.Equal(2, rig.Ads.Initialized.Count);
    }

    [Fact]
    public void A_manager_that_has_ended_hears_no_more_events()
    {
        using var rig = new Rig();
        // Both are kept now because NewRun replaces the rig's manager and stats.
        var first = rig.Manager;
        var firstStats = rig.Stats;
        rig.NewRun();
        Assert.False(first.Exists());
        Assert.NotSame(first, rig.Manager);
        Assert.Same(rig.Manager, AdsManager.instance);
        // Four rather than eight: the ended manager took its handlers off the shared video.
        Assert.Equal(4, rig.Ads.Subscribers);

        // Clearing the log leaves just the lines caused by the events below, so a count of 1 means
        // one manager answered.
        rig.World.Log.Clear();
        rig.Ads.RaiseLoaded();
        rig.Ads.RaiseReward("Revival", 1);
        rig.Ads.RaiseClosed();

        Assert.Equal(1, rig.LogCount("Rewarded Video ad loaded successfully"));
        Assert.Equal(1, rig.LogCount("Rewarded video has closed"));
        Assert.Equal(3, rig.Ads.Loads.Count); // one per manager, one after the close
        Assert.False(firstStats.getHasRespawned());
        Assert.True(rig.Stats.getHasRespawned());
    }

    [Fact]
    public void A_reward_earned_after_the_craft_is_gone_is_logged_and_revives_nothing()
    {
        using var rig = new Rig();
        rig.Ads.RaiseLoaded();
        rig.Manager.ShowRewardedAd();
        // The class-wide instance still points at the craft's stats once they are destroyed.
        rig.World.Engine.Destroy(rig.Craft);
        rig.World.Frames(1);
        Assert.Same(rig.Stats, PlayerStats.instance);

        // The instance checked above is still set, so a plain reference test would not reveal that
        // the craft is gone.
        rig.Ads.RaiseReward("Revival", 1);
        rig.Ads.RaiseClosed();

        Assert.Equal(1, rig.LogCount("You have been rewarded with  1 Revival"));
        Assert.False(rig.Stats.getHasRespawned());
        Assert.Empty(rig.World.Log.Errors);
        // The close still asks for the next video, although there was no craft to revive.
        Assert.Equal(2, rig.Ads.Loads.Count);
    }

    [Fact]
    public void A_second_manager_in_the_scene_removes_itself_without_touching_the_service()
    {
        using var rig = new Rig();
        var holder = rig.World.Entity("Another");
        var extra = holder.AddComponent<AdsManager>();
        rig.World.Frames(1);

        // The extra component goes but the entity that held it stays, so anything else on that
        // entity would be kept.
        Assert.False(extra.Exists());
        Assert.True(holder.Exists());
        Assert.Same(rig.Manager, AdsManager.instance);
        Assert.Single(rig.Ads.Initialized);
        Assert.Single(rig.Ads.Loads);
        Assert.Equal(4, rig.Ads.Subscribers);
    }

    [Fact]
    public void The_identifiers_come_from_the_build_settings()
    {
        Assert.NotEqual("", AdsBuildSettings.AppId);
        Assert.NotEqual("", AdsBuildSettings.RewardedUnitId);
        var config = new GameConfig();
        Assert.Equal(AdsBuildSettings.AppId, config.AdsAppId);
        Assert.Equal(AdsBuildSettings.RewardedUnitId, config.AdsRewardedUnitId);
        using var world = new TestWorld();
        // Added with no set-up callback and read before any frame runs, so the fields show their
        // defaults.
        var manager = world.Entity().AddComponent<AdsManager>();
        Assert.Equal(AdsBuildSettings.AppId, manager.appID);
        Assert.Equal(AdsBuildSettings.RewardedUnitId, manager.rewardedAdID);
    }
}
