using System.Collections;
using System.Globalization;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The run's score and its display: the score line, the weapon count, the "+N" pop-up of selected kills, and a
/// one-time effect the moment the score first beats the highscore of earlier runs. At the end of a run
/// <see cref="compareScore(ISettingsStore, GameTime)"/> stores a better score as the new highscore.
/// </summary>
public sealed class ScoreManager : Component
{
    /// <summary>How long the points pop-up stays, in seconds.</summary>
    private const float PopUpTime = 1f;

    /// <summary>How long each new-highscore effect clone lives, in seconds.</summary>
    private const float HighscoreEffectTime = 3f;

    private const float HighscoreVolume = 0.7f;

    /// <summary>The score of the current run; set to 0 before each load of the game scene.</summary>
#pragma warning disable IDE1006 // the names the rest of the game reads
    public static int currentScore { get => GameSession.Current.Progress.CurrentScore; set => GameSession.Current.Progress.CurrentScore = value; }

    /// <summary>The score display of the game this thread runs.</summary>
    public static ScoreManager? instance { get => GameSession.Current.Progress.ScoreManager; set => GameSession.Current.Progress.ScoreManager = value; }
#pragma warning restore IDE1006

    public UIText? scoreText;
    public Entity? newScoreVFX;
    public SoundClip? newScoreSFX;
    public Entity? AdditionAnimation;
    public Entity? numberOfWeaponsText;
    public PlayerStats? ps;
    public bool vfxStarted;
    public UIText? weaponText;

    protected override void Start()
    {
        if (!instance.Exists()) instance = this;
        else Destroy(this);
        weaponText = numberOfWeaponsText?.GetComponent<UIText>();
    }

    // The labels' texts are made when their numbers change, not every frame.
    private int shownScore = int.MinValue, shownWeapons = int.MinValue;
    private string shownScoreText = "", shownWeaponsText = "";

    protected override void Update()
    {
        var weapons = ps.Exists() ? ps.getNumberOfWeapons() : 1;
        if (weapons > 1 && numberOfWeaponsText != null)
        {
            numberOfWeaponsText.SetActive(true);
            if (weapons != shownWeapons) (shownWeapons, shownWeaponsText) = (weapons, "x" + Decimal(weapons));
            if (weaponText != null) weaponText.Text = shownWeaponsText;
        }

        if (currentScore != shownScore) (shownScore, shownScoreText) = (currentScore, Decimal(currentScore));
        if (scoreText != null) scoreText.Text = shownScoreText;

        // The saved highscore only moves at the end of a run, so this compares with earlier runs (an assisted run,
        // which sets no highscore, does not celebrate beating it).
        var highscore = Settings.GetInt(SavedKeys.Highscore, 0);
        if (currentScore > highscore && highscore != 0 && !vfxStarted && Time.Pace >= 1f)
        {
            Audio.PlayOneShot(newScoreSFX, Engine.ListenerPosition, HighscoreVolume);
            if (newScoreVFX != null && scoreText != null)
            {
                var at = scoreText.Entity.Position;
                Destroy(Instantiate(newScoreVFX, at), HighscoreEffectTime);
                Destroy(Instantiate(newScoreVFX, at), HighscoreEffectTime);
            }
            vfxStarted = true;
        }
    }

    public static void addToScore(int amount) => currentScore += amount;

    /// <summary>Shows "+score" for a second.</summary>
    public void additionScore(int score)
    {
        if (AdditionAnimation == null) return;
        var label = AdditionAnimation.GetComponent<UIText>() ?? AdditionAnimation.GetComponentInChildren<UIText>();
        if (label != null) label.Text = "+" + Decimal(score);
        AdditionAnimation.SetActive(true);
        StartRoutine(waitOneSecond());
    }

    /// <summary>
    /// Ends a run's scoring: stores the score as the highscore when it beats the saved one (strictly), and says
    /// whether it did. The installed game's settings; without an installed game there is nothing to compare with.
    /// An assisted run (its time slowed by the player's game speed, <see cref="GameTime.Pace"/> below 1) counts for
    /// no best: the highscore is the one the board ranks, so it stays as it was.
    /// </summary>
    public static bool compareScore() => compareScore(ProgressEngine.Current?.Settings, ProgressEngine.Current?.Time);

    /// <summary>The same, in the settings and the time of the engine of the component that ends the run.</summary>
    public static bool compareScore(ISettingsStore? settings, GameTime? time)
    {
        if (settings == null) return false;
        if (time != null && time.Pace < 1f) return false;
        if (settings.GetInt(SavedKeys.Highscore, 0) >= currentScore) return false;
        settings.SetInt(SavedKeys.Highscore, currentScore);
        return true;
    }

    private IEnumerator waitOneSecond()
    {
        yield return Wait.Seconds(PopUpTime);
        AdditionAnimation?.SetActive(false);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
