using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// The sun (<see cref="byDay"/>) or the moon: it sets as its half of the cycle ends and rises as it begins, gliding
/// between <see cref="risenY"/> and <see cref="setY"/> (below the hills) with the <see cref="SkyFade"/>'s dusk and
/// dawn. It is never faded or tinted: a gold sun blended into a dark blue sky would turn a muddy brown.
/// </summary>
public sealed class SkyBody : Component
{
    public SkyFade? sky;
    public bool byDay = true;

    /// <summary>Local heights when fully up and fully down (out of sight behind the hills).</summary>
    public float risenY, setY;

    private SpriteRenderer? look;

    /// <summary>How far up it is: 1 risen, 0 set.</summary>
    public float getRisen() => !sky.Exists() ? 1f : byDay ? 1f - sky.getNightShown() : sky.getNightShown();

    protected override void Start()
    {
        look = GetComponent<SpriteRenderer>();
        place();
    }

    protected override void Update() => place();

    private void place()
    {
        var risen = getRisen();
        var at = Entity.LocalPosition;
        Entity.LocalPosition = new Vector3(at.X, setY + (risenY - setY) * risen, at.Z);
        if (look != null) look.Enabled = risen > 0f;
    }
}
