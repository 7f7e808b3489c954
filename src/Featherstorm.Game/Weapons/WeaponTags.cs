namespace Featherstorm.Game.Weapons;

/// <summary>
/// The tags the weapon code reads. A fired shot, its weapon egg and its HUD icon carry its kind's tag; a fired
/// shot sits under a cannon holder whose tag says which way it climbs and which ray hold-off it counts against.
/// </summary>
public static class WeaponTags
{
    public const string CannonBall = "CannonBall";
    public const string Laser = "Laser";
    public const string Ray = "Ray";

    public const string UpperCannon = "UpperCannon";
    public const string MiddleCannon = "MiddleCannon";
    public const string LowerCannon = "LowerCannon";
}
