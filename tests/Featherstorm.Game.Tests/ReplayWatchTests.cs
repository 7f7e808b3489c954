using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>A run ends, is kept, and is watched: the lose menu offers it, and watching changes nothing of the player's.</summary>
public sealed class ReplayWatchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fs-watch-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A late-game run played to its lose menu, from <paramref name="stars"/> owned and wearing <paramref name="skin"/>;
    /// the revival is declined, or bought with stars through the offer's buttons (the keys, as a player presses them)
    /// and the run goes on to its second death. The run is then kept in the library.
    /// </summary>
    private (Engine Engine, GameScene Scene, MemorySettingsStore Settings) PlayToLoseMenu(int highscore = 10_000, int stars = 3, int skin = 0,
        bool buyRevival = false, bool night = false, Action<GameScene>? afterEachFrame = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SavedKeys.Stars, stars);
        settings.SetInt(SavedKeys.Highscore, highscore);
        settings.SetInt(SavedKeys.UsedSkin, skin);
        var engine = new Engine(new EngineOptions { Seed = 17, Settings = settings, Log = NullLog.Instance, CatchComponentExceptions = true });
        var content = FeatherstormGame.Install(engine, new GameConfig { Version = "test", Replays = new ReplayLibrary(Path.Combine(folder, "replays")) });
        engine.Ads = LastMomentsVideoService.ForGame(engine, content);
        GameScene? scene = null;
        engine.RegisterScene(SceneIndex.Game, "Game", e => scene = GameScene.Build(e, content));
        engine.SceneLoaded += index =>
        {
            if (index == SceneIndex.Game) ScoreManager.currentScore = 1500;
        };
        engine.LoadSceneNow(SceneIndex.Game);
        // After the scene is built and before its first frame, as the --night start does.
        if (night) DayNight.BeginAtNight(engine);
        // The craft idles and fires now and then until it is shot down, then the revival is declined or bought.
        for (var frame = 0; frame < 60 * 60 * 5 && scene!.Tape.Recorded == null; frame++)
        {
            engine.Input.Clear();
            if (frame % 20 == 0) engine.Input.Press(GameAction.Fire);
            var offerShown = scene!.RespawnOffer.ActiveSelf;
            // Once the offer has given its first button the focus: down to "Revive for", and Enter.
            if (buyRevival && offerShown && engine.UI.FocusedButton is { } focused)
                engine.Input.Pressed.Add(focused == scene.RespawnOfferButtons.Buy ? Key.Enter : Key.Down);
            engine.Step(1f / 60f);
            // Declined a frame after the offer came up, as a player's click is: in the frame of one already on show.
            if (offerShown && !buyRevival) scene.AdsMenu.showLoseMenu();
            afterEachFrame?.Invoke(scene);
        }
        Assert.NotNull(scene!.Tape.Recorded);
        Assert.Equal(buyRevival ? [RunEventKind.RevivedWithStars] : [RunEventKind.Declined], scene.Tape.Recorded.Events.Select(e => e.Kind));
        return (engine, scene, settings);
    }

    [Fact]
    public void The_lose_menu_offers_the_kept_run_and_asks_the_host_to_play_it()
    {
        var (engine, scene, _) = PlayToLoseMenu();
        using var _ = engine;
        // The button's screen opened this frame; it looks for its replay as it starts.
        engine.Input.Clear();
        engine.RunFrames(1);

        Assert.Equal(scene.Tape.KeptPath, new ReplayLibrary(Path.Combine(folder, "replays")).LatestPath);
        Assert.True(scene.WatchRunButton.Entity.ActiveInHierarchy);
        scene.WatchRunButton.OnClick!();
        Assert.Equal(scene.Tape.KeptPath, engine.Window.TakeRequest<WatchReplayRequest>()?.ReplayPath);
    }

    [Fact]
    public void Watching_a_run_plays_it_to_its_claim_and_writes_nothing_of_the_players()
    {
        var (engine, scene, settings) = PlayToLoseMenu();
        var file = File.ReadAllBytes(scene.Tape.KeptPath!);
        var claim = scene.Tape.Recorded!.Claim;
        engine.Dispose();
        var before = (settings.AllInts.ToDictionary(), settings.AllStrings.ToDictionary());

        using (var watched = ReplayPlayback.ForWatching(file, settings, sessionMuted: false))
        {
            watched.ShowCaption("REPLAY");
            while (watched.Step())
            {
            }
            Assert.Equal(claim, watched.Result);
        }

        Assert.Equal(before.Item1, settings.AllInts);
        Assert.Equal(before.Item2, settings.AllStrings);
    }

    /// <summary>
    /// The watched run's lose menu says what the player's said: "NEW HIGHSCORE!" only when the run beat the highscore it
    /// began from, and that highscore; a file from before replays kept it claims no new best and shows the highscore
    /// as unknown. The run still plays to its claim, and the player's own highscore stays as it is.
    /// </summary>
    [Theory]
    [InlineData(10_000, false, false)]
    [InlineData(1_000, false, true)]
    [InlineData(1_000, true, false)]
    public void A_watched_runs_lose_menu_says_what_the_players_said(int highscore, bool oldFile, bool newHighscoreShown)
    {
        var (engine, scene, settings) = PlayToLoseMenu(highscore);
        var played = (Marker: scene.LoseMenu.newScoreText!.ActiveSelf, Best: scene.LoseMenu.highscoreText!.Text);
        var recorded = scene.Tape.Recorded!;
        engine.Dispose();
        Assert.Equal(highscore, recorded.StartHighscore);
        Assert.Equal(highscore < recorded.Claim.Score, played.Marker);
        var file = oldFile ? ReplayFormat.Write(WithoutHighscore(recorded)) : File.ReadAllBytes(scene.Tape.KeptPath!);
        var savedHighscore = settings.GetInt(SavedKeys.Highscore, 0);

        using (var watched = ReplayPlayback.ForWatching(file, settings, sessionMuted: false))
        {
            while (watched.Step())
            {
            }
            Assert.Equal(recorded.Claim, watched.Result);
            // The window goes on stepping past the end, as here, and the lose menu comes in as the player saw it.
            LoseMenu? menu = null;
            for (var frame = 0; frame < 600 && (menu = watched.Engine.FindObjectOfType<LoseMenu>()) == null; frame++) watched.StepAfterEnd();
            Assert.NotNull(menu);
            Assert.Equal(newHighscoreShown, menu.newScoreText!.ActiveSelf);
            Assert.Equal(oldFile ? "?" : played.Best, menu.highscoreText!.Text);
        }

        Assert.Equal(savedHighscore, settings.GetInt(SavedKeys.Highscore, 0));
    }

    /// <summary>
    /// A watched run wears the skin it was flown in and its star counter starts from the stars the player had then,
    /// whatever the player wears and owns now; a revival bought with stars takes its price off the counter as it did,
    /// so the counter ends where the player's did. A file from before replays kept them (version 2, or 1) shows the
    /// starter skin and counts from 0, with no price taken, as such files always have. Every version plays to the claim.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(1, true)]
    public void A_watched_run_wears_its_skin_and_counts_from_the_players_stars(int version, bool buyRevival)
    {
        const int ownedAtStart = 25, skin = 3;
        var (engine, scene, settings) = PlayToLoseMenu(stars: ownedAtStart, skin: skin, buyRevival: buyRevival);
        var recorded = scene.Tape.Recorded!;
        var ownedAtEnd = settings.GetInt(SavedKeys.Stars, 0);
        engine.Dispose();
        Assert.Equal(ownedAtStart + recorded.Claim.Stars - (buyRevival ? RunEndTuning.RevivalPrice : 0), ownedAtEnd);
        // Since the run, the player has changed skins and spent stars: the watched run shows the run's.
        settings.SetInt(SavedKeys.UsedSkin, 1);
        settings.SetInt(SavedKeys.Stars, 2);
        var file = version switch
        {
            4 => File.ReadAllBytes(scene.Tape.KeptPath!),
            3 => ReplayFormat.Write(recorded with { StartClock = RunTape.RunClock, TestStart = TestSwitches.None }),
            2 => ReplayFormat.Write(Older(recorded, keepHighscore: true)),
            _ => ReplayFormat.Write(Older(recorded, keepHighscore: false)),
        };
        Assert.Equal(version, BitConverter.ToUInt16(file, 4));
        var known = version >= 3;

        using (var watched = ReplayPlayback.ForWatching(file, settings, sessionMuted: false))
        {
            watched.Step();
            var craft = watched.Engine.FindObjectOfType<ShopSettings>()!.player!.GetComponent<SpriteRenderer>()!;
            var counter = watched.Engine.FindObjectOfType<Currency>()!.starsText!;
            Assert.Same(watched.Content.Art.CraftSkins[known ? skin : 0], craft.Sprite);
            Assert.Equal(known ? $"{ownedAtStart}" : "0", counter.Text);
            while (watched.Step())
            {
            }
            Assert.Equal(recorded.Claim, watched.Result);
            watched.StepAfterEnd();
            Assert.Equal(known ? $"{ownedAtEnd}" : $"{recorded.Claim.Stars}", counter.Text);
            Assert.Same(watched.Content.Art.CraftSkins[known ? skin : 0], craft.Sprite);
        }

        Assert.Equal(1, settings.GetInt(SavedKeys.UsedSkin, 0));
        Assert.Equal(2, settings.GetInt(SavedKeys.Stars, 0));
    }

    /// <summary>
    /// A run begun at night (as the --night start puts it) is watched at night, its sky turning frame by frame as the
    /// player's did, and plays to its claim: the night's fireflies draw random numbers, so begun by day it would be
    /// another run. A day run's file says it began by day.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_is_watched_under_the_sky_it_began_under(bool night)
    {
        var flown = new List<float>();
        var (engine, scene, settings) = PlayToLoseMenu(night: night, afterEachFrame: s => flown.Add(s.SkyFade.getDaylight()));
        var recorded = scene.Tape.Recorded!;
        engine.Dispose();
        Assert.Equal(night, recorded.StartsAtNight);
        Assert.Equal(night ? 0f : 1f, flown[0]);

        using var watched = ReplayPlayback.ForWatching(File.ReadAllBytes(scene.Tape.KeptPath!), settings, sessionMuted: false);
        var seen = new List<float>();
        while (watched.Step()) seen.Add(watched.Engine.FindObjectOfType<SkyFade>()!.getDaylight());

        Assert.Equal(recorded.Claim, watched.Result);
        Assert.Equal(flown, seen);
    }

    /// <summary>The run as a file from before replays kept the highscore would hold it.</summary>
    private static Replay WithoutHighscore(Replay r) => Older(r, keepHighscore: false);

    /// <summary>The run as an older file would hold it (at the clock it began at): without the stars and the skin it began with, and the highscore too unless kept.</summary>
    private static Replay Older(Replay r, bool keepHighscore) => new()
    {
        GameVersion = r.GameVersion, TuningHash = r.TuningHash, RunSeed = r.RunSeed, RandomSamples = r.RandomSamples, StartClock = RunTape.RunClock,
        StartScore = r.StartScore, StartHighscore = keepHighscore ? r.StartHighscore : null, StartStars = null, Skin = null, StartsAtNight = null,
        Ending = r.Ending,
        Claim = r.Claim, Steps = r.Steps, Events = r.Events,
    };
}
