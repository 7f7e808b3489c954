using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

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
        foreach (var enemy in FindObjectsOfType<Enemy>()) enemy.explode();
        Destroy(Entity);
    }
}
