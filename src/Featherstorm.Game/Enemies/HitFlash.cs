using System.Collections;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// Tints an enemy for a moment when a hit of a player projectile counts against it, so every hit reads on screen.
/// The <see cref="Enemy"/> on the same entity calls <see cref="flash"/>: a ray it holds off is no hit and makes no
/// flash. It restores the colour it found unless something else (a freeze) has recoloured the enemy meanwhile. A
/// player who turned hit flashes off on the options screen gets none.
/// </summary>
public sealed class HitFlash : Component
{
    public Color flashColor = new(1f, 0.45f, 0.45f, 1f);
    public float flashTime = 0.09f;

    private SpriteRenderer? look;
    protected override void Start() => look = GetComponent<SpriteRenderer>();

    /// <summary>A hit counted: flash, unless the player turned hit flashes off.</summary>
    public void flash()
    {
        if (look == null || !GameOptions.HitFlashes(Settings)) return;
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
