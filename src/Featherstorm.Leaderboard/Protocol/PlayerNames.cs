using System.Globalization;
using System.Text;
using Featherstorm.Game.Online;

namespace Featherstorm.Leaderboard.Protocol;

/// <summary>
/// Decoding and checking of player names as the game sends them in a path segment:
/// '+' is a blank, "%xx" is one byte, anything else stands for itself, and the bytes are UTF-8.
/// </summary>
internal static class PlayerNames
{
    /// <summary>The character that separates name and score in a list response.</summary>
    public const char FieldSeparator = PlayerNameRule.FieldSeparator;

    /// <summary>
    /// Besides the limit in text elements, a name may hold at most this many UTF-16 units per
    /// allowed text element, so one "letter" stacked with hundreds of combining marks is refused.
    /// </summary>
    public const int MaxCharsPerTextElement = 4;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Turns a raw (still escaped) path segment into text; false when the escapes are malformed or not UTF-8.</summary>
    public static bool TryDecodeSegment(ReadOnlySpan<char> segment, out string name)
    {
        name = string.Empty;
        var bytes = segment.Length <= 256 ? stackalloc byte[segment.Length] : new byte[segment.Length];
        var count = 0;
        for (var i = 0; i < segment.Length; i++)
        {
            var c = segment[i];
            if (c == '+')
            {
                bytes[count++] = (byte)' ';
            }
            else if (c == '%')
            {
                if (i + 2 >= segment.Length || !char.IsAsciiHexDigit(segment[i + 1]) || !char.IsAsciiHexDigit(segment[i + 2]))
                {
                    return false;
                }

                bytes[count++] = (byte)((HexValue(segment[i + 1]) << 4) | HexValue(segment[i + 2]));
                i += 2;
            }
            else if (char.IsAscii(c))
            {
                bytes[count++] = (byte)c;
            }
            else
            {
                // A request target is ASCII; anything else did not come from the game's escaping.
                return false;
            }
        }

        try
        {
            name = StrictUtf8.GetString(bytes[..count]);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Checks a decoded name and brings it to its stored form (Unicode NFC, so that the same
    /// visible name is always the same player). Returns null when the name is acceptable,
    /// otherwise a short reason.
    /// </summary>
    public static string? Validate(string name, int maxTextElements, out string normalized)
    {
        normalized = name;
        var problem = PlayerNameRule.Problem(name);
        if (problem is not null)
        {
            return problem;
        }

        normalized = name.Normalize(NormalizationForm.FormC);
        if (new StringInfo(normalized).LengthInTextElements > maxTextElements
            || normalized.Length > maxTextElements * MaxCharsPerTextElement)
        {
            return $"the name is longer than {maxTextElements} characters";
        }

        return null;
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
