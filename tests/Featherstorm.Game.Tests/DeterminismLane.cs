using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// One autoplay run recorded and played again, each on a game of its own (several lanes play at once on their own threads).
/// </summary>
public static class DeterminismLane
{
    /// <summary>
    /// The pilot starts a run from the main menu (so the menu's own random numbers come first) and plays it until
    /// the lose menu or <paramref name="maxRunFrames"/>, by day or from a night start; the replay file of that run is then read
    /// back and played.
    /// </summary>
    /// <returns>The claim and the replay's result (score, stars, frames each), the file's size, its revival count, and how it ended.</returns>
    public static int[] RecordAndReplay(int seed, int maxRunFrames, int stars, int startScore, bool night)
    {
        byte[] file;
        using (var engine = new Engine(new EngineOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true }))
        {
            engine.Settings.SetInt(SavedKeys.Stars, stars);
            var content = FeatherstormGame.Install(engine, new GameConfig { Version = "test" });
            engine.Ads = LastMomentsVideoService.ForGame(engine, content);
            if (startScore > 0)
                engine.SceneLoaded += scene =>
                {
                    if (scene == SceneIndex.Game) ScoreManager.currentScore = startScore;
                };
            // Every scene begins under the night sky, as the --night start has it.
            if (night) engine.SceneLoaded += _ => DayNight.BeginAtNight(engine);
            engine.LoadSceneNow(SceneIndex.MainMenu);
            var pilot = new AutoPilot(engine, unchecked(seed * 31 + 7));
            RunTape? tape = null;
            var limit = 60 * 60 * 10;
            for (var frame = 0; frame < limit && tape?.Recorded == null; frame++)
            {
                pilot.Drive();
                engine.Step(1f / 60f);
                if (tape == null && engine.CurrentSceneIndex == SceneIndex.Game) tape = engine.FindObjectOfType<RunTape>();
                if (tape != null && tape.Frame >= maxRunFrames) tape.Finish(RunEnding.Left);
            }
            if (tape?.Recorded == null) throw new InvalidOperationException($"seed {seed}: the pilot never finished a run");
            file = ReplayFormat.Write(tape.Recorded);
        }
        var replay = ReplayFormat.Read(file);
        var verdict = ReplayPlayback.Verify(replay);
        if (verdict.Refusal != null) throw new InvalidOperationException(verdict.Refusal);
        var claim = replay.Claim;
        var result = verdict.Result;
        return [claim.Score, claim.Stars, claim.Frames, result.Score, result.Stars, result.Frames, file.Length, replay.Events.Count(e => e.Revives), (int)replay.Ending];
    }
}
