using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class ProgressEngineTests
{
    [Fact]
    public void The_installed_engine_is_the_current_one_and_components_of_another_use_their_own()
    {
        var installedSettings = new MemorySettingsStore();
        using var installed = new Engine(new EngineOptions { Seed = 1, Log = new MemoryLog(), Settings = installedSettings });
        FeatherstormGame.Install(installed, new GameConfig());
        Assert.Same(installed, ProgressEngine.Current);

        // Another engine whose score keeper, wallet, craft and enemy come alive after the install.
        var otherSettings = new MemorySettingsStore();
        using var other = new Engine(new EngineOptions { Seed = 2, Log = new MemoryLog(), Settings = otherSettings });
        other.RegisterScene(0, "Other", _ => { });
        other.LoadSceneNow(0);
        other.CreateEntity("Keeper").AddComponent<ScoreManager>();
        other.CreateEntity("Wallet").AddComponent<Currency>();
        other.CreateEntity("Craft").AddComponent<PlayerMovement>();
        var offer = other.CreateEntity("Offer").AddComponent<AdsMenu>();
        var parrot = other.CreateEntity("Parrot");
        parrot.Tag = EnemyTags.BigParrot;
        EnemyTestKit.EnemyBody(parrot, 1f, e =>
        {
            e.scoreAdditionAmount = 3;
            e.starsPerKill = 1;
        });
        other.RunFrames(1);
        Assert.Null(ProgressEngine.Current); // the other game was never installed

        // A big parrot drops its own star, with no star to show; declining ends the run and keeps the best score.
        parrot.GetComponent<Enemy>()!.recieveDamage(1f);
        offer.showLoseMenu();

        Assert.Equal((1, 3), (otherSettings.GetInt(SavedKeys.Stars, 0), otherSettings.GetInt(SavedKeys.Highscore, 0)));
        Assert.Empty(installedSettings.AllInts);

        installed.MakeCurrent();
        Assert.Same(installed, ProgressEngine.Current);
    }
}
