using System.Globalization;
using System.Text;
using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>
/// The board as CSV (RFC 4180): a header "rank,name,score,verified" and one row per name in board order, its
/// verified field "yes" for a score proven by its replay and "no" otherwise. A file without the verified column
/// (as builds before it wrote) reads as all unverified; a build before it reads this file's name and score and
/// ignores the rest. A name
/// that a spreadsheet would read as a formula (starting with = + - @ or a quote mark ') is written with a
/// leading ', which reading removes again, so a file opened in a spreadsheet runs nothing and still
/// round-trips exactly. Names hold no line breaks (the service refuses them), so each row is one line.
/// </summary>
internal static class BoardCsv
{
    public const string Header = "rank,name,score,verified";

    private const string Yes = "yes";
    private const string No = "no";

    public static string Row(int rank, ScoreEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{rank},{Quote(Protect(entry.Name))},{entry.Score},{(entry.Verified ? Yes : No)}");

    /// <summary>
    /// Reads a board file: the header names the "name" and "score" columns, and may name "verified" (others are
    /// ignored). A row's verified field is "yes" or "no" (in any case); without the column every row is unverified.
    /// </summary>
    /// <exception cref="FormatException">The file is not such a board; the message gives the line.</exception>
    public static List<(int Line, string Name, string Score, bool Verified)> Read(TextReader reader)
    {
        var header = reader.ReadLine() ?? throw new FormatException("The file is empty; it needs the header line \"rank,name,score\".");
        var columns = Fields(header.TrimStart('\uFEFF'), 1);
        var nameColumn = columns.FindIndex(column => column.Trim().Equals("name", StringComparison.OrdinalIgnoreCase));
        var scoreColumn = columns.FindIndex(column => column.Trim().Equals("score", StringComparison.OrdinalIgnoreCase));
        var verifiedColumn = columns.FindIndex(column => column.Trim().Equals("verified", StringComparison.OrdinalIgnoreCase));
        if (nameColumn < 0 || scoreColumn < 0)
        {
            throw new FormatException($"Line 1 must be a header naming the columns \"name\" and \"score\" (as export writes: {Header}).");
        }

        var rows = new List<(int, string, string, bool)>();
        var lineNumber = 1;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0)
            {
                continue;
            }

            var fields = Fields(line, lineNumber);
            if (fields.Count != columns.Count)
            {
                throw new FormatException($"Line {lineNumber} has {fields.Count} fields; the header has {columns.Count}.");
            }

            var verified = verifiedColumn >= 0 && fields[verifiedColumn].Trim().ToLowerInvariant() switch
            {
                Yes => true,
                No => false,
                _ => throw new FormatException($"Line {lineNumber} has the verified field '{fields[verifiedColumn]}'; it is {Yes} or {No}."),
            };
            rows.Add((lineNumber, Unprotect(fields[nameColumn]), fields[scoreColumn].Trim(), verified));
        }

        return rows;
    }

    private static string Protect(string name) =>
        name.Length > 0 && name[0] is '=' or '+' or '-' or '@' or '\'' ? "'" + name : name;

    private static string Unprotect(string name) => name.StartsWith('\'') ? name[1..] : name;

    private static string Quote(string field) =>
        field.AsSpan().IndexOfAny(",\"") >= 0 || field.Trim().Length != field.Length
            ? "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""
            : field;

    private static List<string> Fields(string line, int lineNumber)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var i = 0;
        while (true)
        {
            if (i < line.Length && line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length)
                    {
                        throw new FormatException($"Line {lineNumber} has a quoted field that is never closed.");
                    }

                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            field.Append('"');
                            i += 2;
                            continue;
                        }

                        i++;
                        break;
                    }

                    field.Append(line[i++]);
                }

                if (i < line.Length && line[i] != ',')
                {
                    throw new FormatException($"Line {lineNumber} has text after a closing quote.");
                }
            }
            else
            {
                while (i < line.Length && line[i] != ',')
                {
                    field.Append(line[i++]);
                }
            }

            fields.Add(field.ToString());
            field.Clear();
            if (i >= line.Length)
            {
                return fields;
            }

            i++; // the comma
        }
    }
}
