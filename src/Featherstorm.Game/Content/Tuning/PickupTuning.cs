using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>How pickups feel: how they fall, how often they come, and how strong they are.</summary>
public static class PickupTuning
{
    // ---- falling ----

    /// <summary>Share of normal gravity a pickup feels. With <see cref="FallDrag"/> it sinks at about
    /// 9.81 × 0.13 / 0.85 ≈ 1.5 units per second: some 7 s from the top edge to the bottom, time enough to
    /// see it, decide and fly there.</summary>
    public const float FallGravityScale = 0.13f;

    /// <summary>Linear drag per second: the fall settles at its slow speed within the first second.</summary>
    public const float FallDrag = 0.85f;

    /// <summary>World units a pickup swings to each side, and seconds for one swing: a lazy rocking that asks
    /// for a little aim without making the catch a chase.</summary>
    public const float SwayWidth = 0.45f;
    public const float SwayPeriod = 2.4f;

    /// <summary>Radius of a pickup's trigger area in world units: a little larger than its picture, so a near
    /// miss still counts (catching should feel generous).</summary>
    public const float CatchRadius = 0.55f;

    /// <summary>World y where the sky drops appear: just above the view's top edge (y = 5), so they fall in
    /// rather than pop up.</summary>
    public const float DropHeight = 6f;

    /// <summary>World y below which an uncaught pickup is removed: a little under the bottom edge (y = −5).</summary>
    public const float RemoveBelowY = -6.5f;

    // ---- weapon eggs ----

    /// <summary>Seconds between two egg drops (uniform in this range), from the first second of a run: the
    /// first egg comes within 10–18 s, so a new player sees a weapon change early and often.</summary>
    public const float EggMinDuration = 10f, EggMaxDuration = 18f;

    /// <summary>Eggs come from score 0: switching weapons is part of the game from the start.</summary>
    public const float EggScoreToSpawn = 0f;

    /// <summary>World x band an egg may drop in: inside the view's edges (x in ±8.89).</summary>
    public const float EggMinX = -8f, EggMaxX = 8f;

    /// <summary>How far from the craft's x an egg may land (world units), inside the band.</summary>
    public const float NearPlayerReach = 4f;

    // ---- power-ups (freeze, shield, explosion) ----

    /// <summary>Seconds between two power-up drops: rarer than eggs, so each one is a small event.</summary>
    public const float PowerUpMinDuration = 18f, PowerUpMaxDuration = 30f;

    /// <summary>Power-ups come once a few parrots are down: the player has learnt to shoot by then.</summary>
    public const float PowerUpScoreToSpawn = 5f;

    /// <summary>The horizontal band power-ups fall in: almost the whole view (x in ±8.89), clear of the edges.</summary>
    public const float PowerUpMinX = -7.5f, PowerUpMaxX = 7.5f;

    /// <summary>Seconds the enemies stay frozen: long enough to shoot a few of them down at leisure, and well
    /// below the 10 s the hidden freeze pickup lives.</summary>
    public const float FreezeTime = 5f;

    /// <summary>Seconds the caught freeze pickup lives on hidden; <see cref="FreezeTime"/> must stay below it.</summary>
    public const float FreezeHiddenLifetime = 10f;

    /// <summary>The icy tint on frozen enemies (it multiplies their colours): a light cyan that turns reds
    /// frosty and keeps greens and blues, so a frozen parrot still reads as itself.</summary>
    public static readonly Color FreezeColor = new(0.5f, 0.86f, 1f, 1f);

    // ---- extra cannon ----

    /// <summary>First chance of an extra cannon 50 s into a run, then a chance every 50 s until one falls; after
    /// that one every 90 s. Two extra cannons within the first few minutes of a good run.</summary>
    public const float PlusOneFirstWait = 50f, PlusOneLaterWait = 90f;

    /// <summary>The score must be above this for an extra cannon: it rewards a player who is hitting things.</summary>
    public const float PlusOneScoreRequirement = 15f;

    // ---- cannon-ball blast ----

    /// <summary>Blast radius in world units: about two parrot lengths around the impact, which clears a small flock.</summary>
    public const float BlastRadius = 1.8f;

    /// <summary>Push per unit of distance from the impact (force units; applied for one 1/60 s step to a body of
    /// mass 1): an enemy one unit away is thrown off at 300 / 60 = 5 units per second, and drifts visibly until
    /// its recovery 0.5 s later.</summary>
    public const float BlastForce = 300f;

    /// <summary>Damage the blast deals to each enemy in it: a normal parrot (4 health) or a fast one (2) caught
    /// in it falls together with the one hit, a big parrot (12) falls to two balls instead of three.</summary>
    public const float BlastDamage = 4f;

    // ---- looks ----

    /// <summary>Seconds a point of a power-up's trail stays, and its width in world units: a short, soft
    /// streak that makes a power-up stand out from the eggs and the clouds without hiding what is behind it.</summary>
    public const float TrailSeconds = 0.45f;
    public const float TrailWidth = 0.35f;

    /// <summary>Trail colours, one per power-up, matching its orb (translucent so the sky shows through).</summary>
    public static readonly Color FreezeTrail = Color.FromHex("#bff4ff").WithAlpha(0.5f);
    public static readonly Color ShieldTrail = Color.FromHex("#7ab8ff").WithAlpha(0.5f);
    public static readonly Color ExplosionTrail = Color.FromHex("#ffb347").WithAlpha(0.5f);
    public static readonly Color ExtraCannonTrail = Color.FromHex("#8ce07a").WithAlpha(0.5f);

    /// <summary>Size of the catch bursts against their drawn size: a little larger, so the catch reads at a glance.</summary>
    public const float BurstScale = 1.5f;

    /// <summary>The explosion pickup's blast drawn at 1.5 × its 3.6-unit picture: a big boom round the craft for
    /// a pickup that clears the whole screen, but not so big that it hides where the craft is going.</summary>
    public const float BlastEffectScale = 1.5f;

    /// <summary>Seconds a burst fades after its last frame (it is removed 2–3 s after the catch).</summary>
    public const float BurstFadeSeconds = 0.3f;
}
