using System.Globalization;

namespace Featherstorm.Leaderboard.Protocol;

internal static class Scores
{
    /// <summary>
    /// Parses a score as the game writes it: an optional '-' and decimal digits, nothing else,
    /// within the range of a 32-bit signed integer.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int score)
    {
        score = 0;
        var digits = text.StartsWith('-') ? text[1..] : text;
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
        {
            return false;
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score);
    }

    public static string Format(long score) => score.ToString(CultureInfo.InvariantCulture);
}
