namespace Featherstorm.Game.Enemies;

/// <summary>The enemy tags the code gives rules of their own.</summary>
public static class EnemyTags
{
    /// <summary>A scoring kill drops one extra star and shows the points pop-up.</summary>
    public const string BigParrot = "BigParrot";

    /// <summary>The enemy cannon's shot: never counted by the spawner, never removed by the limit test, scores nothing.</summary>
    public const string FluffBall = "FluffBall";

    /// <summary>The animation parameter of an enemy's hurt look.</summary>
    public const string IsHurt = "IsHurt";
}
