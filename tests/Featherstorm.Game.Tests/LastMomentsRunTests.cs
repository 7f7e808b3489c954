using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The revive's video in a real run: it plays the run's own last moments from its recording, in a copy of the game
/// of its own (sharing the engine layer, as the desktop's does), and the run with its video still replays exactly.
/// </summary>
public sealed class LastMomentsRunTests
{
    private const int FramesBefore = 300, FramesAfter = 60;

    /// <summary>Plays the recording on a game of its own, as the desktop's window does (or, <paramref name="fails"/>, cannot).</summary>
    private sealed class CopiedClips(bool fails = false) : IRunClips
    {
        public int Opened { get; private set; }

        public IRunClip? Open(byte[] recording)
        {
            Opened++;
            return fails ? null : RunClipPlayback.Open(recording, (_, fallback) => fallback, false);
        }
    }

    /// <summary>A run from the main menu's start, the craft idling and firing now and then; the craft's place is noted every frame.</summary>
    private sealed class Run : IDisposable
    {
        public readonly Engine Engine;
        public readonly GameScene Scene;
        public readonly CopiedClips Clips = new();
        public readonly Dictionary<int, Vector3> CraftAt = new();
        private int frame;

        public Run()
        {
            Engine = new Engine(new EngineOptions { Seed = 23, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
            var content = FeatherstormGame.Install(Engine, new GameConfig { Version = "test" });
            Engine.Ads = LastMomentsVideoService.ForGame(Engine, content, Clips);
            GameScene? built = null;
            Engine.RegisterScene(SceneIndex.Game, "Game", e => built = GameScene.Build(e, content));
            Engine.LoadSceneNow(SceneIndex.Game);
            Scene = built!;
        }

        public LastMomentsScreen? Video => ((LastMomentsVideoService)Engine.Ads!).Video.Playing;

        public void Step(Key key = Key.None)
        {
            Engine.Input.Clear();
            if (key != Key.None) Engine.Input.Pressed.Add(key);
            if (frame++ % 20 == 0 && Scene.PlayerMovement.Enabled) Engine.Input.Press(GameAction.Fire);
            Engine.Step(1f / 60f);
            CraftAt[Scene.Tape.Frame] = Scene.Player.Position;
        }

        /// <summary>Flies until the craft is down and the offer has been up for a while; the run's frame the craft went down in.</summary>
        public int FlyUntilDown()
        {
            for (var i = 0; i < 60 * 60 * 5 && !Scene.RespawnOffer.ActiveSelf; i++) Step();
            Assert.True(Scene.RespawnOffer.ActiveSelf);
            for (var i = 0; i < 120; i++) Step();
            return Scene.Tape.RunFrameOf(Engine.FindObjectOfType<PlayerDeath>()!.getDiedInFrame());
        }

        public void Dispose() => Engine.Dispose();
    }

    private static Vector3 CraftIn(Engine picture) => picture.Roots.Single(e => e.Name == "Player" && !e.IsDestroyed).Position;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // closed halfway: no revival, and the offer stays
    public void The_video_plays_the_runs_last_moments_beside_it_and_the_run_still_replays(bool closeEarly)
    {
        Replay recorded;
        using (var run = new Run())
        {
            var downAt = run.FlyUntilDown();
            var (samples, clock, score) = (run.Engine.Random.Samples, run.Engine.Time.Time, ScoreManager.currentScore);
            run.Scene.RespawnOfferButtons.Video.OnClick!();
            run.Engine.MakeCurrent(); // the press, made here outside a frame, made the video's engine
            var video = run.Video!;
            Assert.Equal((downAt - FramesBefore, downAt + FramesAfter), (video.RecordedFrames!.Value.From, video.RecordedFrames.Value.To));
            Assert.Equal(LastMomentsOverlay.ClipCaption, video.CaptionText);

            // Wound on unseen to its first frame, the picture is the run as it was then.
            while (!video.ShowsRecording) run.Step();
            run.Step();
            var picture = run.Engine.Window.Inset!.Picture;
            Assert.NotSame(run.Engine, picture);
            var first = video.RecordedFrames!.Value.Now;
            Assert.InRange(first, downAt - FramesBefore, downAt - FramesBefore + 1);
            Assert.Equal(run.CraftAt[first], CraftIn(picture));

            // At half speed: the six seconds take twelve.
            for (var i = 0; i < (closeEarly ? 300 : 718); i++) run.Step();
            Assert.Equal(closeEarly ? "Reward in 8" : "Reward in 1", video.CountdownText);
            Assert.False(run.Scene.PlayerStats.getHasRespawned());
            if (closeEarly)
            {
                run.Step(Key.Escape);
            }
            else
            {
                for (var i = 0; i < 4; i++) run.Step();
                Assert.Equal(downAt + FramesAfter, video.RecordedFrames!.Value.Now);
                Assert.Equal(run.CraftAt[downAt + FramesAfter], CraftIn(picture));
                Assert.True(run.Scene.PlayerStats.getHasRespawned());
                run.Step(Key.Enter);
            }

            Assert.Null(run.Video);
            Assert.Null(run.Engine.Window.Inset);
            Assert.Equal(closeEarly, run.Scene.RespawnOffer.ActiveSelf);
            // Nothing of the run moved while its video played (the close's frame included): its random numbers, its clock, its score.
            Assert.Equal((samples, clock, score), (run.Engine.Random.Samples, run.Engine.Time.Time, ScoreManager.currentScore));
            Assert.Equal(1, run.Clips.Opened);

            // On to the end: declined, or the second death.
            if (closeEarly) run.Scene.AdsMenu.showLoseMenu();
            for (var i = 0; i < 60 * 60 * 5 && run.Scene.Tape.Recorded == null; i++) run.Step();
            recorded = run.Scene.Tape.Recorded!;
            Assert.Contains(recorded.Events, e => e.Kind == (closeEarly ? RunEventKind.VideoWithoutReward : RunEventKind.RevivedByVideo));
        }

        var verdict = ReplayPlayback.Verify(recorded);
        Assert.Null(verdict.Refusal);
        Assert.True(verdict.Matches, $"{verdict.Result} against {recorded.Claim}");
    }

    [Theory]
    [InlineData(false)] // shot down in its first seconds: the run from its start
    [InlineData(true)] // the host cannot play the recording: the still of the craft, never a blank
    public void A_run_too_short_for_the_whole_stretch_shows_its_start_and_without_a_playback_the_still(bool hostFails)
    {
        var clips = new CopiedClips(hostFails);
        using var run = new GameSceneRun(clips: clips);
        run.World.Frames(100);
        run.EnemyOnCraft();
        run.World.Frames(150);
        var downAt = run.Scene.Tape.RunFrameOf(run.Engine.FindObjectOfType<PlayerDeath>()!.getDiedInFrame());

        run.Scene.RespawnOfferButtons.Video.OnClick!();
        run.World.Frames(2);
        var video = ((LastMomentsVideoService)run.Engine.Ads!).Video.Playing!;

        Assert.Equal(1, clips.Opened);
        Assert.Equal<(int, int)?>(hostFails ? null : (1, downAt + FramesAfter), video.RecordedFrames is { } f ? (f.From, f.To) : null);
        Assert.Equal(!hostFails, video.ShowsRecording);
        Assert.Equal(hostFails ? LastMomentsOverlay.StillCaption : LastMomentsOverlay.ClipCaption, video.CaptionText);
        Assert.Equal(hostFails ? 5f : (downAt + FramesAfter - 1) * 2 / 60f, video.Seconds, 3);
        Assert.Equal(!hostFails, run.Engine.Window.Inset != null);
        // The still's craft in the sky shows only when there is no recording to show over it.
        Assert.Equal(hostFails, video.Entity.FindChild("Picture")!.FindChild("Still")!.ActiveInHierarchy);
    }
}
