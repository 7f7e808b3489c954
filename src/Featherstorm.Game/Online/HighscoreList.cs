using System.Globalization;

namespace Featherstorm.Game.Online;

/// <summary>
/// Reads a list answer: records separated by line feeds (empty pieces dropped, a carriage return kept as part of
/// its piece), each record "name|score" with further fields ignored, the name verbatim and the score a decimal
/// 32-bit integer with optional sign and white space around it. Reading stops after <see cref="MaxRecords"/>
/// records, so its cost is bounded by that count whatever the answer holds.
/// </summary>
public static class HighscoreList
{
    /// <summary>The most records read from one answer: the service's list limit; rows show far fewer.</summary>
    public const int MaxRecords = 100;

    /// <summary>
    /// The records of <paramref name="text"/>, or null when a record is malformed; then <paramref name="problem"/>
    /// names it (1-based). Nothing of a malformed answer is kept.
    /// </summary>
    public static Leaderboard.highscore[]? TryParse(string text, out string? problem, int maxRecords = MaxRecords)
    {
        problem = null;
        var records = new List<Leaderboard.highscore>();
        var rest = text.AsSpan();
        while (records.Count < maxRecords)
        {
            var start = rest.IndexOfAnyExcept('\n'); // empty pieces are dropped, a run of them at once
            if (start < 0) break;
            rest = rest[start..];
            var end = rest.IndexOf('\n');
            var piece = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..];
            if (!TryParseRecord(piece, out var record))
            {
                problem = $"record {(records.Count + 1).ToString(CultureInfo.InvariantCulture)} is not a name and a score";
                return null;
            }
            records.Add(record);
        }
        return records.ToArray();
    }

    private static bool TryParseRecord(ReadOnlySpan<char> piece, out Leaderboard.highscore record)
    {
        record = default;
        var bar = piece.IndexOf(PlayerNameRule.FieldSeparator);
        if (bar < 0) return false;
        var scoreField = piece[(bar + 1)..];
        var nextBar = scoreField.IndexOf(PlayerNameRule.FieldSeparator);
        var rest = nextBar >= 0 ? scoreField[(nextBar + 1)..] : ReadOnlySpan<char>.Empty;
        if (nextBar >= 0) scoreField = scoreField[..nextBar];
        var thirdBar = rest.IndexOf(PlayerNameRule.FieldSeparator);
        var third = thirdBar >= 0 ? rest[..thirdBar] : rest;
        // NumberStyles.Integer: an optional sign, and blank, tab, LF, VT, FF and CR allowed on both sides.
        if (!int.TryParse(scoreField, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) return false;
        record = new Leaderboard.highscore(piece[..bar].ToString(), score) { verified = nextBar >= 0 && third.Trim().SequenceEqual(Leaderboard.VerifiedField) };
        return true;
    }
}
