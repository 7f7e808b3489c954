namespace Featherstorm.Game.Content.Tuning;

/// <summary>
/// How the three weapons feel. Each kind has a clear job: the cannon ball is the heavy, slow, crowd-clearing
/// shot; the laser a fast, light stream for picking off single targets; the ray a medium beam that goes
/// through a line of enemies. On one target they deal 4.4 to 6.7 damage per second, so switching kinds changes
/// how you play rather than how strong you are.
/// </summary>
public static class WeaponTuning
{
    // ---- cannon ball ----

    /// <summary>World units per second. From the cannons (x ≈ −5) to the right edge in about 1.7 s: slow enough
    /// to read as heavy and to make leading a target matter.</summary>
    public const float CannonBallSpeed = 8f;

    /// <summary>Seconds between shots. Two or three balls are in the air at once; the wait is long enough that
    /// each shot is a decision, short enough that holding the button still feels like firing.</summary>
    public const float CannonBallCooldown = 0.8f;

    /// <summary>Damage of a direct hit: a normal parrot falls to one ball, with the blast on top for its neighbours.</summary>
    public const float CannonBallDamage = 5f;

    /// <summary>Radius of the ball's trigger area (world units): its 7-pixel picture is 0.39 wide.</summary>
    public const float CannonBallRadius = 0.2f;

    // ---- laser ----

    /// <summary>World units per second: twice the ball, a bolt crosses the view in about a second.</summary>
    public const float LaserSpeed = 16f;

    /// <summary>Seconds between bolts: a rapid stream of about seven a second while the button is held.</summary>
    public const float LaserCooldown = 0.15f;

    /// <summary>Damage per bolt: light, so the stream's rate carries it (about 6.7 per second on one target).</summary>
    public const float LaserDamage = 1f;

    /// <summary>The bolt's trigger box (world units): its 14×3 picture, a little taller so grazes count.</summary>
    public const float LaserLength = 0.75f, LaserThickness = 0.25f;

    // ---- ray ----

    /// <summary>World units per second: between the two others, so the beam is seen sliding through its targets.</summary>
    public const float RaySpeed = 11f;

    /// <summary>Seconds between beams: each beam can hit three enemies, so it fires less often than the laser.</summary>
    public const float RayCooldown = 0.45f;

    /// <summary>Damage per enemy the beam passes: about 4.4 per second on one target, three times that on a line.</summary>
    public const float RayDamage = 2f;

    /// <summary>Enemies a ray may count and fly on through; the next one it counts is its last.</summary>
    public const int RayPassThrough = 2;

    // ---- every shot ----

    /// <summary>World units per second of climb or sink of the upper and lower cannons' shots, whatever the speed.</summary>
    public const float ShotSlant = 0.7f;

    /// <summary>Enemies at or above this health are too heavy to be blasted (no kind is, today).</summary>
    public const float BlastProofHealth = 800f;

    /// <summary>The beam's trigger box (world units): its 20×8 picture, slightly trimmed at the thin tail.</summary>
    public const float RayLength = 1f, RayThickness = 0.4f;

    // ---- what the player hears and sees ----

    /// <summary>Seconds a trail point lingers behind a cannon ball and a ray: a short smear that shows the speed.</summary>
    public const float TrailSeconds = 0.12f;

    /// <summary>Seconds a hit burst takes to fade after its last frame: it melts away instead of vanishing.</summary>
    public const float HitFadeSeconds = 0.15f;

    /// <summary>Size of the fire button in reference pixels: a big thumb target at the lower right.</summary>
    public const float FireButtonSize = 250f;

    /// <summary>Font size of the cooldown label on the fire button: readable at a glance beside the thumb.</summary>
    public const float FireLabelSize = 54f;

    /// <summary>Gap between the fire button and the view's lower-right corner (reference pixels): clear of the
    /// screen's rounded corners and of the thumb's resting edge.</summary>
    public const float HudMargin = 48f;

    /// <summary>Diameter of the badge that shows the selected weapon, left of the fire button (reference pixels).</summary>
    public const float WeaponBadgeSize = 130f;
}
