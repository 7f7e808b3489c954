using System.Numerics;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>The craft's feel.</summary>
public static class PlayerTuning
{
    /// <summary>World units per second. Crosses the 10-unit-high view in about 1.4 s: quick enough to dodge a
    /// parrot that appears at the edge, slow enough that weaving between enemies takes a decision.</summary>
    public const float Speed = 7f;

    /// <summary>Where a run begins: the left third, level, facing the incoming flock.</summary>
    public static readonly Vector3 Start = new(-5.5f, 0f, 0f);

    /// <summary>Seconds a shield lasts (pickup or revival): long enough to feel safe, short enough to matter.</summary>
    public const float ShieldTime = 8f;

    /// <summary>Cannons the craft starts a run with; extra-cannon pickups add more.</summary>
    public const int StartingCannons = 1;

    /// <summary>The craft's trigger area in world units: a little smaller than its picture, so grazes feel fair.</summary>
    public static readonly Vector2 HitBox = new(1.2f, 0.6f);

    /// <summary>Joystick radius in reference pixels and its dead zone (fraction of full deflection).</summary>
    public const float StickRadius = 120f;
    public const float StickDeadZone = 0.18f;

    /// <summary>The play area the walls keep the craft's hit box in (world units, centre 0,0): the whole view but a
    /// thin margin, with the top edge under the HUD band (score, pause, stars; it ends about 1.35 units below the
    /// top): with its hit box at 3.5 the craft's picture stays just below the band, so it never hides behind it.</summary>
    public const float AreaLeft = -8.5f, AreaRight = 8.5f, AreaTop = 3.5f, AreaBottom = -4.7f;

    /// <summary>How much larger than its 40 px art the craft's death explosion is drawn.</summary>
    public const float DeathBlastScale = 2f;
}
