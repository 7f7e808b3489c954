using System.Collections;
using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>Every 1 or 2 seconds clones a random cloud at its own x and a random height in the sky.</summary>
public sealed class CloudSpawner : Component
{
    /// <summary>Heights a cloud may start at (world units; the view spans ±5).</summary>
    public const float LowestY = -3f, HighestY = 3.5f;

    public Entity[] clouds = [];

    protected override void Start() => StartRoutine(spawnClouds());

    private IEnumerator spawnClouds()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(1, 3));
            spawnCloud();
        }
    }

    private void spawnCloud()
    {
        if (clouds.Length == 0) return;
        var template = clouds[Random.Range(0, clouds.Length)];
        var cloud = Instantiate(template, Entity.Position);
        cloud.Position = new Vector3(Entity.Position.X, Random.Range(LowestY, HighestY), 0f);
    }
}
