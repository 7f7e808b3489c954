using System.Collections;
using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>At night, clones a firefly at its own x and a random height every interval; by day it waits.</summary>
public sealed class FireFlySpawner : Component
{
    /// <summary>Heights a firefly may start at (world units; the view spans ±5).</summary>
    public const float LowestY = -3.7f, HighestY = 3.7f;

    public Entity? fireFlyPrefab;

    /// <summary>Seconds between two fireflies at night; read anew before every wait.</summary>
    public float timeTilNextFireFly = 5f;
    public DayNight? dayNight;

    protected override void Start() => StartRoutine(spawnFireFlies());

    private IEnumerator spawnFireFlies()
    {
        while (true)
        {
            if (isDay())
            {
                yield return Wait.NextFrame;
                continue;
            }
            // Once the wait has begun the firefly comes, even if day breaks meanwhile.
            yield return Wait.Seconds(timeTilNextFireFly);
            spawnFireFly();
        }
    }

    /// <summary>Without a day/night clock to ask it counts as day, so nothing glows in a scene without nights.</summary>
    private bool isDay()
    {
        var anime = dayNight.Exists() ? dayNight.Entity.GetComponent<Animator>() : null;
        return anime == null || anime.GetBool(DayNight.IsDay);
    }

    private void spawnFireFly()
    {
        if (fireFlyPrefab == null) return;
        var fly = Instantiate(fireFlyPrefab, Entity.Position);
        fly.Position = new Vector3(Entity.Position.X, Random.Range(LowestY, HighestY), 0f);
    }
}
