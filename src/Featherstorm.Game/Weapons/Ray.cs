using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>A ray passes through the enemies that count it and is gone after the third.</summary>
public sealed class Ray : Component
{
    /// <summary>Counts a ray may take and fly on.</summary>
    private const int PassThrough = 2;

    public int timesHit;

    public void plusHit() => timesHit++;

    protected override void Update()
    {
        if (timesHit > PassThrough) Destroy(Entity);
    }
}
