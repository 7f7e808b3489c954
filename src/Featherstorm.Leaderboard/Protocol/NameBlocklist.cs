using System.Globalization;
using System.Text;

namespace Featherstorm.Leaderboard.Protocol;

/// <summary>
/// Names the operator does not want on the board, read from a text file: one entry a line, blank lines and lines starting
/// with <c>#</c> ignored. An entry is a glob that must match the whole name: <c>*</c> stands for any run of characters
/// (also none), <c>?</c> for exactly one, <c>\</c> makes the next character plain; an entry without them is an exact
/// name. Both sides are compared folded: Unicode NFKC (so full-width and other compatibility forms are the letters they
/// look like) and lower case, so <c>admin</c> also blocks <c>ADMIN</c> and <c>Ａｄｍｉｎ</c>. Matching is a linear scan with
/// one back-up point per star, bounded by the lengths of name and entry: no entry can make it run away, as a regular
/// expression could.
/// </summary>
internal sealed class NameBlocklist
{
    /// <summary>The reason given to the client, in the refusal (400) of any name the board never takes.</summary>
    public const string Refusal = "the name is not allowed on this board";

    /// <summary>The longest entry, in UTF-16 units: far more than a name can hold, so a longer line is a mistake.</summary>
    public const int MaxEntryLength = 400;

    private readonly HashSet<string> _exact;
    private readonly List<string> _patterns;

    private NameBlocklist(HashSet<string> exact, List<string> patterns)
    {
        _exact = exact;
        _patterns = patterns;
    }

    public static NameBlocklist Empty { get; } = new([], []);

    public int ExactCount => _exact.Count;

    public int PatternCount => _patterns.Count;

    /// <summary>Reads the entries; <paramref name="source"/> names the file in the message of a bad line.</summary>
    /// <exception cref="FormatException">A line is not a usable entry; the message names the file and the line.</exception>
    public static NameBlocklist Parse(IEnumerable<string> lines, string source)
    {
        var exact = new HashSet<string>(StringComparer.Ordinal);
        var patterns = new List<string>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.Length > MaxEntryLength)
            {
                throw new FormatException($"{source}, line {number}: an entry is at most {MaxEntryLength} characters.");
            }

            if (line.EndsWith('\\') && !line.EndsWith(@"\\", StringComparison.Ordinal))
            {
                throw new FormatException($"{source}, line {number}: '\\' at the end makes nothing plain (write '\\\\' for a backslash).");
            }

            if (line.All(c => c == '*'))
            {
                throw new FormatException($"{source}, line {number}: '{line}' would block every name.");
            }

            var folded = Fold(line);
            if (folded.AsSpan().IndexOfAny('*', '?', '\\') < 0)
            {
                exact.Add(folded);
            }
            else
            {
                patterns.Add(folded);
            }
        }

        return new NameBlocklist(exact, patterns);
    }

    public bool Blocks(string name)
    {
        if (_exact.Count == 0 && _patterns.Count == 0)
        {
            return false;
        }

        var folded = Fold(name);
        return _exact.Contains(folded) || _patterns.Exists(pattern => GlobMatches(pattern, folded));
    }

    /// <summary>NFKC and lower case, the form both names and entries are compared in.</summary>
    internal static string Fold(string text) => text.Normalize(NormalizationForm.FormKC).ToLower(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole-text glob matching with the classic single back-up point: on a mismatch after a star, the star takes one more
    /// character and matching resumes. At most (text length × pattern length) steps.
    /// </summary>
    internal static bool GlobMatches(string pattern, string text)
    {
        int p = 0, t = 0, starP = -1, starT = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && pattern[p] == '*')
            {
                starP = ++p;
                starT = t;
                continue;
            }

            if (p < pattern.Length && Single(pattern, p, text[t], out var width))
            {
                p += width;
                t++;
                continue;
            }

            if (starP < 0)
            {
                return false;
            }

            p = starP;
            t = ++starT;
        }

        while (p < pattern.Length && pattern[p] == '*')
        {
            p++;
        }

        return p == pattern.Length;
    }

    // One pattern element at p against one character: '?', an escaped character, or a plain one; width is its length in the pattern.
    private static bool Single(string pattern, int p, char c, out int width)
    {
        if (pattern[p] == '?')
        {
            width = 1;
            return true;
        }

        if (pattern[p] == '\\' && p + 1 < pattern.Length)
        {
            width = 2;
            return pattern[p + 1] == c;
        }

        width = 1;
        return pattern[p] == c;
    }
}
