using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// Dims a piece of scenery (a cloud) as the sky darkens: its sprite's colour follows the scene's
/// <see cref="SkyFade"/> from white by day to <see cref="nightColor"/> at night, its alpha kept.
/// </summary>
public sealed class NightTint : Component
{
    public Color nightColor = Color.White;

    private SpriteRenderer? look;
    private SkyFade? sky;

    protected override void Start()
    {
        look = GetComponent<SpriteRenderer>();
        sky = FindObjectOfType<SkyFade>();
        tint();
    }

    protected override void Update() => tint();

    private void tint()
    {
        if (look == null || !sky.Exists()) return;
        var colour = Color.Lerp(nightColor, Color.White, sky.getDaylight());
        look.Color = colour.WithAlpha(look.Color.A);
    }
}
