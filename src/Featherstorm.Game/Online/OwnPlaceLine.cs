using System.Collections;
using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Online;

/// <summary>
/// The line under the leaderboard rows that shows the registered player's own place when it is below the rows
/// ("27. Ann: 340", in the own-row green). After each list the display shows, it asks the service for the
/// player's place with the rank request (<c>{readCode}/rank/{escapedName}</c>, answered "place|score"); while
/// the player is in the rows, has no score on the board or has not registered, the line is empty.
/// <para>
/// It sits on the leaderboard entity beside <see cref="DisplayHighscores"/> and survives scene switches like
/// it; each new menu scene hands over its own label with <see cref="showOn"/>. Answers are numbered, so an
/// older answer that arrives after a newer one is ignored, and a failed request leaves the line as it was.
/// </para>
/// </summary>
public sealed class OwnPlaceLine : Component
{
    /// <summary>Scene data: the label under the rows.</summary>
    public UIText? line;

    private Leaderboard? client;
    private int lastAsked;
    private int lastApplied;

    protected override void Awake()
    {
        Entity.MarkSurvivesSceneLoad();
        client = GetComponent<Leaderboard>();
    }

    /// <summary>Takes over the label of a newly built leaderboard panel; it stays empty until the next list.</summary>
    public void showOn(UIText label)
    {
        line = label;
        show("");
    }

    /// <summary>
    /// Called by the display after it wrote <paramref name="list"/> into its <paramref name="rowsShown"/> rows:
    /// empties the line when the player is among them, asks for the player's place otherwise.
    /// </summary>
    public void onListShown(Leaderboard.highscore[] list, int rowsShown)
    {
        var playerName = Settings.GetString(SavedKeys.playerName, "");
        var shownAbove = list.Take(rowsShown).Any(record => PlayerNameRule.SameName(record.username, playerName));
        if (playerName.Length == 0 || shownAbove || boardSettings() is not { } settings)
        {
            lastApplied = ++lastAsked;
            show("");
            return;
        }

        StartRoutine(askPlace(settings, playerName, ++lastAsked));
    }

    /// <summary>The board's address and codes: given in the scene data, or those of the game's own board once it has started.</summary>
    private LeaderboardSettings? boardSettings() =>
        client?.settings ?? (client?.starting is { IsCompletedSuccessfully: true, Result: { } started } ? started : null);

    private IEnumerator askPlace(LeaderboardSettings settings, string playerName, int number)
    {
        var request = Engine.Http.Get(settings.BaseUrl + settings.ReadCode + "/rank/" + Leaderboard.escapeName(playerName));
        yield return request;
        if (number < lastApplied) yield break;
        if (string.IsNullOrEmpty(request.Error))
        {
            var fields = (request.Body ?? "").TrimEnd('\n').Split('|');
            if (fields.Length != 2
                || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var place)
                || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
            {
                Log.Error("Error Reading Own Place: the answer is not a place and a score");
                yield break;
            }
            lastApplied = number;
            show(Localized.Format(Strings.LeaderboardRowFormat, place, playerName, score));
        }
        else if (request.Error.StartsWith("404", StringComparison.Ordinal))
        {
            // Registered, but no score on the board yet.
            lastApplied = number;
            show("");
        }
        else
        {
            Log.Error("Error Downloading Own Place" + request.Error);
        }
    }

    private void show(string text)
    {
        if (!line.Exists()) return;
        line!.Text = text;
        line.Color = DisplayHighscores.OwnRowColor;
    }
}
