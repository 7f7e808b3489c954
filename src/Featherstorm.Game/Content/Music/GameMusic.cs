using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Music;

/// <summary>
/// The soundtrack: every song read from its notation in <see cref="Soundtrack"/>, and the cues the scenes play.
/// Reading them costs well under a millisecond; the samples are made only while they play.
/// </summary>
public sealed class GameMusic
{
    /// <summary>The run's layers: the day and night themes (crossfaded with the sky) and the drive layer (with the spawn rate).</summary>
    public const string DayLayer = "day", NightLayer = "night", DriveLayer = "drive";

    private GameMusic()
    {
        MenuTheme = SongNotation.Parse("menu", Soundtrack.MenuText);
        DayTheme = SongNotation.Parse("day", Soundtrack.DayText);
        NightTheme = SongNotation.Parse("night", Soundtrack.NightText);
        Drive = SongNotation.Parse("drive", Soundtrack.DriveText);
        DeathSting = SongNotation.Parse("death", Soundtrack.DeathText);
        HighscoreSting = SongNotation.Parse("highscore", Soundtrack.HighscoreText);
        Menu = new MusicCue("menu", new MusicLayer("theme", MenuTheme));
        Run = new MusicCue("run",
            new MusicLayer(DayLayer, DayTheme, 1f),
            new MusicLayer(NightLayer, NightTheme, 0f),
            new MusicLayer(DriveLayer, Drive, 0f));
    }

    public Song MenuTheme { get; }
    public Song DayTheme { get; }
    public Song NightTheme { get; }
    public Song Drive { get; }
    public Song DeathSting { get; }
    public Song HighscoreSting { get; }

    /// <summary>The main menu's music.</summary>
    public MusicCue Menu { get; }

    /// <summary>A run's music: three layers in step.</summary>
    public MusicCue Run { get; }

    /// <summary>Every song, for checks over the whole soundtrack.</summary>
    public IEnumerable<Song> All => [MenuTheme, DayTheme, NightTheme, Drive, DeathSting, HighscoreSting];

    public static GameMusic Build() => new();
}
