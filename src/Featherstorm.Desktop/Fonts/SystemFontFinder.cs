using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Featherstorm.Desktop.Fonts;

/// <summary>Which of the system's fonts may have a character: candidates, best first; the caller checks each face's map.</summary>
internal interface ISystemFontFinder
{
    IReadOnlyList<FontLocation> Candidates(int codepoint);
}

/// <summary>The finder for the running system: fontconfig on Linux, the font folders of Windows and macOS.</summary>
internal static class SystemFontFinders
{
    public static ISystemFontFinder ForThisSystem()
    {
        if (OperatingSystem.IsWindows())
            return new FontFolderFinder([Environment.GetFolderPath(Environment.SpecialFolder.Fonts)], FontFolderFinder.Windows);
        if (OperatingSystem.IsMacOS())
            return new FontFolderFinder(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts"], FontFolderFinder.MacOs);
        return new FontconfigFinder();
    }
}

/// <summary>
/// Asks fontconfig's <c>fc-list</c> for the outline fonts whose character set holds the character
/// (<c>fc-list --format … :charset=HEX:outline=true</c>; arguments passed as a list, never through a shell) and
/// orders them: upright regular faces first, then sans before serif, then by path, so the choice is the same on
/// every run. Without fontconfig (no <c>fc-list</c>), or when it fails or hangs, there are no candidates; a
/// missing program is tried once only.
/// </summary>
internal sealed class FontconfigFinder(string program = "fc-list") : ISystemFontFinder
{
    /// <summary>Output read at most: a machine with thousands of fonts lists a few hundred KB.</summary>
    private const int MaximumOutput = 256 * 1024;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private bool unavailable;

    public IReadOnlyList<FontLocation> Candidates(int codepoint)
    {
        if (unavailable) return [];
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add("--format=%{file}\\t%{index}\\t%{style}\\t%{family}\\n");
        start.ArgumentList.Add(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture) + ":outline=true");
        try
        {
            using var process = Process.Start(start);
            if (process == null) return [];
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = ReadBounded(process.StandardOutput);
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return [];
            }
            return process.ExitCode == 0 ? Parse(output) : [];
        }
        catch (Win32Exception)
        {
            unavailable = true;   // no fc-list on this system
            return [];
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>fc-list's lines (file, face index, styles, families; tab-separated) as candidates, best first.</summary>
    public static IReadOnlyList<FontLocation> Parse(string output)
    {
        var found = new List<(FontLocation Location, int Rank)>();
        var seen = new HashSet<FontLocation>();
        foreach (var line in output.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length < 2 || fields[0].Length == 0 || !Path.IsPathRooted(fields[0])) continue;
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
            var location = new FontLocation(fields[0], index);
            if (!seen.Add(location)) continue;
            found.Add((location, Rank(fields.Length > 2 ? fields[2] : "", fields.Length > 3 ? fields[3] : "")));
        }
        return found.OrderBy(f => f.Rank).ThenBy(f => f.Location.Path, StringComparer.Ordinal).ThenBy(f => f.Location.Index)
            .Select(f => f.Location).ToArray();
    }

    /// <summary>Lower is better: a regular upright face, and a sans-serif family, look most like the pixel font's plain letters.</summary>
    private static int Rank(string styles, string families)
    {
        var rank = 0;
        string[] plain = ["Regular", "Book", "Normal", "Roman", "Medium"];
        string[] slanted = ["Italic", "Oblique", "Bold", "Light", "Thin", "Black", "Heavy", "Condensed"];
        if (!plain.Any(s => styles.Contains(s, StringComparison.OrdinalIgnoreCase))) rank += 2;
        if (slanted.Any(s => styles.Contains(s, StringComparison.OrdinalIgnoreCase))) rank += 4;
        if (families.Contains("Serif", StringComparison.OrdinalIgnoreCase) && !families.Contains("Sans", StringComparison.OrdinalIgnoreCase)) rank += 1;
        return rank;
    }

    private static string ReadBounded(StreamReader reader)
    {
        var buffer = new char[8192];
        var text = new StringBuilder();
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length < MaximumOutput) text.Append(buffer, 0, Math.Min(read, MaximumOutput - text.Length));
        }
        // A cut last line may name half a path: it is dropped.
        if (text.Length >= MaximumOutput)
        {
            var lastLine = text.ToString().LastIndexOf('\n');
            text.Length = Math.Max(0, lastLine + 1);
        }
        return text.ToString();
    }
}

/// <summary>
/// Fonts of a system without fontconfig, tried in a fixed order from its font folders: fonts that cover most
/// scripts first, then those for Chinese, Japanese and Korean. Only files that exist are candidates.
/// </summary>
internal sealed class FontFolderFinder(IReadOnlyList<string> folders, IReadOnlyList<string> names) : ISystemFontFinder
{
    public static readonly IReadOnlyList<string> Windows =
    [
        "segoeui.ttf", "arial.ttf", "tahoma.ttf", "micross.ttf", "Nirmala.ttf", "seguisym.ttf", "msyh.ttc", "msyh.ttf",
        "simsun.ttc", "msjh.ttc", "meiryo.ttc", "YuGothR.ttc", "msgothic.ttc", "malgun.ttf", "gulim.ttc", "ebrima.ttf",
        "leelawui.ttf", "himalaya.ttf", "mingliub.ttc",
    ];

    public static readonly IReadOnlyList<string> MacOs =
    [
        "Helvetica.ttc", "Geneva.ttf", "LucidaGrande.ttc", "Arial Unicode.ttf", "Arial.ttf", "PingFang.ttc", "STHeiti Light.ttc",
        "Hiragino Sans GB.ttc", "ヒラギノ角ゴシック W3.ttc", "AppleSDGothicNeo.ttc", "Apple Symbols.ttf", "Kohinoor.ttc", "Thonburi.ttc",
    ];

    private FontLocation[]? existing;

    public IReadOnlyList<FontLocation> Candidates(int codepoint) => existing ??= Existing();

    /// <summary>Every face of every listed file found, in the list's order (a collection's faces in their order).</summary>
    private FontLocation[] Existing()
    {
        var found = new List<FontLocation>();
        foreach (var name in names)
            foreach (var folder in folders)
            {
                if (string.IsNullOrEmpty(folder)) continue;
                var path = Path.Combine(folder, name);
                if (!File.Exists(path)) continue;
                var faces = name.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? FaceCount(path) : 1;
                for (var i = 0; i < faces; i++) found.Add(new FontLocation(path, i));
                break;
            }
        return found.ToArray();
    }

    /// <summary>The faces a collection holds (at most a few are worth trying), 1 when it cannot be read.</summary>
    private static int FaceCount(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[12];
            file.ReadExactly(header);
            return Math.Clamp((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[8..]), 1, 4);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 1;
        }
    }
}
