/*
 * Tests how ScoreManager counts, displays and stores the score, and when it plays the highscore
 * effect. The nested Rig wires a manager to texts, a pop-up, a sparkle template, a sound and the
 * player's stats, with a store that may already hold a highscore. Tests change the static score or
 * call the manager, advance frames so that it updates its displays, and then read the texts, the
 * settings and the sound history.
 */
using System.Numerics;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class ScoreTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World;
        public readonly ScoreManager Score;
        public readonly UIText ScoreText, WeaponText, PopUpText;
        public readonly Entity WeaponCount, PopUp, Sparkles;
        public readonly PlayerStats Stats;
        public readonly SoundClip Fanfare = EnemyTestKit.Clip("fanfare");

        public Rig(int savedHighscore = 0)
        {
            var settings = new MemorySettingsStore();
            // Zero leaves the key absent, as on a fresh install, instead of storing a highscore of
            // 0.
            if (savedHighscore != 0) settings.SetInt(SavedKeys.Highscore, savedHighscore);
            // The store is filled before the world and the manager exist, so the manager can find
            // the earlier highscore from its first frame.
            World = new TestWorld(settings: settings);
            World.Camera();
            ScoreText = World.Entity("Score", new Vector3(0, 4, 0)).AddComponent<UIText>();
            WeaponCount = World.Entity("WeaponCount");
            WeaponText = WeaponCount.AddComponent<UIText>(t => t.Text = "x1");
            WeaponCount.SetActive(false);
            PopUp = World.Entity("PopUp");
            PopUpText = PopUp.AddComponent<UIText>();
            PopUp.SetActive(false);
            Sparkles = World.Engine.CreateTemplate("Sparkles");
            Stats = World.Entity("Craft").AddComponent<PlayerStats>();
            Score = World.Entity("Keeper").AddComponent<ScoreManager>(m =>
            {
                m.scoreText = ScoreText;
                m.numberOfWeaponsText = WeaponCount;
                m.AdditionAnimation = PopUp;
                m.newScoreVFX = Sparkles;
                m.newScoreSFX = Fanfare;
                m.ps = Stats;
            });
            World.Frames(1);
        }

        /// <summary>
        /// Counts live copies by the template's name and skips those already destroyed, so it falls
        /// to 0 once the effect has cleaned up.
        /// </summary>
        public int SparkleClones => World.Engine.Roots.Count(r => r.Name == "Sparkles" && !r.IsDestroyed);

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0, 0, false, 0)]     // fresh install, nothing scored: nothing to store
    [InlineData(0, 1, true, 1)]
    [InlineData(120, 120, false, 120)] // equal is not better
    [InlineData(120, 121, true, 121)]
    [InlineData(120, 30, false, 120)]
    public void Compare_score_stores_only_a_strictly_better_score(int saved, int score, bool better, int stored)
    {
        var settings = new MemorySettingsStore();
        if (saved != 0) settings.SetInt(SavedKeys.Highscore, saved);
        using var world = new TestWorld(settings: settings);
        world.Entity("Keeper").AddComponent<ScoreManager>();
        ScoreManager.currentScore = score;
        Assert.Equal(better, ScoreManager.compareScore());
        Assert.Equal(stored, settings.GetInt(SavedKeys.Highscore, 0));
        // The key exists if it was there before or a better score was just stored. In the first
        // row neither holds, so a run without points must not create an entry of 0.
        Assert.Equal(better || saved != 0, settings.HasInt(SavedKeys.Highscore));
    }

    [Fact]
    public void Adding_to_the_score_never_touches_the_settings()
    {
        using var rig = new Rig();
        ScoreManager.addToScore(7);
        ScoreManager.addToScore(3);
        // The sum of 7 and 3 comes out at 10 only if the static score starts at 0 in the new
        // world.
        Assert.Equal(10, ScoreManager.currentScore);
        Assert.Empty(rig.World.Settings.AllInts);
        rig.World.Frames(1);
        Assert.Equal("10", rig.ScoreText.Text);
    }

    [Fact]
    public void The_weapon_count_shows_from_two_cannons_and_stays()
    {
        using var rig = new Rig();
        // With a single cannon the count stays hidden and its text untouched, even after several
        // frames.
        rig.World.Frames(2);
        Assert.False(rig.WeaponCount.ActiveSelf);
        Assert.Equal("x1", rig.WeaponText.Text);
        rig.Stats.incrementWeapons();
        rig.World.Frames(1);
        Assert.True(rig.WeaponCount.ActiveSelf);
        Assert.Equal("x2", rig.WeaponText.Text);
        rig.Stats.incrementWeapons();
        rig.World.Frames(1);
        Assert.Equal("x3", rig.WeaponText.Text);
    }

    [Fact]
    public void The_points_pop_up_hides_a_second_after_its_call_and_a_second_call_does_not_extend_it()
    {
        using var rig = new Rig();
        rig.Score.additionScore(1);
        Assert.True(rig.PopUp.ActiveSelf);
        Assert.Equal("+1", rig.PopUpText.Text);
        rig.World.Seconds(0.5f);
        rig.Score.additionScore(1);
        // This is 1.05 s after the first call but only 0.55 s after the second. The pop-up must be
        // gone, so the first call's timer decides.
        rig.World.Seconds(0.55f);
        Assert.False(rig.PopUp.ActiveSelf);
    }

    [Fact]
    public void Beating_an_earlier_highscore_plays_the_effect_once_per_scene()
    {
        using var rig = new Rig(savedHighscore: 10);
        // Equalling the saved 10 is not beating it, so two frames pass without the fanfare; 11
        // sets it off on the next frame.
        ScoreManager.currentScore = 10;
        rig.World.Frames(2);
        Assert.Equal(0, rig.World.Engine.Audio.CountPlays(rig.Fanfare));

        ScoreManager.currentScore = 11;
        rig.World.Frames(1);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Fanfare));
        Assert.Equal(2, rig.SparkleClones);
        Assert.All(rig.World.Engine.Roots.Where(r => r.Name == "Sparkles"), s => Assert.Equal(rig.ScoreText.Entity.Position, s.Position));

        ScoreManager.currentScore = 30;
        // After 3.05 s both sparkle copies have gone. The score has climbed to 30 meanwhile, and
        // the fanfare count of 1 shows that further points do not repeat the effect.
        rig.World.Seconds(3.05f);
        Assert.Equal(0, rig.SparkleClones);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Fanfare));
    }

    [Fact]
    public void A_first_run_on_a_fresh_install_never_shows_the_highscore_effect()
    {
        using var rig = new Rig(savedHighscore: 0);
        // A score of 50 is above the missing highscore's default of 0, but with no earlier record
        // to beat the effect stays off.
        ScoreManager.currentScore = 50;
        rig.World.Frames(2);
        Assert.Equal(0, rig.World.Engine.Audio.CountPlays(rig.Fanfare));
        Assert.Equal(0, rig.SparkleClones);
    }

    [Fact]
    public void A_second_score_keeper_removes_itself()
    {
        using var rig = new Rig();
        var holder = rig.World.Entity("Other");
        var other = holder.AddComponent<ScoreManager>();
        rig.World.Frames(1);
        Assert.False(other.Exists());
        // Only the surplus component goes; the entity that holds it stays, and the shared instance
        // is still the first manager.
        Assert.True(holder.Exists());
        Assert.Same(rig.Score, ScoreManager.instance);
    }
}
