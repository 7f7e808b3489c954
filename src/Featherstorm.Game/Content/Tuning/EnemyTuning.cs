using System.Collections.Immutable;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>
/// The enemy curve. The aim: a new player lives through the first minute (slow, sparse green parrots), something
/// new turns up every minute or so (fast macaws near score 15, big macaws near 35, the enemy cannon near 60,
/// armored parrots near 120), and by 150 the sky is crowded (the spawner's own schedule forces a 0.325 s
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

    /// <summary>Live enemies allowed at the start (the spawner doubles it to 20 from score 60).</summary>
    public const int StartingCap = 10;

    /// <summary>Points between two steps of the spawn interval: from 1.4 s it is 1.15 s at 10 and 0.9 s at 20, holds
    /// from 30 to 49 as the spawner's schedule does, and comes down to 0.4 s at 60.</summary>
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

    // ---- normal parrot: the bread and butter ----

    /// <summary>Health: one cannon ball (or its blast), four laser bolts or two rays.</summary>
    public const float NormalHealth = 4f;

    /// <summary>World units per second: about 7.5 s across the view, time to line up a shot.</summary>
    public const float NormalSpeed = 2.5f;

    /// <summary>Rejection rate: nearly always accepted, it is the kind the early game is made of.</summary>
    public const float NormalChance = 0.1f;

    public const int NormalScoreToSpawn = 0;

    /// <summary>At the start it is the only kind, so its limit equals the cap and never holds the spawner back.</summary>
    public const int NormalStartLimit = 10;

    /// <summary>From score 120, when the armored parrots come, the green flock thins to leave room for tougher kinds.</summary>
    public const int NormalMidLimit = 8;
    public const int NormalMidScore = 120;

    public const int NormalPoints = 1;

    // ---- fast parrot: the first surprise, around the first minute ----

    /// <summary>Health: one cannon ball or ray, two laser bolts.</summary>
    public const float FastHealth = 2f;

    /// <summary>World units per second: across the view in about 4 s.</summary>
    public const float FastStartSpeed = 4.5f;

    /// <summary>From score 150, with the sky already crowded, it darts across in about 3 s: fast, but still there
    /// long enough to be seen and steered around.</summary>
    public const float FastLateSpeed = 5.5f;
    public const int FastLateSpeedScore = 150;

    /// <summary>Accepted 65 % of its draws: frequent once unlocked, without drowning out the green parrots.</summary>
    public const float FastChance = 0.35f;

    public const int FastScoreToSpawn = 15;

    /// <summary>Never changed during a run; with the others it covers the cap of 20 from score 60.</summary>
    public const int FastLimit = 7;

    /// <summary>Harder to hit, so worth double.</summary>
    public const int FastPoints = 2;

    // ---- big parrot: a slow, tough target that pays a star ----

    /// <summary>Health: two cannon balls (each hits for 5 and blasts for 4), twelve laser bolts or six rays.</summary>
    public const float BigHealth = 12f;

    /// <summary>World units per second: it lumbers across in about 12 s, time enough to bring it down.</summary>
    public const float BigSpeed = 1.6f;

    /// <summary>Accepted 45 % of its draws.</summary>
    public const float BigChance = 0.55f;

    public const int BigScoreToSpawn = 35;

    /// <summary>Two at a time at first, three from 80, five from 150.</summary>
    public const int BigStartLimit = 2;
    public const int BigMidLimit = 3;
    public const int BigMidScore = 80;
    public const int BigLateLimit = 5;
    public const int BigLateScore = 150;

    /// <summary>Its kill always drops a star and shows "+3".</summary>
    public const int BigPoints = 3;

    // ---- enemy cannon: the first enemy that shoots back ----

    /// <summary>Health: two cannon balls (blasts do not move or hurt it, see the template), ten laser bolts or five rays.</summary>
    public const float CannonHealth = 10f;

    /// <summary>World units per second while it flies in.</summary>
    public const float CannonFlySpeed = 1.8f;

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

    /// <summary>Accepted 40 % of its draws.</summary>
    public const float CannonChance = 0.6f;

    public const int CannonScoreToSpawn = 60;

    /// <summary>One at a time at first; two from 110, three from 200.</summary>
    public const int CannonStartLimit = 1;
    public const int CannonMidLimit = 2;
    public const int CannonMidScore = 110;
    public const int CannonLateLimit = 3;
    public const int CannonLateScore = 200;

    public const int CannonPoints = 5;

    // ---- fluff ball: the enemy cannon's shot ----

    /// <summary>One hit of anything shoots it down (for no points).</summary>
    public const float FluffHealth = 1f;

    /// <summary>World units per second: from a parked cannon to the craft's usual place takes about 2.5 s.</summary>
    public const float FluffSpeed = 3.5f;

    /// <summary>Seconds a fluff ball lives at most: long past crossing the view.</summary>
    public const float FluffLifetime = 15f;

    // ---- armored parrot: shrugs off blasts, must be hit square ----

    /// <summary>Health: four cannon balls, sixteen laser bolts or eight rays; blasts do not touch it.</summary>
    public const float ArmoredHealth = 16f;

    /// <summary>World units per second.</summary>
    public const float ArmoredSpeed = 2f;

    /// <summary>Accepted half its draws.</summary>
    public const float ArmoredChance = 0.5f;

    public const int ArmoredScoreToSpawn = 120;

    /// <summary>Two at a time, four from 220.</summary>
    public const int ArmoredStartLimit = 2;
    public const int ArmoredLateLimit = 4;
    public const int ArmoredLateScore = 220;

    public const int ArmoredPoints = 4;

    // ---- looks ----

    /// <summary>Seconds a collected star floats and fades before it is removed (removed at 2 s).</summary>
    public const float StarRiseSpeed = 1.4f;
    public const float StarFadeDelay = 0.6f;
    public const float StarFadeTime = 1f;

    /// <summary>Seconds an enemy's death burst fades after its clip has played (the clone goes at 3 s).</summary>
    public const float DeathFadeTime = 0.4f;
}
