/*
 * Creates the music component on its own entity and hands it the sky, spawner, craft and lose-menu
 * marker to read, so those must all be built before the wiring runs.
 */
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Music;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The run's music, which follows the sky, the spawner, the craft and the lose menu.</summary>
public sealed partial class GameScene
{
    public RunMusic RunMusic { get; private set; } = null!;

    private partial void WireMusic()
    {
        var music = Content.Music;
        RunMusic = Engine.CreateEntity("RunMusic").AddComponent<RunMusic>(m =>
        {
            m.cue = music.Run;
            m.sky = SkyFade;
            m.spawner = EnemySpawner;
            m.craft = PlayerMovement;
            // The same marker entity BuildLoseMenu creates hidden; LoseMenu must be assigned by
            // now or this dereferences null.
            m.newHighscoreMarker = LoseMenu.newScoreText;
            m.deathSting = music.DeathSting;
            m.highscoreSting = music.HighscoreSting;
            m.calmInterval = MusicTuning.DriveFromInterval;
            m.busyInterval = MusicTuning.DriveFullAtInterval;
            m.downLevel = MusicTuning.DownLevel;
            m.stillLevel = MusicTuning.StillLevel;
        });
    }
}
