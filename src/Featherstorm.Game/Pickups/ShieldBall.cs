using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>The shield pickup: the craft that catches it is shielded (for the shield's usual time).</summary>
public sealed class ShieldBall : Component
{
    public SoundClip? pickupSound;
    public Entity? explosionVFX;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!PickupEffects.IsCraft(other)) return;
        FindObjectOfType<PlayerStats>()?.setHasShieldOn(true);
        PickupEffects.PlaySound(this, pickupSound);
        PickupEffects.ShowEffect(this, explosionVFX);
        Destroy(Entity);
    }
}
