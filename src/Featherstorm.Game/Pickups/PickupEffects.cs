using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>What every power-up does when it is caught: its sound at the listener and its effect where it was.</summary>
internal static class PickupEffects
{
    /// <summary>Volume of every pickup sound.</summary>
    public const float Volume = 1f;

    /// <summary>Seconds a pickup's effect stays before it is removed.</summary>
    public const float EffectLifetime = 3f;

    public static bool IsCraft(Collider2D other) => other.Entity.HasComponent<PlayerMovement>();

    public static void PlaySound(Component pickup, SoundClip? clip) =>
        pickup.Engine.Audio.PlayOneShot(clip, pickup.Engine.ListenerPosition, Volume);

    public static void ShowEffect(Component pickup, Entity? effect)
    {
        if (effect == null) return;
        var clone = pickup.Engine.Instantiate(effect, pickup.Entity.Position);
        pickup.Engine.Destroy(clone, EffectLifetime);
    }
}
