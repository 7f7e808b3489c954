using System.Collections.Immutable;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>
/// The enemy curve. The aim: a new player lives through the first minute (slow, sparse green parrots), something
/// new turns up every minute or so (fast macaws near score 15, big macaws near 35, the enemy cannon near 60,
/// armored parrots near 120), and by 150 the sky is crowded (the forced intervals below force a 0.325 s
/// interval there, with a cap of 20 from 60).
///
/// Pace: the interval falls from 1.4 s by a quarter second every 10 points, holds from 30 to 49, then falls to
/// 0.4 s by 60, so the first minute is busy from the start (the autopilot at its default care scores a median 14
/// in it; with the earlier 3 s in steps of 5 it scored 7.5, see bench/README.md) and the score climbs quickly
/// after. Before that change (3 s, steps of 5), a scripted pilot that fires
/// without pause and lines up with the nearest parrot reached 15 at about 0:45, 35 at 1:15, 60 at 1:45, 120 at
/// 2:10 and 150 at 2:20 (the score follows the spawns more than the aim, since nearly every early parrot falls);
/// a pilot with slow reactions first died after 1:15–2:15. The late gates are spaced wider because the score
/// climbs faster there.
///
/// Spawn parameters: a draw of a kind is accepted when a uniform number in [0, 1] is strictly above its chance
/// (so the chance is a rejection rate: 0.1 means accepted 9 times in 10), and only from its score gate. Its
/// limit is how many may fly at once. At every score the limits of the kinds already unlocked add up to at least
/// the cap on live enemies (10, then 20 from 60), so a tick always has a kind it can clone; a content test checks it.
///
/// Damage to beat (see WeaponTuning and PickupTuning): a cannon ball does 5, plus its blast of 4 to everything
/// around and to the enemy it hit; a laser bolt 1 (but many, quickly); a ray 2 (and it flies on).
/// </summary>
public static class EnemyTuning
{
    // ---- spawner ----

    /// <summary>World x of the spawner: just past the right edge of the view (8.89), so parrots fly in rather than pop up.</summary>
    public const float SpawnerX = 10f;

    /// <summary>Seconds between spawns at the start of a run: a parrot every 1.4 s, five or so on screen at once, so
    /// the first minute has something to shoot at all the time.</summary>
    public const float FirstSpawnInterval = 1.4f;

    /// <summary>Live enemies allowed at the start (<see cref="LateCap"/> from <see cref="LateCapScore"/>).</summary>
    public const int StartingCap = 10;

    /// <summary>Points between two steps of the spawn interval: from 1.4 s it is 1.15 s at 10 and 0.9 s at 20, holds
    /// over the plateau (30 to 49), and comes down to 0.4 s at 60.</summary>
    public const int ScoreStepForInterval = 10;

    /// <summary>Seconds one interval step takes off.</summary>
    public const float IntervalStep = 0.25f;

    /// <summary>The interval takes no further step at or below this many seconds (the forced intervals go lower).</summary>
    public const float ShortestSteppedInterval = 0.5f;

    /// <summary>Scores from the first up to the second (excluded) take their step without shortening the interval:
    /// a breather before the big macaws.</summary>
    public const int PlateauFrom = 30, PlateauTo = 50;

    /// <summary>From score 60, with the enemy cannon, the cap on live enemies doubles.</summary>
    public const int LateCapScore = 60, LateCap = 20;

    /// <summary>Intervals (seconds) forced from these scores on, whatever the steps made: the crowded late sky.</summary>
    public static readonly ImmutableArray<(int Score, float Interval)> ForcedIntervals = [(150, 0.325f), (350, 0.3f), (600, 0.275f)];

    /// <summary>Lowest and highest spawn height (world units): the view but a margin top and bottom.</summary>
    public const float SpawnMinY = -4f, SpawnMaxY = 4f;

    /// <summary>
    /// Draws one spawner tick may make before it gives up. A tick repeats its draw until it clones; when no kind can
    /// be accepted (all gated by score, or all at their limits) it would never end. With any acceptable kind a tick
    /// clones within a handful of draws, so this bound is only reached when nothing can be cloned.
    /// </summary>
    public const int MaxDrawsPerTick = 300;

    // ---- every kind ----

    /// <summary>A scoring kill that brings the score to a multiple of this drops a star.</summary>
    public const int StarEveryPoints = 5;

    /// <summary>Seconds during which rays from one cannon count against an enemy only once.</summary>
    public const float RayHoldOff = 0.2f;

    /// <summary>Seconds after a hit before a parrot sets its course again.</summary>
    public const float HitRecoveryDelay = 0.5f;

    /// <summary>World units per second of climb or sink of a parrot on a slanted course.</summary>
    public const float SlantSpeed = 0.7f;

    // ---- the kinds the spawner draws, in draw order ----

    /// <summary>
    /// The green parrot, the bread and butter. Health: one cannon ball (or its blast), four laser bolts or two rays.
    /// 2.5 u/s is about 7.5 s across the view, time to line up a shot. Nearly always accepted (rejection 0.1): it is
    /// the kind the early game is made of. At the start it is the only kind, so its limit of 10 equals the cap and
    /// never holds the spawner back; from 120, when the armored parrots come, the flock thins to 8 to leave room
    /// for tougher kinds.
    /// </summary>
    public static readonly EnemyKind Normal = new("NormalParrot", Health: 4f, Speed: 2.5f, LateSpeed: null, LateSpeedScore: 0,
        Chance: 0.1f, ScoreToSpawn: 0, StartLimit: 10, LimitSteps: [new(120, 8)], Points: NormalPoints, Stars: 0, EnemyLook.Parrot);

    /// <summary>
    /// The macaw, the first surprise around the first minute. Health: one cannon ball or ray, two laser bolts. Across
    /// the view in about 4 s (4.5 u/s); from 150, with the sky already crowded, it darts across in about 3 s
    /// (5.5 u/s): fast, but still there long enough to be seen and steered around. Accepted 65 % of its draws:
    /// frequent once unlocked, without drowning out the green parrots. Its limit of 7 never changes; with the others
    /// it covers the cap of 20 from 60.
    /// </summary>
    public static readonly EnemyKind Fast = new("FastParrot", Health: 2f, Speed: 4.5f, LateSpeed: 5.5f, LateSpeedScore: 150,
        Chance: 0.35f, ScoreToSpawn: 15, StartLimit: 7, LimitSteps: [], Points: FastPoints, Stars: 0, EnemyLook.FastParrot);

    /// <summary>
    /// The big macaw, a slow, tough target that pays a star. Health: two cannon balls (each hits for 5 and blasts for
    /// 4), twelve laser bolts or six rays. It lumbers across in about 12 s (1.6 u/s), time enough to bring it down.
    /// Accepted 45 % of its draws. Two at a time at first, three from 80, five from 150. Its kill always drops a
    /// star and shows "+3".
    /// </summary>
    public static readonly EnemyKind Big = new("BigParrot", Health: 12f, Speed: 1.6f, LateSpeed: null, LateSpeedScore: 0,
        Chance: 0.55f, ScoreToSpawn: 35, StartLimit: 2, LimitSteps: [new(80, 3), new(150, 5)], Points: BigPoints, Stars: 1,
        EnemyLook.BigParrot);

    /// <summary>
    /// The armored parrot: shrugs off blasts, must be hit square. Health: four cannon balls, sixteen laser bolts or
    /// eight rays; blasts do not touch it. Accepted half its draws; two at a time, four from 220.
    /// </summary>
    public static readonly EnemyKind Armored = new("ArmoredParrot", Health: 16f, Speed: 2f, LateSpeed: null, LateSpeedScore: 0,
        Chance: 0.5f, ScoreToSpawn: 120, StartLimit: 2, LimitSteps: [new(220, 4)], Points: ArmoredPoints, Stars: 0,
        EnemyLook.ArmoredParrot);

    /// <summary>
    /// The enemy cannon, the first enemy that shoots back. Health: two cannon balls (blasts do not move or hurt it, see
    /// the template), ten laser bolts or five rays. It flies in at 1.8 u/s. Accepted 40 % of its draws; one at a time
    /// at first, two from 110, three from 200.
    /// </summary>
    public static readonly EnemyKind Cannon = new("EnemyCannon", Health: 10f, Speed: 1.8f, LateSpeed: null, LateSpeedScore: 0,
        Chance: 0.6f, ScoreToSpawn: 60, StartLimit: 1, LimitSteps: [new(110, 2), new(200, 3)], Points: CannonPoints, Stars: 0,
        EnemyLook.Cannon);

    /// <summary>Every kind the spawner draws, in the order of its draws (a draw picks an index into this table).</summary>
    public static readonly ImmutableArray<EnemyKind> Kinds = [Normal, Fast, Big, Armored, Cannon];

    /// <summary>Points for a kill of each kind, named because the main menu's info board shows them too.</summary>
    public const int NormalPoints = 1, FastPoints = 2, BigPoints = 3, ArmoredPoints = 4, CannonPoints = 5;

    // ---- enemy cannon: how it flies in, parks and aims ----

    /// <summary>Seconds of flight before it stops: 2.8–5.5 s at 1.8 u/s from x = 10 parks it at x ≈ 0.1–5, over the right half
    /// of the view, so three cannons rarely share a spot, and always left of the fire button (x ≈ 6 and on).</summary>
    public const float CannonStopMin = 2.8f;
    public const float CannonStopMax = 5.5f;

    /// <summary>World units between stopped cannons: a little more than two cannons' width, so each stays readable.
    /// One that would stop nearer another flies on, but no further left than x = −1.5.</summary>
    public const float CannonSpacing = 2.4f, CannonStopAtLatestX = -1.5f;

    /// <summary>Seconds between shots: enough to see each ball coming and slip aside.</summary>
    public const float CannonFireInterval = 2.5f;

    /// <summary>Degrees added to the aim: the barrel is drawn pointing left (−x), opposite to the angle's zero.</summary>
    public const float CannonAimOffset = 180f;

    /// <summary>From this x on (world units) a frozen cannon is off to the right of the view and is removed.</summary>
    public const float CannonFrozenRemoveX = 9.67f;

    // ---- fluff ball: the enemy cannon's shot ----

    /// <summary>One hit of anything shoots it down (for no points).</summary>
    public const float FluffHealth = 1f;

    /// <summary>World units per second: from a parked cannon to the craft's usual place takes about 2.5 s.</summary>
    public const float FluffSpeed = 3.5f;

    /// <summary>Seconds a fluff ball lives at most: long past crossing the view.</summary>
    public const float FluffLifetime = 15f;

    // ---- looks ----

    /// <summary>Seconds a collected star floats and fades before it is removed (removed at 2 s).</summary>
    public const float StarRiseSpeed = 1.4f;
    public const float StarFadeDelay = 0.6f;
    public const float StarFadeTime = 1f;

    /// <summary>Seconds an enemy's death burst fades after its clip has played (the clone goes at 3 s).</summary>
    public const float DeathFadeTime = 0.4f;
}
