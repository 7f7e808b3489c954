using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// Makes the enemy mix harder as the score grows: each kind's template takes its kind's later spawn limits and late
/// speed (<see cref="EnemyKind"/>) as the score reaches them. It edits the templates, so every later clone and every
/// spawner draw sees the change while enemies already flying keep their values. Templates outlive the scene, so each
/// run starts by putting them back to their kinds' start values.
/// </summary>
public sealed class EnemyStateChanger : Component
{
    /// <summary>Each spawned kind's template with the kind it was built from.</summary>
    public (Enemy Template, EnemyKind Kind)[] kinds = [];

#pragma warning disable IDE1006 // the names the rest of the game reads
    /// <summary>The difficulty steps of the game this thread runs.</summary>
    public static EnemyStateChanger? instance { get => GameSession.Current.Enemies.StateChanger; set => GameSession.Current.Enemies.StateChanger = value; }
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (!instance.Exists()) instance = this;
        else Destroy(this);

        foreach (var (template, kind) in kinds)
        {
            template.setSpawnLimit(kind.StartLimit);
            if (kind.LateSpeed != null) setSpeed(template, kind.Speed);
        }
    }

    /// <summary>
    /// Applies every step the score has reached. Called on each scoring kill before its points are added, so a step
    /// takes effect one kill after the score reaches it. Where several limit steps of a kind have passed, the last
    /// one is written last and wins.
    /// </summary>
    public void changeDifficulty()
    {
        var s = ScoreManager.currentScore;
        foreach (var (template, kind) in kinds)
        {
            foreach (var step in kind.LimitSteps)
                if (s >= step.Score) template.setSpawnLimit(step.Limit);
            if (kind.LateSpeed is { } late && s >= kind.LateSpeedScore) setSpeed(template, late);
        }
    }

    private static void setSpeed(Enemy template, float speed) => template.Entity.GetComponent<MoveObject>()?.setSpeed(speed);
}
