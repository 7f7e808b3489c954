using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// Fades its entity's sprite out: after <see cref="delay"/> seconds the alpha falls to 0 over
/// <see cref="duration"/> seconds. With <see cref="fadeIn"/> set, the sprite first rises from 0 over that many
/// seconds (part of the delay). With <see cref="destroyWhenFaded"/> the entity then goes; otherwise whoever
/// cloned it removes it.
/// </summary>
public sealed class FadeOut : Component
{
    public float delay;
    public float duration = 1f;
    public float fadeIn;
    public bool destroyWhenFaded;

    private SpriteRenderer? look;
    private float fullAlpha = 1f;
    private float age;

    protected override void Start()
    {
        look = GetComponent<SpriteRenderer>();
        fullAlpha = look?.Color.A ?? 1f;
        show();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        show();
        if (destroyWhenFaded && age >= delay + duration) Destroy(Entity);
    }

    /// <summary>The share of its full alpha the sprite shows now: 0..1.</summary>
    public float getShare()
    {
        if (age < fadeIn) return age / fadeIn;
        if (age <= delay) return 1f;
        return duration > 0f ? Math.Max(0f, 1f - (age - delay) / duration) : 0f;
    }

    private void show()
    {
        if (look != null) look.Color = look.Color.WithAlpha(fullAlpha * getShare());
    }
}
