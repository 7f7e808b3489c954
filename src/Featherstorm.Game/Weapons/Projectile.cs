using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>
/// One projectile kind, in two roles. As a definition record (made by <see cref="newProjectile"/> on an empty
/// entity) it holds what the kind is: its cooldown, damage, hit effect, fired template, cannon look and shot
/// sound. As the component on a fired projectile it fills itself, before its first frame, from the record
/// named like its entity's tag, so the enemy it hits can read its damage and hit effect.
/// </summary>
public sealed class Projectile : Component
{
    public float timeTilNext;
    public float damage;
    public Entity? hitVFX;
    public Entity? bulletPrefab;
    public Sprite? cannonSprite;
    public SoundClip? shootSFX;
    public string? name;

    /// <summary>Creates a record on a new empty entity named "Projectiles" in the engine's current scene.</summary>
    public static Projectile newProjectile(Engine engine, float timeTilNext, float damage, Entity? hitVFX, Entity? bulletPrefab,
        Sprite? cannonSprite, SoundClip? shootSFX, string name)
    {
        var holder = engine.CreateEntity("Projectiles");
        return holder.AddComponent<Projectile>(p =>
        {
            p.timeTilNext = timeTilNext;
            p.damage = damage;
            p.hitVFX = hitVFX;
            p.bulletPrefab = bulletPrefab;
            p.cannonSprite = cannonSprite;
            p.shootSFX = shootSFX;
            p.name = name;
        });
    }

    protected override void Start()
    {
        // The last match wins: the record of the latest catalogue build. A record's own entity carries the
        // default tag, which names no kind, so records leave themselves unchanged.
        var records = BulletContainer.projectiles;
        for (var i = records.Count - 1; i >= 0; i--)
        {
            var record = records[i];
            if (!string.Equals(record.name, Entity.Tag, StringComparison.Ordinal)) continue;
            timeTilNext = record.timeTilNext;
            damage = record.damage;
            hitVFX = record.hitVFX;
            bulletPrefab = record.bulletPrefab;
            cannonSprite = record.cannonSprite;
            shootSFX = record.shootSFX;
            return;
        }
    }

    public float getTime() => timeTilNext;

    public float getDamage() => damage;

    public Entity? getHitVFX() => hitVFX;

    public Entity? getPrefab() => bulletPrefab;

    public void setPrefab(Entity? prefab) => bulletPrefab = prefab;

    public Sprite? getCannonSprite() => cannonSprite;

    public SoundClip? getShootSFX() => shootSFX;

    public string? getName() => name;
}
