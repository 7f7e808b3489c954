/*
 * Plays a run from the main menu to check that PlayStatistics is updated in the settings store as
 * things happen, then opens the statistics screen and compares its texts. The smaller tests call
 * PlayStatistics and StatisticsBoard directly for formatting, limits and damaged values. Order
 * matters in the long test: stars are compared before any are spent, and the score is noted before
 * the run is left.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The player's statistics: counted as the real game is played, and shown on the main menu's screen.</summary>
public sealed class StatisticsTests
{
    /// <summary>
    /// Runs one frame so the new enemy is in play, deals far more damage than it should survive,
    /// then runs another so the kill's effects are done before counts are read.
    /// </summary>
    private static void Kill(MenuSceneRun run, Entity template)
    {
        var enemy = run.Engine.Instantiate(template, new Vector3(4, 0, 0));
        run.Frames(1);
        enemy.GetComponent<Enemy>()!.recieveDamage(1000f);
        run.Frames(1);
    }

    [Fact]
    public void A_run_is_counted_as_it_goes_and_the_statistics_screen_shows_it()
    {
        using var run = new MenuSceneRun();
        var s = run.Settings;
        // Non-zero starting values separate what this run earns from what was saved, and give the
        // best score an older record to compete with.
        s.SetInt(SavedKeys.Stars, 50);
        s.SetInt(SavedKeys.Highscore, 7);
        run.Click(run.Menu.PlayButton);
        run.Seconds(1f);
        var game = run.Game!;
        // The run is counted when it starts, not when it ends.
        Assert.Equal(1, PlayStatistics.Read(s, PlayStatistics.Runs));

        Kill(run, run.Content.NormalParrotTemplate);
        Kill(run, run.Content.BigParrotTemplate);
        Kill(run, run.Content.BigParrotTemplate);
        Assert.Equal(1, PlayStatistics.Read(s, PlayStatistics.Downed("NormalParrot")));
        Assert.Equal(2, PlayStatistics.Read(s, PlayStatistics.Downed(EnemyTags.BigParrot)));
        // Taken before the respawn is bought, so that spending cannot disturb the difference.
        var earned = s.GetInt(SavedKeys.Stars, 0) - 50;
        Assert.True(earned >= 2, "each big macaw pays a star");
        Assert.Equal(earned, PlayStatistics.Read(s, PlayStatistics.StarsEarned));

        game.BuyRespawn.buy();
        Assert.Equal(1, PlayStatistics.Read(s, PlayStatistics.Revivals));
        Assert.Equal(game.BuyRespawn.price, PlayStatistics.Read(s, PlayStatistics.StarsSpent));

        // Time is written every ten seconds of play, and a paused game adds none.
        run.Seconds(RunStatistics.SaveEvery + 1);
        // The wait is one second longer than the save interval, so at least one save has happened.
        var played = PlayStatistics.Read(s, PlayStatistics.SecondsPlayed);
        Assert.InRange(played, 10, 12);
        run.Engine.Time.TimeScale = 0;
        // Long enough that counting paused time would push the total past the upper limit of 13
        // checked after leaving.
        run.Frames(30 * 60);
        run.Engine.Time.TimeScale = 1;
        var score = ScoreManager.currentScore;
        Assert.True(score >= 3);

        // Leaving the run writes the rest.
        game.SceneChanger.mainMenu();
        run.Frames(2);
        Assert.InRange(PlayStatistics.Read(s, PlayStatistics.SecondsPlayed), played, 13);
        Assert.Equal(score, PlayStatistics.Read(s, PlayStatistics.BestScore));
        // Any saved number whose key begins with "stats" must carry the full prefix, which catches
        // a key built without it.
        Assert.All(s.AllInts.Keys.Where(k => k.StartsWith("stats", StringComparison.Ordinal)),
            k => Assert.StartsWith(PlayStatistics.Prefix, k));

        run.Click(run.Menu.StatisticsButton);
        Assert.True(run.Menu.StatisticsScreen.ActiveSelf);
        // texts and keys run in parallel, so a key's position finds its text.
        var shown = run.Menu.StatisticsBoard.texts.Select(t => t!.Text).ToList();
        Assert.Equal("1", shown[run.Menu.StatisticsBoard.keys.ToList().IndexOf(PlayStatistics.Runs)]);
        Assert.Equal("2", shown[run.Menu.StatisticsBoard.keys.ToList().IndexOf(PlayStatistics.Downed(EnemyTags.BigParrot))]);
        // The screen shows the larger of this run's score and the old highscore of 7, while the
        // stored statistic holds the run's score alone.
        Assert.Equal(StatisticsBoard.Number(Math.Max(score, 7)), shown[run.Menu.StatisticsBoard.keys.ToList().IndexOf(PlayStatistics.BestScore)]);
        run.Tap(Key.Escape);
        run.Frames(1);
        Assert.False(run.Menu.StatisticsScreen.ActiveSelf);
    }

    /// <summary>
    /// 90061 s is 25 h, 1 min and 1 s: the seconds are dropped and hours do not roll over into
    /// days. Negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1 min 00 s")]
    [InlineData(3599, "59 min 59 s")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(90061, "25 h 01 min")]
    [InlineData(-5, "0 s")]
    public void Time_played_reads_in_its_two_largest_units(int seconds, string shown) =>
        Assert.Equal(shown, StatisticsBoard.Duration(seconds));

    [Theory]
    [InlineData(null, 0)]       // never counted
    [InlineData(-40, 0)]        // edited by hand
    [InlineData(41, 41)]
    public void A_count_reads_as_saved_and_never_below_zero(int? saved, int read)
    {
        var s = new MemorySettingsStore();
        if (saved is { } v) s.SetInt(PlayStatistics.Runs, v);
        Assert.Equal(read, PlayStatistics.Read(s, PlayStatistics.Runs));
        // Counting starts from the corrected reading, so a saved -40 becomes 1 and not -39.
        PlayStatistics.Count(s, PlayStatistics.Runs);
        Assert.Equal(read + 1, s.GetInt(PlayStatistics.Runs, 0));
    }

    [Fact]
    public void A_count_stops_at_the_largest_integer_instead_of_wrapping()
    {
        var s = new MemorySettingsStore();
        s.SetInt(PlayStatistics.StarsEarned, int.MaxValue - 1);
        // Plain addition would pass the limit by 4 and turn negative; the sum is held at the
        // maximum.
        PlayStatistics.Add(s, PlayStatistics.StarsEarned, 5);
        Assert.Equal(int.MaxValue, s.GetInt(PlayStatistics.StarsEarned, 0));
    }

    [Fact]
    public void A_damaged_statistic_in_the_file_reads_as_zero_and_the_progress_beside_it_stays()
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-stats-").FullName;
        try
        {
            var path = Path.Combine(folder, "settings.json");
            // secondsPlayed is stored as text where a number belongs, next to sound star and run
            // counts.
            File.WriteAllText(path, "{\"ints\": {\"Stars\": 75, \"stats.runs\": 4}, \"strings\": {\"stats.secondsPlayed\": \"a while\"}}");
            var store = new FileSettingsStore(path, new MemoryLog(), lenientPrefixes: FeatherstormGame.LenientSettingsPrefixes);
            Assert.Equal(75, store.GetInt(SavedKeys.Stars, 0));
            Assert.Equal(4, PlayStatistics.Read(store, PlayStatistics.Runs));
            Assert.Equal("0 s", StatisticsBoard.Show(store, PlayStatistics.SecondsPlayed));
            // No corrupt copy was set aside, so the store accepted the file despite the bad entry;
            // the lenient prefixes passed above allow that.
            Assert.Empty(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        }
        finally
        {
            // Runs even when a check fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
