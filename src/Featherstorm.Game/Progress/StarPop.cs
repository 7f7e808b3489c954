using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The look of a collected star: it floats up from where the enemy burst and fades away. Its removal is
/// <see cref="Currency.addStars(Engine, int, Entity, System.Numerics.Vector2, SoundClip)"/>'s work (2 s after the drop).
/// </summary>
public sealed class StarPop : Component
{
    /// <summary>World units per second upwards.</summary>
    public float riseSpeed = 1.4f;

    /// <summary>Seconds at full strength before the fade starts.</summary>
    public float fadeDelay = 0.6f;

    /// <summary>Seconds from full strength to invisible.</summary>
    public float fadeTime = 1f;

    private SpriteRenderer? look;
    private float age;

    protected override void Start() => look = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        age += Time.DeltaTime;
        Entity.LocalPosition += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
        if (look == null) return;
        var left = fadeTime > 0f ? 1f - (age - fadeDelay) / fadeTime : age < fadeDelay ? 1f : 0f;
        look.Color = look.Color.WithAlpha(Math.Clamp(left, 0f, 1f));
    }
}
