using System.Diagnostics.CodeAnalysis;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>
/// The projectile catalogue. Before its first frame it builds the three kinds' records from its own fields,
/// adds them to the class-wide registry, selects the cannon ball with the weapon ready and shows its icon;
/// every frame it counts the cooldown down. The selection, the cooldown and the registry are class-wide, so
/// every part of the game sees the same weapon state, and they outlive the scene.
/// </summary>
public sealed class BulletContainer : Component
{
    public float timeInSecondsTilNextCannon = WeaponTuning.CannonBallCooldown;
    public float cannonBallDamage = WeaponTuning.CannonBallDamage;
    public Entity? cannonBallPrefab;
    public Entity? hitCannonVFX;
    public Sprite? cannonSprite;
    public SoundClip? cannonShootSFX;

    public float timeInSecondsTilNextLaser = WeaponTuning.LaserCooldown;
    public float laserDamage = WeaponTuning.LaserDamage;
    public Entity? laserPrefab;
    public Entity? hitLaserVFX;
    public Sprite? laserCannonSprite;
    public SoundClip? laserShootSFX;

    public float timeInSecondsTilNextRay = WeaponTuning.RayCooldown;
    public float rayDamage = WeaponTuning.RayDamage;
    public Entity? rayPrefab;
    public Entity? hitRayVFX;
    public Sprite? rayCannon;
    public SoundClip? rayShootSFX;

    /// <summary>The weapon icons on the HUD, each tagged with the kind it stands for.</summary>
    public Entity[] icons = [];

#pragma warning disable IDE1006 // the names the rest of the game reads
    public static Projectile? cannonBall { get => State.CannonBall; set => State.CannonBall = value; }

    public static Projectile? laser { get => State.Laser; set => State.Laser = value; }

    public static Projectile? rayBeam { get => State.RayBeam; set => State.RayBeam = value; }

    public static Projectile? currentBullet { get => State.CurrentBullet; set => State.CurrentBullet = value; }

    /// <summary>Seconds until the next shot; 0 or less means ready. Falls without a floor while nobody fires.</summary>
    public static float currentBulletTime { get => State.CurrentBulletTime; set => State.CurrentBulletTime = value; }

    /// <summary>
    /// Every record ever built, oldest first: three more per start of the game scene. A record stays readable
    /// after its scene has ended (its entity is gone, its values are not), and lookups take the last match.
    /// </summary>
    public static List<Projectile> projectiles => State.Projectiles;
#pragma warning restore IDE1006

    private static WeaponState State => GameSession.Current.Weapons;

    protected override void Start()
    {
        cannonBall = Projectile.newProjectile(Engine, timeInSecondsTilNextCannon, cannonBallDamage, hitCannonVFX, cannonBallPrefab,
            cannonSprite, cannonShootSFX, WeaponTags.CannonBall);
        laser = Projectile.newProjectile(Engine, timeInSecondsTilNextLaser, laserDamage, hitLaserVFX, laserPrefab,
            laserCannonSprite, laserShootSFX, WeaponTags.Laser);
        rayBeam = Projectile.newProjectile(Engine, timeInSecondsTilNextRay, rayDamage, hitRayVFX, rayPrefab,
            rayCannon, rayShootSFX, WeaponTags.Ray);
        projectiles.Add(cannonBall);
        projectiles.Add(laser);
        projectiles.Add(rayBeam);
        currentBulletTime = 0f;
        currentBullet = cannonBall;
        showIcon();
    }

    protected override void Update() => currentBulletTime -= Time.DeltaTime;

    /// <summary>Selects a kind; its cooldown starts as if it had just fired (a weapon egg then clears it).</summary>
    public static void setCurrentProjectile(Projectile? projectile)
    {
        currentBullet = projectile;
        currentBulletTime = projectile?.timeTilNext ?? 0f;
    }

    /// <summary>Starts the selected kind's cooldown again; called after every shot.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Called on the container the craft holds, as the other weapon operations are.")]
    public void restartCurrentProjectileTime() => currentBulletTime = currentBullet?.timeTilNext ?? 0f;

    /// <summary>Shows the icon tagged like the selected kind's template and hides the others.</summary>
    public void showIcon()
    {
        var selected = currentBullet?.bulletPrefab?.Tag;
        foreach (var icon in icons)
            icon?.SetActive(selected != null && icon.CompareTag(selected));
    }
}
