/*
 * Checks how SceneChanger moves between the menu and the game: the delayed start of a run, the
 * immediate return to the menu, and the highscore upload that both trigger. The nested Rig
 * registers two scenes that share one build method, so every load replaces its Changer and
 * Transition. Tests call the changer, advance the world's time and then read the scene index, the
 * static score and star counters, and the recorded HTTP requests. Because the counters are static,
 * each test that depends on them sets them after building its rig.
 */
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SceneChangerTests
{
    /// <summary>
    /// A scene changer with its transition curtain, in a world with a leaderboard client (which survives scene
    /// loads) and two empty scenes to switch between; the rig builds "Menu" (0) now.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly LeaderboardRig Board = new();
        public readonly SoundClip Click = new("click", new float[10]);
        /// <summary>
        /// Null only until the constructor loads the menu, which runs BuildFlow. Each later load
        /// assigns new objects, so a test that needs the earlier changer must keep its own
        /// reference, as oldChanger does.
        /// </summary>
        public SceneChanger Changer = null!;
        public Entity Transition = null!;

        public Rig()
        {
            Engine.RegisterScene(SceneIndex.MainMenu, "Menu", _ => BuildFlow());
            Engine.RegisterScene(SceneIndex.Game, "Game", _ => BuildFlow());
            Engine.LoadSceneNow(SceneIndex.MainMenu);
            Board.World.Frames(1);
        }

        public Engine Engine => Board.World.Engine;
        public MemorySettingsStore Store => Board.Store;

        /// <summary>
        /// Filtered afresh from the full request history on each read, so counts add up over a test
        /// and requests to other addresses are left out.
        /// </summary>
        public List<string> Uploads => Board.Http.Requests.Where(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)).ToList();

        private void BuildFlow()
        {
            Board.World.Camera();
            Transition = Board.World.Entity("Transition");
            // Starts hidden, so finding it active after gameScene shows that the changer switched
            // it on.
            Transition.SetActive(false);
            Changer = Board.World.Entity("SceneFlow").AddComponent<SceneChanger>(s =>
            {
                s.sceneTransition1 = Transition;
                s.selectSound = Click;
            });
        }

        public void Dispose() => Board.Dispose();
    }

    [Fact]
    public void A_run_starts_behind_the_transition_and_the_counters_reset_only_after_it()
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 25;
        Currency.currentStars = 3;
        var oldChanger = rig.Changer;

        oldChanger.gameScene();
        Assert.True(rig.Transition.ActiveSelf);
        Assert.Contains(rig.Engine.Audio.History, p => p.Clip == rig.Click && p.Volume == 0.5f);

        // Stops 0.05 s short of the transition's end; the next step of 0.1 s ends 0.05 s past it.
        // The two checks thus bracket the moment of the reset and the load.
        rig.Board.World.Seconds(SceneChanger.TransitionSeconds - 0.05f);
        Assert.Equal((25, 3), (ScoreManager.currentScore, Currency.currentStars));
        Assert.Equal(SceneIndex.MainMenu, rig.Engine.CurrentSceneIndex);

        rig.Board.World.Seconds(0.1f);
        Assert.Equal((0, 0), (ScoreManager.currentScore, Currency.currentStars));
        Assert.Equal(SceneIndex.Game, rig.Engine.CurrentSceneIndex);
        Assert.False(oldChanger.Exists());
    }

    [Fact]
    public void The_main_menu_loads_at_once_keeps_the_counters_and_still_clicks()
    {
        using var rig = new Rig();
        // The load rebuilds the flow, so rig.Changer below is the game scene's changer and the
        // menu is a real change of scene.
        rig.Engine.LoadSceneNow(SceneIndex.Game);
        ScoreManager.currentScore = 25;
        Currency.currentStars = 3;

        rig.Changer.mainMenu();
        rig.Board.World.Frames(1);

        Assert.Equal(SceneIndex.MainMenu, rig.Engine.CurrentSceneIndex);
        Assert.Equal((25, 3), (ScoreManager.currentScore, Currency.currentStars));
        Assert.Equal(1, rig.Engine.Audio.CountPlays(rig.Click));
        // Another second gives a delayed reset the time to show itself; the counters must still be
        // 25 and 3.
        rig.Board.World.Seconds(1f);
        Assert.Equal((25, 3), (ScoreManager.currentScore, Currency.currentStars));
    }

    [Fact]
    public void Leaving_the_scene_during_the_transition_resets_nothing()
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 25;
        rig.Changer.gameScene();
        rig.Board.World.Seconds(0.3f);

        // Loading 0.3 s into the transition takes away the changer that was waiting. The second
        // that follows would expose a wait that outlived its scene, either by clearing the score
        // or by loading the game.
        rig.Engine.LoadSceneNow(SceneIndex.MainMenu);
        rig.Board.World.Seconds(1f);

        Assert.Equal(25, ScoreManager.currentScore);
        Assert.Equal(SceneIndex.MainMenu, rig.Engine.CurrentSceneIndex);
    }

    /// <summary>
    /// Only a stored 0 marks a registered name. A missing key, 1 and 2 all mean no upload.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    public void Both_ways_upload_the_saved_highscore_only_for_a_registered_name(int? hasName, int uploadsEach)
    {
        using var rig = new Rig();
        // Null leaves the key out of the store altogether, which is a different case from storing
        // 0.
        if (hasName is { } value) rig.Store.SetInt(SavedKeys.hasName, value);
        rig.Store.SetString(SavedKeys.playerName, "Ann Lee");
        rig.Store.SetInt(SavedKeys.Highscore, 120);

        rig.Changer.mainMenu();
        rig.Board.World.Frames(1);
        Assert.Equal(uploadsEach, rig.Uploads.Count);

        // The menu load has replaced the changer, so this call goes to the new one. Its upload is
        // expected at once, without a frame in between, and brings the running total to two for a
        // registered name.
        rig.Changer.gameScene();
        Assert.Equal(2 * uploadsEach, rig.Uploads.Count);
        // The space in the name travels as a plus sign. With no uploads the list is empty and this
        // check passes without comparing anything.
        Assert.All(rig.Uploads, url => Assert.EndsWith("/add/Ann+Lee/120", url));
    }

    [Fact]
    public void A_registered_player_without_a_highscore_uploads_score_0()
    {
        using var rig = new Rig();
        rig.Store.SetInt(SavedKeys.hasName, 0);
        rig.Store.SetString(SavedKeys.playerName, "bob");

        rig.Changer.gameScene();

        Assert.Equal(LeaderboardRig.AddUrl + "bob/0", Assert.Single(rig.Uploads));
    }
}
