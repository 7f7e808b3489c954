using Featherstorm.Game.Content;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Real runs of the game scene, recorded as the game records them.</summary>
internal static class RecordedRuns
{
    /// <summary>The craft idles and fires until it is shot down (and declines the revival), or <paramref name="seconds"/> have passed.</summary>
    public static Replay IdleAndFire(int seed, string version, int seconds = 40)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
        FeatherstormGame.Install(engine, new GameConfig { Version = version });
        engine.LoadSceneNow(SceneIndex.Game);
        var tape = engine.FindObjectOfType<RunTape>()!;
        for (var frame = 0; frame < seconds * 60 && tape.Recorded == null; frame++)
        {
            engine.Input.Clear();
            if (frame % 15 == 0) engine.Input.Press(GameAction.Fire);
            engine.Step(1f / 60f);
        }
        tape.Finish(RunEnding.Left);
        return tape.Recorded!;
    }
}
