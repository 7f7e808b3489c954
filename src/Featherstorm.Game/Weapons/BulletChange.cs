using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>
/// A weapon egg: when the craft touches it, it selects the projectile kind named by its own tag, makes the
/// weapon ready at once and is used up. The craft's <see cref="Cannon"/> and <see cref="PlayerFire"/> show the
/// new kind on the same contact; they get it after this handler because the engine delivers a new contact to
/// the younger entity first, and an egg is always cloned after the craft exists.
/// </summary>
public sealed class BulletChange : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.Entity.HasComponent<PlayerMovement>()) return;
        switch (Entity.Tag)
        {
            case WeaponTags.CannonBall:
                BulletContainer.setCurrentProjectile(BulletContainer.cannonBall);
                break;
            case WeaponTags.Laser:
                BulletContainer.setCurrentProjectile(BulletContainer.laser);
                break;
            case WeaponTags.Ray:
                BulletContainer.setCurrentProjectile(BulletContainer.rayBeam);
                break;
        }
        // Ready at once, even for an egg that names no kind: catching one is always a reward.
        BulletContainer.currentBulletTime = 0f;
        Destroy(Entity);
    }
}
