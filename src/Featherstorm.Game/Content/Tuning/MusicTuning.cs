namespace Featherstorm.Game.Content.Tuning;

/// <summary>How the run's music follows the game.</summary>
public static class MusicTuning
{
    /// <summary>Spawn intervals (seconds) where the drums and driving bass begin to come in and are fully in: the
    /// first minutes of a run sound light, and by the time enemies come every second the music drives too.</summary>
    public const float DriveFromInterval = 2.25f, DriveFullAtInterval = 1f;

    /// <summary>Level of the run's music while the craft is down (the offer, the lose menu): the death sting
    /// stands out, and the music does not vanish.</summary>
    public const float DownLevel = 0.35f;

    /// <summary>Level while game time stands still (paused, the rewarded video): present but out of the way.</summary>
    public const float StillLevel = 0.3f;
}
