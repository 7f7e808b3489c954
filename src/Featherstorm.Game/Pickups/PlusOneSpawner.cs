using System.Collections;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>
/// Drops the extra-cannon pickup straight above the craft on long timers, once the score has passed a
/// requirement and while the craft has fewer than three cannons.
/// </summary>
public sealed class PlusOneSpawner : Component
{
    public Entity? powerUp;
    public PlayerStats? ps;
    public float timeTilFirstPowerUp = PickupTuning.PlusOneFirstWait;
    public float timeTilSecondPowerUp = PickupTuning.PlusOneLaterWait;
    public float scoreRequirement = PickupTuning.PlusOneScoreRequirement;
    public float time;

    protected override void Start()
    {
        time = timeTilFirstPowerUp;
        StartRoutine(spawnPowerUp());
    }

    private IEnumerator spawnPowerUp()
    {
        while (true)
        {
            yield return Wait.Seconds(time);
            if (ps != null && ps.getNumberOfWeapons() <= 2) spawn();
        }
    }

    private void spawn()
    {
        if (!(ScoreManager.currentScore > scoreRequirement) || powerUp == null) return;
        var craft = FindObjectOfType<PlayerMovement>();
        var x = craft?.Entity.Position.X ?? Entity.Position.X;
        Instantiate(powerUp, new Vector3(x, Entity.Position.Y, 0f));
        time = timeTilSecondPowerUp;
    }
}
