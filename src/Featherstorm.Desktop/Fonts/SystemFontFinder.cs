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
        {
            // The system's fonts, then those installed for this user alone.
            var own = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            return new FontFolderFinder([Environment.GetFolderPath(Environment.SpecialFolder.Fonts), own], FontFolderFinder.Windows);
        }
        if (OperatingSystem.IsMacOS())
            return new FontFolderFinder(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts"], FontFolderFinder.MacOs);
        return new FontconfigFinder();
    }
}

/// <summary>
/// Asks fontconfig for the fonts it would use for the character, best first: <c>fc-match -s</c> on a sans-serif
/// pattern that holds the character (<c>sans-serif:charset=HEX</c>; arguments passed as a list, never through a
/// shell). Fontconfig ranks fonts that have the character before all others and follows the user's own font
/// preferences, so its first few answers are the only ones worth opening. Without fontconfig (no <c>fc-match</c>),
/// or when it fails or hangs, there are no candidates; a missing program is tried once only.
/// </summary>
/// <param name="program">The fontconfig program asked (tests give a stand-in).</param>
/// <param name="patience">How long it may take to answer before it is ended: 5 s when null.</param>
internal sealed class FontconfigFinder(string program = "fc-match", TimeSpan? patience = null) : ISystemFontFinder
{
    /// <summary>Candidates kept: fonts that have the character come first, so past these none has it.</summary>
    public const int Kept = 8;

    /// <summary>Output read at most: the sorted list names every font on the machine, a line each.</summary>
    private const int MaximumOutput = 256 * 1024;

    private readonly TimeSpan patience = patience ?? TimeSpan.FromSeconds(5);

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
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add("--format=%{file}\\t%{index}\\n");
        start.ArgumentList.Add("sans-serif:charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
        try
        {
            using var process = Process.Start(start);
            if (process == null) return [];
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // Read on the side: a fontconfig that hangs must not hold the reader past the patience either.
            var output = Task.Run(() => ReadBounded(process.StandardOutput));
            if (!output.Wait(patience) || !process.WaitForExit(patience))
            {
                process.Kill(entireProcessTree: true);
                return [];
            }
            return process.ExitCode == 0 ? Parse(output.Result) : [];
        }
        catch (Win32Exception)
        {
            unavailable = true;   // no fontconfig on this system
            return [];
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>fc-match's lines (file and face index, tab-separated) as candidates in its order, the first <see cref="Kept"/> distinct ones.</summary>
    public static IReadOnlyList<FontLocation> Parse(string output)
    {
        var found = new List<FontLocation>();
        foreach (var line in output.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length < 2 || !Path.IsPathRooted(fields[0])) continue;
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
            var location = new FontLocation(fields[0], index);
            if (found.Contains(location)) continue;
            found.Add(location);
            if (found.Count == Kept) break;
        }
        return found;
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
