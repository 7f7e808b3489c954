using System.Text.RegularExpressions;

namespace Featherstorm.Packaging.Tests;

/// <summary>
/// The Debian package's manual page, written by hand (tools/packaging/debian/featherstorm/featherstorm.6), against
/// the options the game's own --help prints: an option added, renamed or dropped in one must show in the other.
/// </summary>
public partial class ManualPageTests
{
    [GeneratedRegex(@"(?<![\w-])--?[a-z?][a-z0-9-]*")]
    private static partial Regex Flag();

    // Roff's escapes for a font (\fB, \fR, \f(BI, \f[B]) and the ones that stand for a character.
    [GeneratedRegex(@"\\f(\[[^\]]*\]|\(..|.)")]
    private static partial Regex FontChange();

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Featherstorm.exe" : "Featherstorm");

    /// <summary>Every flag of the "Options:" lines of --help: "  --fps-uncapped, --no-vsync   Draw…" gives both names.</summary>
    private static SortedSet<string> HelpFlags()
    {
        var help = Shell.Run(Program, ["--help"]);
        Assert.True(help.ExitCode == 0, help.ToString());
        var flags = new SortedSet<string>(StringComparer.Ordinal);
        var inOptions = false;
        foreach (var line in help.Output.ReplaceLineEndings("\n").Split('\n'))
        {
            if (line.TrimEnd() == "Options:") inOptions = true;
            else if (inOptions && line.TrimStart().StartsWith('-'))
            {
                var names = Regex.Split(line.Trim(), @"\s{2,}")[0];
                foreach (Match flag in Flag().Matches(Regex.Replace(names, "<[^>]*>", ""))) flags.Add(flag.Value);
            }
            else if (inOptions && line.Length > 0 && !char.IsWhiteSpace(line[0])) inOptions = false;
        }
        Assert.Contains("--data-dir", flags);
        return flags;
    }

    /// <summary>The flags each option item of the page's OPTIONS section names: the line after every .TP there.</summary>
    private static SortedSet<string> PageFlags()
    {
        var lines = File.ReadAllLines(Repository.PathOf("tools", "packaging", "debian", "featherstorm", "featherstorm.6"));
        var flags = new SortedSet<string>(StringComparer.Ordinal);
        var inOptions = false;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].StartsWith(".SH ", StringComparison.Ordinal)) inOptions = lines[i] == ".SH OPTIONS";
            else if (inOptions && lines[i] == ".TP" && i + 1 < lines.Length)
            {
                var tag = FontChange().Replace(lines[i + 1], "").Replace(@"\-", "-", StringComparison.Ordinal).Replace(@"\(mi", "-", StringComparison.Ordinal);
                foreach (Match flag in Flag().Matches(tag)) flags.Add(flag.Value);
            }
        }
        Assert.Contains("--data-dir", flags);
        return flags;
    }

    [Fact]
    public void Every_option_help_prints_is_described_in_the_manual_page()
    {
        var missing = HelpFlags().Except(PageFlags()).ToList();

        Assert.True(missing.Count == 0, $"featherstorm.6 has no item for {string.Join(", ", missing)}, which --help lists");
    }

    [Fact]
    public void Every_option_the_manual_page_describes_is_one_help_prints()
    {
        var stale = PageFlags().Except(HelpFlags()).ToList();

        Assert.True(stale.Count == 0, $"featherstorm.6 describes {string.Join(", ", stale)}, which --help no longer lists");
    }
}
