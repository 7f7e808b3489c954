using Featherstorm.Game.Ads.House;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>A run ends, is kept, and is watched: the lose menu offers it, and watching changes nothing of the player's.</summary>
public sealed class ReplayWatchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fs-watch-").FullName;

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A late-game run played to its lose menu; the run is then kept in the library.</summary>
    private (Engine Engine, GameScene Scene, MemorySettingsStore Settings) PlayToLoseMenu()
    {
        GameStatics.ResetAll();
        var settings = new MemorySettingsStore();
        settings.SetInt(SavedKeys.Stars, 3);
        settings.SetInt(SavedKeys.Highscore, 10_000);
        var engine = new Engine(new EngineOptions { Seed = 17, Settings = settings, Log = NullLog.Instance, CatchComponentExceptions = true });
        var content = FeatherstormGame.Install(engine, new GameConfig { Version = "test", Replays = new ReplayLibrary(Path.Combine(folder, "replays")) });
        engine.Ads = HouseVideoService.ForGame(engine, content);
        GameScene? scene = null;
        engine.RegisterScene(SceneIndex.Game, "Game", e => scene = GameScene.Build(e, content));
        engine.SceneLoaded += index =>
        {
            if (index == SceneIndex.Game) ScoreManager.currentScore = 1500;
        };
        engine.LoadSceneNow(SceneIndex.Game);
        // The craft idles and fires now and then until it is shot down, then the revival is declined.
        for (var frame = 0; frame < 60 * 60 * 5 && scene!.Tape.Recorded == null; frame++)
        {
            engine.Input.Clear();
            if (frame % 20 == 0) engine.Input.Press(GameAction.Fire);
            engine.Step(1f / 60f);
            if (scene.RespawnOffer.ActiveSelf) scene.AdsMenu.showLoseMenu();
        }
        Assert.NotNull(scene!.Tape.Recorded);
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
        Assert.Equal(scene.Tape.KeptPath, engine.Window.TakeWatchRequest());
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
}
