namespace Featherstorm.Game.Enemies;

/// <summary>One game's enemy wave: how many enemies live, and the spawner and difficulty steps of the scene on show.</summary>
public sealed class EnemyState
{
    /// <summary><c>EnemySpawner.count</c>: the enemies alive now.</summary>
    public int Count { get; set; }

    /// <summary><c>EnemySpawner.instance</c>.</summary>
    public EnemySpawner? Spawner { get; set; }

    /// <summary><c>EnemyStateChanger.instance</c>.</summary>
    public EnemyStateChanger? StateChanger { get; set; }
}
