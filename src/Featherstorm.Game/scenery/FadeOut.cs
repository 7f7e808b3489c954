using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>
/// Fades its entity's sprite out: after <see cref="delay"/> seconds the alpha falls to 0 over
/// <see cref="duration"/> seconds. With <see cref="destroyWhenFaded"/> the entity then goes; otherwise whoever
/// cloned it removes it.
/// </summary>
public sealed class FadeOut : Component
{
    public float delay;
    public float duration = 1f;
    public bool destroyWhenFaded;

    private SpriteRenderer? look;
    private float startAlpha = 1f;
    private float age;

    protected override void Start()
    {
        look = GetComponent<SpriteRenderer>();
        startAlpha = look?.Color.A ?? 1f;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var left = duration > 0f ? 1f - (age - delay) / duration : age < delay ? 1f : 0f;
        left = Math.Clamp(left, 0f, 1f);
        if (look != null) look.Color = look.Color.WithAlpha(startAlpha * left);
        if (left <= 0f && destroyWhenFaded) Destroy(Entity);
    }
}
