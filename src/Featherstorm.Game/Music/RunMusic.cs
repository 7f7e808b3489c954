using Featherstorm.Game.Content.Music;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Music;

/// <summary>
/// A run's music. It plays the run cue and every frame sets its layers from what the player sees: the day and
/// night themes crossfade with the sky's dusk and dawn, the drive layer follows the spawn interval as it shortens,
/// the whole cue drops back while the craft is down, and it ducks while game time stands still (the pause, the
/// rewarded video). The craft's death and a new highscore each play their sting. It only reads the game.
/// </summary>
public sealed class RunMusic : Component
{
    public MusicCue? cue;
    public SkyFade? sky;
    public EnemySpawner? spawner;
    public PlayerMovement? craft;

    /// <summary>The lose menu's new-highscore marker: its appearance plays the highscore sting.</summary>
    public Entity? newHighscoreMarker;
    public Song? deathSting;
    public Song? highscoreSting;

    /// <summary>Spawn intervals (seconds) at which the drive layer starts to come in, and is fully in.</summary>
    public float calmInterval = 1.3f;
    public float busyInterval = 0.5f;

    /// <summary>Level of the whole cue while the craft is down.</summary>
    public float downLevel = 0.35f;

    /// <summary>The duck while game time stands still.</summary>
    public float stillLevel = 0.35f;

    private bool wasAlive = true;
    private bool markerShown;

    protected override void Start()
    {
        Music.Play(cue);
        wasAlive = craft == null || craft.Enabled;
        markerShown = newHighscoreMarker != null && newHighscoreMarker.ActiveInHierarchy;
        Apply();
    }

    protected override void Update() => Apply();

    protected override void OnDestroy() => Music.Duck = 1f;

    /// <summary>The drive layer's level for a spawn interval: 0 at or above the calm one, 1 at or below the busy one.</summary>
    public float driveLevel(float interval)
    {
        if (calmInterval <= busyInterval) return interval <= busyInterval ? 1f : 0f;
        return Math.Clamp((calmInterval - interval) / (calmInterval - busyInterval), 0f, 1f);
    }

    private void Apply()
    {
        var alive = craft == null || craft.Enabled;
        if (wasAlive && !alive && deathSting != null) Music.PlaySting(deathSting);
        wasAlive = alive;
        var shown = newHighscoreMarker != null && newHighscoreMarker.ActiveInHierarchy;
        if (shown && !markerShown && highscoreSting != null) Music.PlaySting(highscoreSting);
        markerShown = shown;

        // Equal-power crossfade: halfway through dusk both themes sound at 71 %, so the sum keeps its loudness.
        var night = sky?.getNightShown() ?? 0f;
        var level = alive ? 1f : downLevel;
        Music.SetLayerGain(GameMusic.DayLayer, level * MathF.Cos(night * MathF.PI / 2f));
        Music.SetLayerGain(GameMusic.NightLayer, level * MathF.Sin(night * MathF.PI / 2f));
        Music.SetLayerGain(GameMusic.DriveLayer, level * driveLevel(spawner?.timeTilEachSpawn ?? calmInterval));
        Music.Duck = Time.TimeScale == 0f ? stillLevel : 1f;
    }
}
