using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>A ray passes through the enemies that count it and is gone after the third.</summary>
public sealed class Ray : Component
{
    public int timesHit;

    public void plusHit() => timesHit++;

    protected override void Update()
    {
        if (timesHit > WeaponTuning.RayPassThrough) Destroy(Entity);
    }
}
