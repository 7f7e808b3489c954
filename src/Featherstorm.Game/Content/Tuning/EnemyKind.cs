using System.Collections.Immutable;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>Which drawings an enemy kind wears: its animator, its first frame and its death burst.</summary>
public enum EnemyLook
{
    Parrot,
    FastParrot,
    BigParrot,
    ArmoredParrot,
    Cannon,
}

/// <summary>A spawn limit that takes effect once a scoring kill sees the score at <paramref name="Score"/> or more.</summary>
public readonly record struct LimitStep(int Score, int Limit);

/// <summary>
/// One enemy kind the spawner draws: every number of it in one place. The template is built from it
/// (<c>GameContent.EnemyTemplates</c>), and the difficulty steps (<c>EnemyStateChanger</c>) put its start values
/// back as a run begins and apply its steps as the score grows.
/// </summary>
/// <param name="Name">The template's name, and its tag: the spawn limit counts live entities by tag.</param>
/// <param name="Health">Hit points.</param>
/// <param name="Speed">World units per second at the start of a run (for the cannon: while it flies in).</param>
/// <param name="LateSpeed">The speed from <paramref name="LateSpeedScore"/> on; null keeps <paramref name="Speed"/>.</param>
/// <param name="LateSpeedScore">The score from which <paramref name="LateSpeed"/> applies.</param>
/// <param name="Chance">Rejection rate of a draw: accepted when a uniform number in [0, 1] is strictly above it.</param>
/// <param name="ScoreToSpawn">The score from which it is drawn at all.</param>
/// <param name="StartLimit">How many may fly at once as a run begins.</param>
/// <param name="LimitSteps">Later limits, in score order: where two have passed, the later wins.</param>
/// <param name="Points">Score for a kill.</param>
/// <param name="Stars">Stars every kill drops (on top of the star every few points), with the "+points" pop-up.</param>
/// <param name="Look">Its drawings.</param>
public sealed record EnemyKind(
    string Name,
    float Health,
    float Speed,
    float? LateSpeed,
    int LateSpeedScore,
    float Chance,
    int ScoreToSpawn,
    int StartLimit,
    ImmutableArray<LimitStep> LimitSteps,
    int Points,
    int Stars,
    EnemyLook Look);
