using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Fills in and shows the lose menu: the run's score and stars, the best score, the new-best marker.</summary>
public sealed class LoseMenu : Component
{
    public UIText? highscoreText;
    public UIText? scoreText;
    public UIText? starsText;
    public Entity? newScoreText;

    /// <summary>Shown in the new-best marker's place after an assisted run, saying its speed (such a run sets no best).</summary>
    public UIText? assistedText;

    /// <summary>The run's recorder: the run ends when this menu opens.</summary>
    public Replays.RunTape? tape;

    /// <summary>
    /// Shows the menu. <paramref name="newScore"/> is the result of the highscore comparison made just before,
    /// so the saved highscore already holds the new best.
    /// </summary>
    public void showLoseMenu(bool newScore)
    {
        Log.Info("Lose menu open");
        // A watched replay from before replays kept the highscore cannot know it: it claims no new best.
        var highscoreUnknown = tape is { playback.StartHighscore: null };
        if (highscoreUnknown) newScore = false;
        if (highscoreText != null) highscoreText.Text = highscoreUnknown ? "?" : Decimal(Settings.GetInt(SavedKeys.Highscore, 0));
        // The stars collected in this run, not the saved total (a bought revival lowers only the latter).
        if (starsText != null) starsText.Text = Decimal(Currency.currentStars);
        if (scoreText != null) scoreText.Text = Decimal(ScoreManager.currentScore);
        if (newScore) newScoreText?.SetActive(true);
        if (tape is { Assisted: true } && assistedText != null)
        {
            assistedText.Text = AssistedLine(tape.SpeedPercent);
            assistedText.Entity.SetActive(true);
        }
        Entity.SetActive(true);
        tape?.Finish();
    }

    /// <summary>What the lose menu says of a run played at <paramref name="percent"/> game speed.</summary>
    public static string AssistedLine(int percent) => Localized.Format(Strings.LoseAssistedRunFormat, percent);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
