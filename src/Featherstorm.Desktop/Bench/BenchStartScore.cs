using Featherstorm.Game.Content;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Bench;

/// <summary>
/// --start-score N: every run begins at score N, so a benchmark meets the late game's crowd at once. The score
/// drives the difficulty only through kills, so the first few kills bring the spawner and the enemy kinds to
/// where a real run at that score would have them.
/// </summary>
internal static class BenchStartScore
{
    public static void Apply(Engine engine, int? score)
    {
        if (score is not { } start) return;
        engine.SceneLoaded += scene =>
        {
            if (scene == SceneIndex.Game) ScoreManager.currentScore = start;
        };
    }
}
