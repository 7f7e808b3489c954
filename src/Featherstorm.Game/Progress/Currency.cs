using System.Globalization;
using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The star currency: the stars collected in this run, the saved total the player owns (written at once, so a
/// run that is never finished still keeps its stars), and the on-screen counter of the saved total.
/// </summary>
public sealed class Currency : Component
{
    /// <summary>Seconds a collected star's effect lives.</summary>
    private const float StarEffectTime = 2f;

    private const float StarVolume = 0.5f;

    /// <summary>Stars collected in the current run; set to 0 before each load of the game scene.</summary>
#pragma warning disable IDE1006 // the names the rest of the game reads
    public static int currentStars { get => GameSession.Current.Progress.CurrentStars; set => GameSession.Current.Progress.CurrentStars = value; }
#pragma warning restore IDE1006

    public UIText? starsText;

    // The counter's text is made when the number changes, not every frame.
    private int shownStars = int.MinValue;
    private string shownText = "";

    protected override void Update()
    {
        if (starsText == null) return;
        var stars = Settings.GetInt(SavedKeys.Stars, 0);
        if (stars != shownStars) (shownStars, shownText) = (stars, stars.ToString(CultureInfo.InvariantCulture));
        starsText.Text = shownText;
    }

    /// <summary>
    /// Adds stars to the run and to the saved total, and shows the star at <paramref name="pos"/> with its sound,
    /// in the star's engine (the installed game's when there is no star).
    /// </summary>
    public static void addStars(int amount, Entity? star, Vector2 pos, SoundClip? sound) =>
        addStars(star.Exists() ? star.Engine : ProgressEngine.Current, amount, star, pos, sound);

    /// <summary>The same, in the engine of the component that collected the stars.</summary>
    public static void addStars(Engine? engine, int amount, Entity? star, Vector2 pos, SoundClip? sound)
    {
        currentStars += amount;
        if (engine == null) return;
        if (star.Exists()) engine.Destroy(engine.Instantiate(star, new Vector3(pos.X, pos.Y, 0f)), StarEffectTime);
        engine.Audio.PlayOneShot(sound, engine.ListenerPosition, StarVolume);
        engine.Settings.SetInt(SavedKeys.Stars, engine.Settings.GetInt(SavedKeys.Stars, 0) + amount);
        PlayStatistics.Add(engine.Settings, PlayStatistics.StarsEarned, amount);
    }
}
