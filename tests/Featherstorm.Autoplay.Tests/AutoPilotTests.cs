using System.Numerics;
using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Tests;

/// <summary>The autopilot plays the real game through the frame's input only.</summary>
public class AutoPilotTests
{
    private static (Engine Engine, GameContent Content) RealGame(int scene)
    {
        var engine = new Engine(new EngineOptions { Seed = 4, Log = new MemoryLog(), Settings = new MemorySettingsStore() });
        var content = FeatherstormGame.Install(engine, new GameConfig());
        engine.Ads = LastMomentsVideoService.ForGame(engine, content);
        engine.LoadSceneNow(scene);
        return (engine, content);
    }

    private static void Fly(Engine engine, AutoPilot? pilot, float seconds)
    {
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            if (pilot != null) pilot.Drive();
            else engine.Input.Clear();
            engine.Step(1f / 60f);
        }
    }

    [Fact]
    public void From_the_main_menu_the_pilot_starts_a_run_and_shoots_parrots_down()
    {
        var (engine, _) = RealGame(SceneIndex.MainMenu);
        using var _ = engine;
        // A pilot whose first run outlasts the minute (each run draws its own care; a careless one may fall early).
        var pilot = new AutoPilot(engine, seed: 1);

        Fly(engine, pilot, 60);

        Assert.Equal(SceneIndex.Game, engine.CurrentSceneIndex);
        Assert.Equal(1, pilot.Record.RunsStarted);
        Assert.True(ScoreManager.currentScore > 0, $"score {ScoreManager.currentScore}");
    }

    /// <summary>
    /// A parrot that no shot can bring down flies along the craft's row. Left alone the craft is hit; the pilot
    /// gets out of its way. The spawner is taken out, so that parrot is all there is.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_pilot_dodges_a_parrot_that_would_hit_an_idle_craft(bool piloted, bool survives)
    {
        var (engine, content) = RealGame(SceneIndex.Game);
        using var _ = engine;
        engine.Destroy(engine.FindObjectOfType<EnemySpawner>()!.Entity);
        engine.RunFrames(1);
        var craft = engine.FindObjectOfType<PlayerMovement>()!;
        var parrot = engine.Instantiate(content.BigParrotTemplate, new Vector3(4f, craft.Entity.Position.Y, 0));
        parrot.GetComponent<Enemy>()!.hp = 1e9f;
        EnemySpawner.count++;
        var pilot = piloted ? new AutoPilot(engine, seed: 1, steady: true) : null;

        Fly(engine, pilot, 8);

        Assert.Equal(survives, craft.Enabled);
    }
}
