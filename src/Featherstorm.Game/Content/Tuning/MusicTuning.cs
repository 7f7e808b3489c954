namespace Featherstorm.Game.Content.Tuning;

/// <summary>How the run's music follows the game.</summary>
public static class MusicTuning
{
    /// <summary>Spawn intervals (seconds) where the drums and driving bass begin to come in and are fully in. A run
    /// starts at 1.4 s (see EnemyTuning): the drive is silent then, about half in at 0.9 s (score 20) and fully in
    /// from 0.5 s (score 60), as the sky fills.</summary>
    public const float DriveFromInterval = 1.3f, DriveFullAtInterval = 0.5f;

    /// <summary>Level of the run's music while the craft is down (the offer, the lose menu): the death sting
    /// stands out, and the music does not vanish.</summary>
    public const float DownLevel = 0.35f;

    /// <summary>Level while game time stands still (paused, the rewarded video): present but out of the way.</summary>
    public const float StillLevel = 0.3f;
}
