namespace Featherstorm.Game.Progress;

/// <summary>
/// Every key of the saved-progress table, spelled exactly as installations already store them. All
/// subsystems read and write the settings store through these constants so a typo cannot fork a key.
/// </summary>
public static class SavedKeys
{
    /// <summary>Integer: stars owned (default 0).</summary>
    public const string Stars = "Stars";

    /// <summary>Integer: best score of all finished runs (default 0).</summary>
    public const string Highscore = "Highscore";

    /// <summary>Integer, inverted: 1 = sound muted, 0 = sound on (default 0).</summary>
    public const string hasSound = "hasSound";

    /// <summary>Integer: index of the skin the craft wears (default 0).</summary>
    public const string UsedSkin = "UsedSkin";

    /// <summary>Prefix of the per-skin ownership keys; see <see cref="HasBought(int)"/>.</summary>
    public const string HasBoughtPrefix = "HasBought";

    /// <summary>String: the name registered on the online leaderboard (default empty).</summary>
    public const string playerName = "playerName";

    /// <summary>Integer, inverted: 1 = no name registered yet, 0 = a name is registered (default 1).</summary>
    public const string hasName = "hasName";

    /// <summary>Integer: 0 = the information panel was never opened, 1 = it was (default 0).</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>Integer: 0 once name registration has started on this installation (read with default 1).</summary>
    public const string isInLeaderboard = "isInLeaderboard";

    /// <summary>Integer, inverted: 1 = the name looked up is taken, 0 = it is free (default 0).</summary>
    public const string Available = "Available";

    /// <summary>Integer: 1 = skin <paramref name="skinIndex"/> owned, 0 = not ("HasBought" + decimal index).</summary>
    public static string HasBought(int skinIndex) =>
        HasBoughtPrefix + skinIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
