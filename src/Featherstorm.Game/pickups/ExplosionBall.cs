using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>
/// The explosion pickup: every enemy on screen blows up at once, of every kind. It clears the screen but
/// scores nothing (an explosion from outside is no kill).
/// </summary>
public sealed class ExplosionBall : Component
{
    public SoundClip? pickupSound;
    public Entity? explosionVFX;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!PickupEffects.IsCraft(other)) return;
        PickupEffects.PlaySound(this, pickupSound);
        PickupEffects.ShowEffect(this, explosionVFX);
        foreach (var enemy in FindObjectsOfType<Enemy>())
        {
            // One at 0 health or less has already exploded this frame; a second explosion would count it twice.
            if (enemy.getHealth() <= 0f) continue;
            enemy.explode();
        }
        Destroy(Entity);
    }
}
