using System.Collections;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// Brings the enemies in: every <see cref="timeTilEachSpawn"/> seconds it clones one enemy template at its
/// own x and a random height, chosen by each kind's chance, score gate and live limit, while the number of
/// live counted enemies stays under the cap. Each explosion speeds the ticks up as the score grows.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>
    /// Draws one tick may make before it gives up. A tick repeats its draw until it clones; when no kind can be
    /// accepted (all gated by score, or all at their limits) it would never end. With any acceptable kind a
    /// tick clones within a handful of draws, so this bound is only ever reached when nothing can be cloned.
    /// </summary>
    internal const int MaxDrawsPerTick = EnemyTuning.MaxDrawsPerTick;

    /// <summary>Lowest and highest spawn height (world units), from <see cref="EnemyTuning"/>.</summary>
    public const float minY = EnemyTuning.SpawnMinY;
    public const float maxY = EnemyTuning.SpawnMaxY;

    public Enemy[] enemies = [];
    public float timeTilEachSpawn = EnemyTuning.FirstSpawnInterval;
    public int maxEnemyCount = EnemyTuning.StartingCap;
    public int requiredScoreDifferneceForDifficulty = EnemyTuning.ScoreStepForInterval;

    /// <summary>Live enemies counted by the spawner: up by one per clone, down when one leaves play.</summary>
#pragma warning disable IDE1006 // the names the rest of the game reads
    public static int count { get => GameSession.Current.Enemies.Count; set => GameSession.Current.Enemies.Count = value; }

    /// <summary>The spawner of the game this thread runs.</summary>
    public static EnemySpawner? instance { get => GameSession.Current.Enemies.Spawner; set => GameSession.Current.Enemies.Spawner = value; }
#pragma warning restore IDE1006

    public int previousScore;
    public Vector2 enemyPosition;

    private bool reportedNothingToSpawn;
    private bool reportedLoneKindAtLimit;

    protected override void Start()
    {
        if (instance.Exists())
        {
            Destroy(this);
            return;
        }
        instance = this;
        count = 0;
        StartRoutine(spawnEnemies());
    }

    private IEnumerator spawnEnemies()
    {
        while (true)
        {
            yield return Wait.Seconds(timeTilEachSpawn);
            spawnEnemy();
        }
    }

    /// <summary>One tick: draw until a kind is accepted and cloned, the cap is full, or the draws run out.</summary>
    private void spawnEnemy()
    {
        for (var draw = 0; ; draw++)
        {
            if (count >= maxEnemyCount) return;
            if (enemies.Length == 0 || draw >= MaxDrawsPerTick)
            {
                reportOnce(ref reportedNothingToSpawn,
                    $"EnemySpawner: no enemy kind can be spawned at score {ScoreManager.currentScore}; spawns are skipped until one can.");
                return;
            }

            var x = Entity.Position.X;
            var y = Random.Range(minY, maxY);
            enemyPosition = new Vector2(x, y);

            var k = Random.Range(0, enemies.Length);
            var template = enemies[k];
            if (Engine.CountActiveWithTag(template.Entity.Tag) >= template.getSpawnLimit())
            {
                // A single kind at its limit has no other kind to hand its draw to.
                if (enemies.Length < 2)
                {
                    reportOnce(ref reportedLoneKindAtLimit,
                        $"EnemySpawner: the only enemy kind '{template.Entity.Tag}' is at its limit; spawns are skipped until it is not.");
                    return;
                }
                template = enemies[randomNumberExcept(0, enemies.Length, k)];
            }

            var u = Random.Range(0f, 1f);
            if (u > template.getSpawnChance() && ScoreManager.currentScore >= template.getScoreToSpawn())
            {
                Instantiate(template.Entity, new Vector3(x, y, 0f));
                count++;
                return;
            }
        }
    }

    /// <summary>A uniform integer in [min, max) other than <paramref name="except"/>; the range must hold another value.</summary>
    public int randomNumberExcept(int min, int max, int except)
    {
        if (max - min < 1 || (max - min == 1 && except == min))
            throw new ArgumentOutOfRangeException(nameof(max), $"[{min}, {max}) holds no value other than {except}.");
        int n;
        do n = Random.Range(min, max);
        while (n == except);
        return n;
    }

    /// <summary>Adapts the interval and the cap to the score; every explosion calls it.</summary>
    public void UpdateSpawnRate()
    {
        var s = ScoreManager.currentScore;
        if (timeTilEachSpawn > EnemyTuning.ShortestSteppedInterval) checkScoreForSpawnLevel();
        if (s >= EnemyTuning.LateCapScore) maxEnemyCount = EnemyTuning.LateCap;
        foreach (var (score, interval) in EnemyTuning.ForcedIntervals)
            if (s >= score) timeTilEachSpawn = interval;
    }

    /// <summary>One interval step once the score has grown enough since the last one.</summary>
    private void checkScoreForSpawnLevel()
    {
        var s = ScoreManager.currentScore;
        if (s - previousScore < requiredScoreDifferneceForDifficulty) return;
        previousScore = s;
        if (s < EnemyTuning.PlateauFrom || s >= EnemyTuning.PlateauTo) timeTilEachSpawn -= EnemyTuning.IntervalStep;
    }

    private void reportOnce(ref bool reported, string message)
    {
        if (reported) return;
        reported = true;
        Log.Error(message);
    }
}
