namespace Featherstorm.Game.Content.Tuning;

/// <summary>The leaderboard panel of the main menu: how much of the list it shows and how long a name may be.</summary>
public static class LeaderboardTuning
{
    /// <summary>Rows of the list view: a top ten, which fits the board at body text size with room for the title.</summary>
    public const int RowCount = 10;

    /// <summary>Characters a pilot name may have. Sixteen fit a row at body size beside a ten-digit score, and stay
    /// under the service's own limit of 24, so a name the field lets through is never refused for its length.</summary>
    public const int NameCharLimit = 16;

    /// <summary>UI draw order of the panel: above the main menu canvas (0), which it covers while open.</summary>
    public const int PanelOrder = 50;

    /// <summary>Reference pixels from one row's top to the next; rows are 6 px shorter, leaving a thin gap between stripes.</summary>
    public const float RowPitch = 62;
}
