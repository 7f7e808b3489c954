/*
 * Checks that the music follows the state of the run: the sky sets the day and night layers, the
 * spawn interval the drive layer, a death or a new highscore a sting, and a pause the duck. The
 * tests change that state by hand, step frames so the music can take it up, then read the engine's
 * Music. ScoreManager.currentScore is static, so tests that depend on the score set it themselves.
 */
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Music;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Progress;

namespace Featherstorm.Game.Tests;

public class RunMusicTests
{
    [Fact]
    public void The_day_and_night_themes_crossfade_as_the_sky_turns()
    {
        using var run = new GameSceneRun();
        var music = run.Engine.Music;
        Assert.Same(run.Scene.Content.Music.Run, music.Cue);
        Assert.Equal(1f, music.LayerGain(GameMusic.DayLayer));
        Assert.Equal(0f, music.LayerGain(GameMusic.NightLayer));

        // Turns the sky towards night by hand; the loop then runs half a second past DuskSeconds,
        // so the fade ends inside it.
        run.Scene.SkySwitch.day = false;
        run.Scene.SkySwitch.Enabled = true;
        var lastDay = 1f;
        var sawBoth = false;
        for (var frame = 0; frame < (SceneryTuning.DuskSeconds + 0.5f) * 60; frame++)
        {
            run.World.Frames(1);
            var day = music.LayerGain(GameMusic.DayLayer);
            var night = music.LayerGain(GameMusic.NightLayer);
            var shown = run.Scene.SkyFade.getNightShown();
            // The day level is a quarter cosine of the night shown: 0 gives 1, 0.5 gives about
            // 0.707 and 1 gives 0.
            Assert.Equal(MathF.Cos(shown * MathF.PI / 2), day, 1e-5f);
            Assert.True(day <= lastDay, $"the day theme came back up at frame {frame}");
            // Equal power: the two levels' squares always add up to one.
            Assert.Equal(1f, day * day + night * night, 1e-4f);
            // A hard cut from day to night would pass the checks above, so some frame must have
            // day between 0.2 and 0.8, which puts night between about 0.6 and 0.98.
            sawBoth |= day is > 0.2f and < 0.8f;
            lastDay = day;
        }

        Assert.True(sawBoth, "the themes overlap during the dusk");
        Assert.Equal(0f, music.LayerGain(GameMusic.DayLayer), 1e-6f);
        Assert.Equal(1f, music.LayerGain(GameMusic.NightLayer), 1e-6f);
    }

    [Fact]
    public void A_run_starts_without_the_drive_layer_which_comes_in_as_the_spawns_speed_up()
    {
        using var run = new GameSceneRun();
        var music = run.Engine.Music;
        Assert.Equal(0f, music.LayerGain(GameMusic.DriveLayer));

        // The spawner's own steps as kills raise the score: the drive rises with them.
        var levels = new List<float>();
        foreach (var score in new[] { 10, 20, 50, 60 })
        {
            ScoreManager.currentScore = score;
            run.Scene.EnemySpawner.UpdateSpawnRate();
            run.World.Frames(1);
            levels.Add(music.LayerGain(GameMusic.DriveLayer));
        }
        // Matching its sorted copy means the list never falls; a flat list would pass too, so the
        // next two checks pin a low start and a full end.
        Assert.Equal(levels.Order(), levels);
        Assert.True(levels[0] > 0f && levels[0] < 0.5f, $"at 10 points the drive is at {levels[0]}");
        Assert.Equal(1f, levels[^1]);
    }

    /// <summary>
    /// Shorter intervals give more drive: none at DriveFromInterval, half at the midpoint, full at
    /// DriveFullAtInterval. The rows for 3 and 0.275 check that the level stays at 0 and 1 beyond
    /// those ends.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(MusicTuning.DriveFromInterval, 0f)]
    [InlineData((MusicTuning.DriveFromInterval + MusicTuning.DriveFullAtInterval) / 2, 0.5f)]
    [InlineData(MusicTuning.DriveFullAtInterval, 1f)]
    [InlineData(0.275f, 1f)]
    public void The_drive_layer_follows_the_spawn_interval(float interval, float level)
    {
        using var run = new GameSceneRun();

        run.Scene.EnemySpawner.timeTilEachSpawn = interval;
        run.World.Frames(1);

        Assert.Equal(level, run.Engine.Music.LayerGain(GameMusic.DriveLayer), 1e-5f);
    }

    [Fact]
    public void A_death_plays_its_sting_once_and_drops_the_music_back_and_a_new_highscore_plays_its_own()
    {
        using var run = new GameSceneRun();
        var music = run.Engine.Music;
        var content = run.Scene.Content;
        // Without the shield, a parrot placed on the craft brings it down within three frames; the
        // disabled movement is the sign of it.
        run.Scene.PlayerStats.hasShieldOn = false;

        run.Engine.Instantiate(content.NormalParrotTemplate, run.Scene.Player.Position);
        run.World.Frames(3);

        Assert.False(run.Scene.PlayerMovement.Enabled);
        Assert.Equal(1, music.StingCount);
        Assert.Same(content.Music.DeathSting, music.LastSting);
        Assert.Equal(MusicTuning.DownLevel, music.LayerGain(GameMusic.DayLayer), 1e-5f);

        ScoreManager.currentScore = 12;
        run.Scene.AdsMenu.showLoseMenu();
        run.World.Frames(2);

        Assert.Equal(2, music.StingCount);
        Assert.Same(content.Music.HighscoreSting, music.LastSting);
        run.World.Frames(30);
        Assert.Equal(2, music.StingCount);
    }

    [Fact]
    public void The_music_ducks_while_paused_and_comes_back_on_resume()
    {
        using var run = new GameSceneRun();

        run.Scene.PauseMenu.pause();
        run.World.Frames(1);
        Assert.Equal(MusicTuning.StillLevel, run.Engine.Music.Duck);

        run.Scene.PauseMenu.resume();
        // Resuming runs a countdown first, so the full level is checked only after its frames.
        run.World.Frames(GameSceneRun.CountdownFrames);
        Assert.Equal(1f, run.Engine.Music.Duck);
    }

    [Fact]
    public void The_menu_plays_its_theme_and_a_run_its_own_which_carries_on_into_the_next_run()
    {
        using var menu = new MenuSceneRun();
        Assert.Same(menu.Content.Music.Menu, menu.Engine.Music.Cue);

        menu.Engine.LoadSceneNow(SceneIndex.Game);
        menu.Frames(2);
        var cue = menu.Engine.Music.Cue;
        Assert.Same(menu.Content.Music.Run, cue);

        // Loading the game scene again stands for the next run; the cue must be the very same
        // object.
        menu.Engine.LoadSceneNow(SceneIndex.Game);
        menu.Frames(2);
        Assert.Same(cue, menu.Engine.Music.Cue);
        Assert.Equal(1f, menu.Engine.Music.Duck);
    }
}
