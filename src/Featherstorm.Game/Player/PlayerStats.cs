using System.Collections;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// The craft's lasting state: the shield and its timer, the number of cannons, and the one revival per run.
/// </summary>
public sealed class PlayerStats : Component
{
    public bool hasShieldOn;
    public Entity? shield;
    public float shieldTime = PlayerTuning.ShieldTime;
    public int numberOfWeapons = PlayerTuning.StartingCannons;
    public Entity? player;
    public Entity? adsMenu;
    public bool hasRespawned;

#pragma warning disable IDE1006 // the names the rest of the game reads
    /// <summary>The craft's stats in the game this thread runs.</summary>
    public static PlayerStats? instance { get => GameSession.Current.Player.Stats; set => GameSession.Current.Player.Stats = value; }
#pragma warning restore IDE1006

    protected override void Awake()
    {
        if (instance.Exists())
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    public bool getHasShieldOn() => hasShieldOn;

    public int getNumberOfWeapons() => numberOfWeapons;

    public bool getHasRespawned() => hasRespawned;

    public void incrementWeapons()
    {
        if (numberOfWeapons < 3) numberOfWeapons++;
    }

    public void setHasShieldOn(bool value)
    {
        hasShieldOn = value;
        if (!value) return;
        shield?.SetActive(true);
        StartRoutine(shieldTimer());
    }

    /// <summary>One shield's timer: every activation runs its own, and the first to end takes the shield away.</summary>
    public IEnumerator shieldTimer()
    {
        yield return Wait.Seconds(shieldTime);
        shield?.SetActive(false);
        hasShieldOn = false;
    }

    /// <summary>Brings the craft back after a death: controls, trigger area, looks, and a fresh shield.</summary>
    public void respawn()
    {
        if (player != null) CraftLife.SetAlive(player, true);
        hasRespawned = true;
        Progress.PlayStatistics.Count(Settings, Progress.PlayStatistics.Revivals);
        setHasShieldOn(true);
        adsMenu?.SetActive(false);
    }
}
