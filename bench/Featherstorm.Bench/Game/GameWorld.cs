using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Bench.Game;

/// <summary>
/// The real game in a headless engine, as the desktop host runs it with --headless: both scenes and all the
/// content, the house video service, settings in memory, no network (so no leaderboard client), the engine
/// catching component exceptions. The autopilot flies at its best (or, not steady, with each run's own care);
/// runs may begin at a late score.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(int seed, int? startScore, int scene = SceneIndex.Game, bool steady = true)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, Log = Log, Settings = new MemorySettingsStore(), CatchComponentExceptions = true });
        Content = FeatherstormGame.Install(Engine, new GameConfig());
        Engine.Ads = LastMomentsVideoService.ForGame(Engine, Content);
        if (startScore is { } score)
            Engine.SceneLoaded += s =>
            {
                if (s == SceneIndex.Game) ScoreManager.currentScore = score;
            };
        Engine.LoadSceneNow(scene);
        Pilot = new AutoPilot(Engine, seed, steady);
    }

    public Engine Engine { get; }
    public MemoryLog Log { get; } = new();
    public GameContent Content { get; }
    public AutoPilot Pilot { get; }

    /// <summary>One frame as the host runs it: the pilot's input, then the fixed step.</summary>
    public void Frame()
    {
        Pilot.Drive();
        Engine.Step(1f / 60f);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
    }
}
