/*
 * Checks the rewarded video service that pays a revival for a clip watched to its end. Rig
 * installs the service in a test world, initialises it and writes each event it raises into
 * Events; Play loads and shows a clip, and Press sends one key. Time moves only when a test steps
 * frames, 60 to the second, so waits are frame counts set around the load time and the clip's
 * length. The order is fixed: Initialize, LoadAd, enough frames for the load, then Show. The last
 * test leaves the rig's listeners out and lets AdsManager drive the service.
 */
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class LastMomentsVideoTests
{
    /// <summary>The service installed in a bare test engine (no run, so the video is the still), with every event it raises written down.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly LastMomentsVideoService Service;
        public readonly List<string> Events = new();
        /// <summary>
        /// The thread that builds the rig is the one that steps the world, so Note can tell whether
        /// an event came from a frame step or from another thread.
        /// </summary>
        private readonly int thread = Environment.CurrentManagedThreadId;

        public Rig(bool failLoads = false, string appId = "video-app-test", bool listen = true)
        {
            World.Camera();
            // Two by two pixels at four bytes each need the 16 bytes; only the sprite's presence
            // matters here, not its look.
            var craft = new Sprite("craft", 2, 2, new byte[16]);
            // At 60 frames a second the load takes 90 frames and the still 300. The frame counts
            // in the tests depend on these two values and must change with them.
            Service = new LastMomentsVideoService(World.Engine, new StillArt([craft, craft], craft),
                new LastMomentsOptions { LoadSeconds = 1.5f, StillSeconds = 5f, FailLoads = failLoads });
            World.Engine.Ads = Service;
            Service.Initialize(appId);
            // Without listeners Events stays empty, so a test that passes listen: false has to
            // read the outcome from the log and the game's state.
            if (!listen) return;
            Video.OnAdLoaded += () => Note("loaded");
            Video.OnAdFailedToLoad += m => Note("failed: " + m);
            Video.OnUserEarnedReward += r => Note($"reward {r.Amount} {r.Type}");
            Video.OnAdClosed += () => Note("closed");
        }

        public IRewardedVideo Video => Service.RewardedVideo;
        /// <summary>
        /// Looked up afresh on each read, and null once no video is playing; a test that needs the
        /// screen after its close must keep its own reference.
        /// </summary>
        public LastMomentsScreen? Screen => Service.Video.Playing;

        private void Note(string e)
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            Events.Add(e);
        }

        /// <summary>Loads a video and starts it; the first frame of the clip has been stepped.</summary>
        public LastMomentsScreen Play()
        {
            Video.LoadAd("video-unit-test", AdRequest.Default());
            // 95 frames are 1.58 s, just past the 1.5 s load. With fewer than 90 the video would
            // not be loaded and Show would open no screen.
            World.Frames(95);
            Video.Show();
            World.Frames(1);
            // Drops the "loaded" entry, so the tests see only what happens from the clip's first
            // frame on.
            Events.Clear();
            return Screen!;
        }

        /// <summary>
        /// The key is down for exactly one frame; clearing it afterwards keeps later frames from
        /// reading it as pressed again.
        /// </summary>
        public void Press(Key key)
        {
            World.Engine.Input.Pressed.Add(key);
            World.Frames(1);
            World.Engine.Input.Clear();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_load_answers_once_after_a_moment_and_only_in_a_frame_step()
    {
        using var rig = new Rig();
        rig.Video.LoadAd("video-unit-test", AdRequest.Default());
        rig.Video.LoadAd("video-unit-test", AdRequest.Default()); // joins the load under way
        Assert.Empty(rig.Events);
        Assert.False(rig.Video.IsLoaded());

        rig.World.Frames(85); // 1.42 s
        Assert.Empty(rig.Events);
        // 95 frames in all, past the 90 the load needs. The two LoadAd calls must still give a
        // single "loaded".
        rig.World.Frames(10);

        Assert.Equal(new[] { "loaded" }, rig.Events);
        Assert.True(rig.Video.IsLoaded());
    }

    /// <summary>
    /// Each row spoils one condition and leaves the other two good: the fail option, the app id, or
    /// the unit id, where a lone space counts as no id.
    /// </summary>
    [Theory]
    [InlineData(true, "video-app-test", "video-unit-test", "set to fail every load")]
    [InlineData(false, "", "video-unit-test", "not initialised")]
    [InlineData(false, "video-app-test", " ", "No ad unit id")]
    public void A_load_that_cannot_be_served_fails_with_a_clear_message(bool failLoads, string appId, string unitId, string reason)
    {
        using var rig = new Rig(failLoads, appId);
        rig.Video.LoadAd(unitId, AdRequest.Default());
        rig.World.Frames(95);

        var only = Assert.Single(rig.Events);
        Assert.StartsWith("failed: ", only);
        Assert.Contains(reason, only);
        Assert.False(rig.Video.IsLoaded());
        // Showing after a failed load must do nothing: no screen opens.
        rig.Video.Show();
        Assert.Null(rig.Screen);
    }

    [Theory]
    [InlineData(false, "loaded")]
    [InlineData(true, "failed")]
    public void The_game_config_decides_whether_every_load_fails(bool alwaysFail, string answer)
    {
        using var world = new TestWorld();
        var content = GameContent.Build(world.Engine, new GameConfig { AdsAlwaysFail = alwaysFail });
        // No load time is passed here, so the 95 frames below must also cover the one ForGame
        // chooses.
        var service = LastMomentsVideoService.ForGame(world.Engine, content);
        world.Engine.Ads = service;
        var answers = new List<string>();
        service.RewardedVideo.OnAdLoaded += () => answers.Add("loaded");
        service.RewardedVideo.OnAdFailedToLoad += _ => answers.Add("failed");
        service.Initialize(content.Config.AdsAppId);

        service.RewardedVideo.LoadAd(content.Config.AdsRewardedUnitId, AdRequest.Default());
        world.Frames(95);

        Assert.Equal(new[] { answer }, answers);
    }

    [Fact]
    public void A_clip_watched_to_the_end_earns_the_reward_and_closes_on_collect()
    {
        using var rig = new Rig();
        var screen = rig.Play();
        var time = rig.World.Engine.Time;
        // Taken once the clip is already running, so any later difference would mean that game
        // time moved behind the video.
        var gameTime = time.Time;
        Assert.Equal(0f, time.TimeScale);
        // Showing uses up the loaded video; another one needs a new LoadAd.
        Assert.False(rig.Video.IsLoaded());
        Assert.Equal("Reward in 5", screen.CountdownText);
        // No run recorded here: the still of the game's art plays, and says so.
        Assert.False(screen.ShowsRecording);
        Assert.Equal(LastMomentsOverlay.StillCaption, screen.CaptionText);
        Assert.Equal(LastMomentsOverlay.Order, screen.GetComponent<UIRect>()!.Order);
        Assert.True(screen.GetComponent<UIPanel>()!.Modal);

        rig.World.Frames(290); // 4.85 s into the clip
        Assert.Empty(rig.Events);
        // 291 frames with the one from Play leave 0.15 s of the five, and the countdown rounds up,
        // so it reads 1 and not 0 until the reward is paid.
        Assert.Equal("Reward in 1", screen.CountdownText);
        // 301 frames are 5.02 s, just past the clip's end.
        rig.World.Frames(10);

        Assert.Equal(new[] { "reward 1 Revival" }, rig.Events);
        Assert.Equal("Reward earned", screen.CountdownText);
        Assert.Equal("Collect", screen.CloseButton!.Entity.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal(gameTime, time.Time); // nothing in the game moved meanwhile

        rig.World.Frames(120); // the reward comes once, however long the player waits
        rig.Press(Key.Enter);

        Assert.Equal(new[] { "reward 1 Revival", "closed" }, rig.Events);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(screen.Exists());
        Assert.Null(rig.Screen);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)] // the close button, clicked
    public void A_clip_closed_early_earns_nothing(Key key)
    {
        using var rig = new Rig();
        var screen = rig.Play();
        // About two of the clip's five seconds, well short of the reward.
        rig.World.Frames(120);

        if (key == Key.None)
        {
            screen.CloseButton!.Click();
            Assert.Empty(rig.Events); // the close is answered in the next frame step, not inside the click
            rig.World.Frames(1);
        }
        else
        {
            rig.Press(key);
        }

        Assert.Equal(new[] { "closed" }, rig.Events);
        Assert.Equal(1f, rig.World.Engine.Time.TimeScale);
        Assert.False(screen.Exists());
        // Another 6.7 s would carry the clip past its end had it kept running, so this shows that
        // no late reward and no second close arrive.
        rig.World.Frames(400);
        Assert.Equal(new[] { "closed" }, rig.Events);
    }

    [Fact]
    public void A_scene_load_during_the_clip_closes_it_and_gives_the_time_back()
    {
        using var rig = new Rig();
        rig.Play();
        // No key is pressed: the close has to come from the load itself. If the time scale stayed
        // at the video's 0, the next scene would stand still.
        rig.World.Engine.LoadScene(0);
        rig.World.Frames(2);

        Assert.Equal(new[] { "closed" }, rig.Events);
        Assert.Equal(1f, rig.World.Engine.Time.TimeScale);
        Assert.Null(rig.Screen);
    }

    /// <summary>The manager and the service together: the craft comes back only for a clip seen to its end.</summary>
    [Fact]
    public void With_the_manager_a_revival_needs_the_whole_clip_and_every_close_loads_the_next()
    {
        // The manager is the listener here, so its effects are read from the craft, the offer and
        // the log.
        using var rig = new Rig(listen: false);
        var craft = rig.World.Entity("Craft");
        // Body and cannons hidden and movement off put the craft in the state of one that has been
        // shot down, ready to be revived.
        rig.World.Entity("Body", parent: craft).SetActive(false);
        rig.World.Entity("Cannons", parent: craft).SetActive(false);
        craft.AddComponent<PlayerMovement>().Enabled = false;
        var offer = rig.World.Entity("Offer");
        var stats = craft.AddComponent<PlayerStats>(s =>
        {
            s.player = craft;
            s.adsMenu = offer;
            s.shield = rig.World.Entity("Shield", parent: craft);
        });
        var manager = rig.World.Entity("AdsManager").AddComponent<AdsManager>(a => a.noAds = rig.World.Entity("Notice"));
        // The test never calls LoadAd: the manager asks for its first video by itself, and 100
        // frames cover the load.
        rig.World.Frames(100);
        Assert.Single(rig.World.Log.Infos, "Rewarded Video ad loaded successfully");

        manager.ShowRewardedAd();
        rig.World.Frames(120);
        rig.Press(Key.Escape);
        Assert.False(stats.getHasRespawned());
        Assert.True(offer.ActiveSelf);
        Assert.Contains("Rewarded video has closed", rig.World.Log.Infos);
        // The close alone must have started the next load; 95 frames let it finish, which makes
        // the second "loaded successfully" line.
        rig.World.Frames(95);
        Assert.Equal(2, rig.World.Log.Infos.Count(l => l == "Rewarded Video ad loaded successfully"));

        manager.ShowRewardedAd();
        // 305 frames are 5.08 s, past the clip's end, and the revival comes with the reward,
        // before the video is closed.
        rig.World.Frames(305);
        Assert.True(stats.getHasRespawned());
        Assert.False(offer.ActiveSelf);
        Assert.Equal(0f, rig.World.Engine.Time.TimeScale); // the revived craft waits, shielded, until the video is closed
        rig.Press(Key.Escape);
        Assert.Equal(1f, rig.World.Engine.Time.TimeScale);
        Assert.True(stats.getHasShieldOn());
    }
}
