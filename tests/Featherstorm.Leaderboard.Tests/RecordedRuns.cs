using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game;
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// Real runs of the game scene, recorded as the game records them, for the board to verify. The game keeps
/// class-wide state, so one run is recorded at a time in this process, whichever test class asks.
/// </summary>
internal static class RecordedRuns
{
    private static readonly Lock OneGameAtATime = new();

    /// <summary>
    /// The craft idles and fires for up to <paramref name="frames"/> frames; shot down, it declines the revival when
    /// <paramref name="declineAtTheOffer"/> (the run ends at its lose menu), else the run is left where it stands.
    /// A <paramref name="startScore"/> begins the run there, as the benchmarks' switch does and with that switch noted.
    /// </summary>
    public static Replay Record(int seed, int frames, bool declineAtTheOffer = false, int? startScore = null)
    {
        lock (OneGameAtATime)
        {
            using var engine = new Engine(new EngineOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
            FeatherstormGame.Install(engine, new GameConfig
            {
                Version = ReplayVerification.GameVersion,
                TestSwitches = startScore != null ? TestSwitches.StartScore : TestSwitches.None,
            });
            // As --start-score does: the score is set once the run's scene is built.
            if (startScore is { } score)
            {
                engine.SceneLoaded += scene =>
                {
                    if (scene == SceneIndex.Game) ScoreManager.currentScore = score;
                };
            }
            engine.LoadSceneNow(SceneIndex.Game);
            var tape = engine.FindObjectOfType<RunTape>()!;
            for (var frame = 1; frame <= frames && tape.Recorded == null; frame++)
            {
                engine.Input.Clear();
                if (frame % 15 == 0) engine.Input.Press(GameAction.Fire);
                var offer = PlayerStats.instance?.adsMenu is { ActiveSelf: true };
                engine.Step(1f / 60f);
                if (offer && declineAtTheOffer) engine.FindObjectOfType<AdsMenu>()!.showLoseMenu();
            }
            tape.Finish(RunEnding.Left);
            return tape.Recorded!;
        }
    }

    /// <summary>The steady pilot flies the game scene for <paramref name="minutes"/> (revived with stars when shot down): a run that scores.</summary>
    public static Replay Piloted(int seed, double minutes)
    {
        lock (OneGameAtATime)
        {
            using var engine = new Engine(new EngineOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
            engine.Settings.SetInt(SavedKeys.Stars, 1000);
            FeatherstormGame.Install(engine, new GameConfig { Version = ReplayVerification.GameVersion });
            engine.LoadSceneNow(SceneIndex.Game);
            var tape = engine.FindObjectOfType<RunTape>()!;
            var pilot = new AutoPilot(engine, seed: 11, steady: true);
            for (var frame = 0; frame < minutes * 3600 && tape.Recorded == null; frame++)
            {
                pilot.Drive();
                engine.Step(1f / 60f);
            }

            tape.Finish(RunEnding.Left);
            return tape.Recorded!;
        }
    }
}
