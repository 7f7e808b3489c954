using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// The sky already has its clouds when a scene starts: before the first frame, <see cref="count"/> clouds of the
/// spawner's kinds are placed across the view, spread evenly from <see cref="fromX"/> to <see cref="toX"/> (each
/// nudged a little) at the heights the spawner uses. They drift on like any other cloud.
/// </summary>
public sealed class CloudPrewarm : Component
{
    public CloudSpawner? spawner;
    public int count = 6;
    public float fromX = -8f;
    public float toX = 8f;

    protected override void Start()
    {
        if (spawner == null || spawner.clouds.Length == 0 || count <= 0) return;
        var step = count > 1 ? (toX - fromX) / (count - 1) : 0f;
        for (var i = 0; i < count; i++)
        {
            var template = spawner.clouds[Random.Range(0, spawner.clouds.Length)];
            var x = fromX + i * step + Random.Range(-0.35f, 0.35f) * step;
            var cloud = Instantiate(template, new Vector3(x, 0f, 0f));
            cloud.Position = new Vector3(x, Random.Range(CloudSpawner.LowestY, CloudSpawner.HighestY), 0f);
        }
    }
}
