using System.Collections;
using Featherstorm.Game.Options;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// Tints an enemy for a moment when a player projectile reaches it, so every hit reads on screen. It
/// restores the colour it found unless something else (a freeze) has recoloured the enemy meanwhile. A player who
/// turned hit flashes off on the options screen gets none.
/// </summary>
public sealed class HitFlash : Component
{
    public Color flashColor = new(1f, 0.45f, 0.45f, 1f);
    public float flashTime = 0.09f;

    private SpriteRenderer? look;
    protected override void Start() => look = GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (look == null || !other.Entity.HasComponent<Projectile>() || !GameOptions.HitFlashes(Settings)) return;
        StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        // A second hit during a flash just lets the first one finish.
        if (look!.Color == flashColor) yield break;
        var restore = look.Color;
        look.Color = flashColor;
        yield return Wait.Seconds(flashTime);
        if (look.Color == flashColor) look.Color = restore;
    }
}
