using System.Collections;
using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Online;

/// <summary>
/// Keeps the leaderboard rows filled: asks the client beside it for a fresh list every 30 s and writes each
/// list it receives into the rows, the player's own entry in green.
/// <para>
/// The component lives on the leaderboard entity, which survives scene switches, while its rows are labels
/// of the main menu's leaderboard panel, which dies with the menu scene. Writes to destroyed rows are skipped,
/// and each new menu scene hands its own rows over with <see cref="showOnRows"/>; the last list received is
/// kept so the new rows show it at once instead of waiting for the next refresh.
/// </para>
/// </summary>
public sealed class DisplayHighscores : Component
{
    /// <summary>Seconds between two list requests.</summary>
    private const float RefreshInterval = 30f;

    /// <summary>Scene data: the rows, row 1 first; their number is the number of rows shown.</summary>
    public UIText[] highscoreText = Array.Empty<UIText>();

    /// <summary>
    /// Scene data: a row without a record is hidden (its stripe, the label's parent, with it) rather than shown as
    /// a bare number; for a board that lives on this computer only, whose few rows are not the world's.
    /// </summary>
    public bool hideEmptyRows;

    /// <summary>The first row of an empty list while <see cref="hideEmptyRows"/> is on.</summary>
    public static string EmptyBoardText => Strings.LeaderboardEmptyBoard;

    private Leaderboard? leaderboardManager;
    private Leaderboard.highscore[]? lastList;

    /// <summary>Beside a score the board proved by playing its run again.</summary>
    public static string VerifiedMark => Strings.LeaderboardVerifiedMark;
    private bool begun;

    public static readonly Color OwnRowColor = new(0, 1, 0, 1);
    public static readonly Color OtherRowColor = new(1, 1, 1, 1);

    protected override void Awake() => Entity.MarkSurvivesSceneLoad();

    protected override void Start()
    {
        begun = true;
        showFetching();
        leaderboardManager = GetComponent<Leaderboard>();
        StartRoutine(refreshHighscores());
    }

    /// <summary>
    /// The refresh routine, not yet started: a refresh at once (a pending upload sent again, a fresh list
    /// fetched), then one every 30 s, for as long as the component lives. Where game time runs faster than
    /// real time (a headless run), the next refresh also waits for 30 s of real time.
    /// </summary>
    public IEnumerator refreshHighscores()
    {
        while (true)
        {
            if (leaderboardManager.Exists()) leaderboardManager.refresh();
            yield return Wait.Seconds(RefreshInterval);
            if (leaderboardManager.Exists() && !leaderboardManager.IsRefreshDue) yield return leaderboardManager.refreshTurn();
        }
    }

    /// <summary>Writes a freshly downloaded list into the rows, if name registration has begun on this installation.</summary>
    public void onHighscoresDownloaded(Leaderboard.highscore[] highscoreList)
    {
        if (!Entity.Exists()) return;
        lastList = highscoreList;
        if (Settings.GetInt(SavedKeys.isInLeaderboard, 1) != 0) return;
        var playerName = Settings.GetString(SavedKeys.playerName, "");
        for (var i = 0; i < highscoreText.Length; i++)
        {
            var row = highscoreText[i];
            if (!row.Exists()) continue;
            row.Text = Localized.Format(Strings.LeaderboardEmptyRowFormat, rowNumber(i));
            if (hideEmptyRows) RowHolder(row).SetActive(i < highscoreList.Length);
            if (i >= highscoreList.Length) continue;
            var record = highscoreList[i];
            row.Text = Localized.Format(Strings.LeaderboardRowFormat, rowNumber(i), record.username, record.score) + (record.verified ? VerifiedMark : "");
            row.Color = PlayerNameRule.SameName(record.username, playerName) ? OwnRowColor : OtherRowColor;
        }
        if (hideEmptyRows && highscoreList.Length == 0 && highscoreText.Length > 0 && highscoreText[0].Exists())
        {
            // Not a bare "1. ": an empty board of this computer's says it is waiting for its first pilot.
            highscoreText[0].Text = EmptyBoardText;
            highscoreText[0].Color = OtherRowColor;
            RowHolder(highscoreText[0]).SetActive(true);
        }
        GetComponent<OwnPlaceLine>()?.onListShown(highscoreList, highscoreText.Length);
    }

    /// <summary>
    /// Takes over the rows of a newly built leaderboard panel. They show the last list received at once (under
    /// the same rule as a download), or read "Fetching..." until a list arrives.
    /// </summary>
    public void showOnRows(UIText[] rows)
    {
        highscoreText = rows;
        if (!begun) return;
        showFetching();
        if (lastList != null) onHighscoresDownloaded(lastList);
    }

    /// <summary>Shows the last list received again, under the same rule as a download (registration has just begun, say).</summary>
    public void showLastList()
    {
        if (lastList != null) onHighscoresDownloaded(lastList);
    }

    private void showFetching()
    {
        for (var i = 0; i < highscoreText.Length; i++)
        {
            if (!highscoreText[i].Exists()) continue;
            highscoreText[i].Text = Localized.Format(Strings.LeaderboardFetchingRowFormat, rowNumber(i));
            if (hideEmptyRows) RowHolder(highscoreText[i]).SetActive(true);
        }
    }

    private static Entity RowHolder(UIText row) => row.Entity.Parent ?? row.Entity;

    private static string rowNumber(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);
}
