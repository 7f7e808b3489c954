/*
 * Finds the craft's stats and trigger once at start; the craft's touch then raises the cannon
 * count, updates the firing tips and destroys the pickup.
 */
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>The extra-cannon pickup: one more cannon for the craft, up to three.</summary>
public sealed class PlusOne : Component
{
    public PlayerStats? ps;
    public PlayerFire? pf;
    public Entity? powerUpVFX;
    public SoundClip? powerUpSFX;

    protected override void Start()
    {
        ps = FindObjectOfType<PlayerStats>();
        pf = FindObjectOfType<PlayerFire>();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!PickupEffects.IsCraft(other)) return;
        PickupEffects.PlaySound(this, powerUpSFX);
        // Must precede changeNumberOfWeapons, which picks tips from the count: 1 to 2 turns tip 0
        // off and tips 1 and 2 on; at 3 the count stays.
        ps?.incrementWeapons();
        pf?.changeNumberOfWeapons();
        PickupEffects.ShowEffect(this, powerUpVFX);
        Destroy(Entity);
    }
}
