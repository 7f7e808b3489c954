using System.Collections;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>
/// Drops a random template from its list at random intervals once the score has reached its gate, at its own
/// height and a random x: anywhere in a band, or close to the craft. In egg mode the list holds the weapon
/// eggs and the egg for the weapon in use is never dropped.
/// </summary>
public sealed class SpawnFromSky : Component
{
    public Entity[] objects = [];
    public float minX = PickupTuning.EggMinX;
    public float maxX = PickupTuning.EggMaxX;
    public bool spawnEggs;
    public bool spawnNearPlayer;
    public float minDuration;
    public float maxDuration;
    public float scoreToSpawn;
    public Entity? player;
    public Entity? index;

    private bool reportedNoOtherEgg;

    protected override void Start() => StartRoutine(spawnObjects());

    private IEnumerator spawnObjects()
    {
        while (true)
        {
            // The gate is tested before the wait, not after it.
            if (ScoreManager.currentScore >= scoreToSpawn)
            {
                yield return Wait.Seconds(Random.Range(minDuration, maxDuration));
                spawn();
            }
            else
            {
                yield return Wait.NextFrame;
            }
        }
    }

    private void spawn()
    {
        if (objects.Length == 0) return;
        index = objects[Random.Range(0, objects.Length)];
        if (spawnEggs && !spawnEgg()) return;
        var clone = Instantiate(index, Entity.Position);
        if (spawnNearPlayer && player != null)
        {
            var x = player.Position.X;
            minX = Math.Clamp(x - PickupTuning.NearPlayerReach, PickupTuning.EggMinX, PickupTuning.EggMaxX);
            maxX = Math.Clamp(x + PickupTuning.NearPlayerReach, PickupTuning.EggMinX, PickupTuning.EggMaxX);
        }
        clone.Position = new Vector3(Random.Range(minX, maxX), Entity.Position.Y, 0f);
    }

    /// <summary>
    /// Draws again while the egg drawn is the one for the weapon in use. The redraws run only when another egg
    /// exists, so they end; with none, the drop is skipped (and that is logged once).
    /// </summary>
    private bool spawnEgg()
    {
        var inUse = BulletContainer.currentBullet?.getPrefab()?.Tag;
        if (inUse == null) return true;
        if (Array.TrueForAll(objects, o => o.CompareTag(inUse)))
        {
            if (!reportedNoOtherEgg) Log.Info("No weapon egg differs from the weapon in use: egg drop skipped");
            reportedNoOtherEgg = true;
            return false;
        }
        while (index!.CompareTag(inUse)) index = objects[Random.Range(0, objects.Length)];
        return true;
    }
}
