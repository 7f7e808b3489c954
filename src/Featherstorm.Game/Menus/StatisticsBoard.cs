using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Opens and closes the statistics screen and shows its numbers: each value text shows its statistic as saved, kept
/// up to date while the screen is open. Opening puts the keyboard focus on Back; closing hands it back to the button
/// that opened the screen. Time played reads in hours, minutes and seconds; the best score is the better of the statistic and the
/// saved highscore (a highscore reached before statistics were counted still shows).
/// </summary>
public sealed class StatisticsBoard : Component
{
    private const float ClickVolume = 0.3f;

    public Entity? screen;
    public UIButton? backButton;
    public SoundClip? selectSound;

    /// <summary>The statistics' keys (<see cref="PlayStatistics"/>), one per text in <see cref="texts"/>.</summary>
    public string[] keys = [];
    public UIText?[] texts = [];

    private UIButton? opener;
    private UIButton? focusNext;

    public bool isOpen() => screen.Exists() && screen!.ActiveSelf;

    public void open()
    {
        if (isOpen()) return;
        opener = Engine.UI.FocusedButton;
        screen?.SetActive(true);
        Refresh();
        focusNext = backButton;
        Click();
    }

    public void close()
    {
        if (!isOpen()) return;
        screen!.SetActive(false);
        focusNext = opener;
        Click();
    }

    protected override void Update()
    {
        if (focusNext != null)
        {
            if (focusNext.Exists()) Engine.UI.SetFocus(focusNext);
            focusNext = null;
        }
        if (isOpen()) Refresh();
    }

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);

    private void Refresh()
    {
        for (var i = 0; i < keys.Length && i < texts.Length; i++)
        {
            var text = texts[i];
            if (text == null) continue;
            var shown = Show(Settings, keys[i]);
            if (text.Text != shown) text.Text = shown;
        }
    }

    /// <summary>How a statistic reads on the screen.</summary>
    public static string Show(ISettingsStore settings, string key) => key switch
    {
        PlayStatistics.SecondsPlayed => Duration(PlayStatistics.Read(settings, key)),
        PlayStatistics.BestScore => Number(Math.Max(PlayStatistics.Read(settings, key), Math.Max(0, settings.GetInt(SavedKeys.Highscore, 0)))),
        _ => Number(PlayStatistics.Read(settings, key)),
    };

    /// <summary>"45 s", "3 min 05 s", "2 h 07 min": the two largest units, the smaller with two digits.</summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 60) return Localized.Format(Strings.DurationSecondsFormat, seconds);
        if (seconds < 3600) return Localized.Format(Strings.DurationMinutesFormat, seconds / 60, seconds % 60);
        return Localized.Format(Strings.DurationHoursFormat, seconds / 3600, seconds / 60 % 60);
    }

    /// <summary>A count with thousands apart ("12,345"), the same in every culture.</summary>
    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
