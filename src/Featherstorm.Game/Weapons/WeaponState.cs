namespace Featherstorm.Game.Weapons;

/// <summary>One game's projectile catalogue and the weapon the craft fires (<see cref="BulletContainer"/>'s class-wide names).</summary>
public sealed class WeaponState
{
    public Projectile? CannonBall { get; set; }

    public Projectile? Laser { get; set; }

    public Projectile? RayBeam { get; set; }

    public Projectile? CurrentBullet { get; set; }

    /// <summary>Seconds until the next shot; 0 or less means ready.</summary>
    public float CurrentBulletTime { get; set; }

    /// <summary>Every record built in this game, oldest first (three more per start of the game scene).</summary>
    public List<Projectile> Projectiles { get; } = new();
}
