namespace Featherstorm.Game.Online;

/// <summary>
/// Where the online leaderboard lives and the two codes that open it. These are build settings: the host
/// resolves them from its configuration and hands them to the game through <see cref="GameConfig.Leaderboard"/>;
/// the game never carries them as literals.
/// </summary>
public sealed class LeaderboardSettings
{
    public LeaderboardSettings(string baseUrl, string writeCode, string readCode)
    {
        BaseUrl = baseUrl;
        WriteCode = writeCode;
        ReadCode = readCode;
    }

    /// <summary>The service's base address, e.g. "http://127.0.0.1:5057/lb/"; it ends with a slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The code that authorises adding scores. A secret: never log, show or write it anywhere else.</summary>
    public string WriteCode { get; }

    /// <summary>The code that gives access to the list.</summary>
    public string ReadCode { get; }

    /// <summary>
    /// The real-time clock the client paces its requests by (the host's; the game itself never reads the wall
    /// clock). Null paces by game time alone, which is real time in a window but not in a headless run.
    /// </summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>Describes the settings without the write code.</summary>
    public override string ToString() => $"LeaderboardSettings {{ BaseUrl = {BaseUrl}, ReadCode = {ReadCode}, WriteCode = (hidden) }}";
}
