/*
 * Pins the setting keys and the first-run behaviour of saved progress. The key tests compare the
 * SavedKeys values with literal spellings, and the last test runs Currency and ScoreManager in a
 * TestWorld and reads what reaches its settings store.
 */
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SavedProgressTests
{
    /// <summary>
    /// The second column repeats each spelling as a literal, so changing a constant's value fails
    /// here instead of making saved settings unreachable under a new key.
    /// </summary>
    [Theory]
    [InlineData(SavedKeys.Stars, "Stars")]
    [InlineData(SavedKeys.Highscore, "Highscore")]
    [InlineData(SavedKeys.hasSound, "hasSound")]
    [InlineData(SavedKeys.UsedSkin, "UsedSkin")]
    [InlineData(SavedKeys.playerName, "playerName")]
    [InlineData(SavedKeys.hasName, "hasName")]
    [InlineData(SavedKeys.FirstTime, "FirstTime")]
    [InlineData(SavedKeys.isInLeaderboard, "isInLeaderboard")]
    [InlineData(SavedKeys.Available, "Available")]
    public void Keys_keep_the_spellings_existing_installations_hold(string key, string stored) => Assert.Equal(stored, key);

    [Theory]
    [InlineData(0, "HasBought0")]
    [InlineData(3, "HasBought3")]
    [InlineData(12, "HasBought12")]
    public void Skin_keys_append_the_plain_decimal_index(int index, string key) => Assert.Equal(key, SavedKeys.HasBought(index));

    [Fact]
    public void A_fresh_install_starts_with_no_stars_and_no_highscore_and_keeps_what_a_run_earns()
    {
        using var world = new TestWorld();
        var text = world.Entity("Stars").AddComponent<UIText>(t => t.Text = "?");
        world.Entity("Wallet").AddComponent<Currency>(c => c.starsText = text);
        world.Entity("Keeper").AddComponent<ScoreManager>();
        world.Frames(1);
        Assert.Equal("0", text.Text);
        // Showing the default 0 must not write it: the store holds no integers until a score is
        // kept.
        Assert.Empty(world.Settings.AllInts);

        ScoreManager.currentScore = 120;
        Assert.True(ScoreManager.compareScore());
        Assert.Equal(120, world.Settings.GetInt(SavedKeys.Highscore, 0));
        Assert.False(ScoreManager.compareScore()); // the same score again is not rewritten
    }
}
