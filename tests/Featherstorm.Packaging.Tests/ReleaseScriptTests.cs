/*
 * Checks when tools/release.sh refuses to run, and that the repository's changelog agrees with the
 * version built. The script tests go through Shell.Run and tell refusals apart by exit code, 1 for
 * a version that does not match and 2 for a wrong call, together with the message on standard
 * error. The last test starts no process: it reads CHANGELOG.md, takes each heading apart with
 * EntryHeading and compares neighbours with Newer.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Featherstorm.Packaging.Tests;

public partial class ReleaseScriptTests
{
    /// <summary>The version these tests were built with: Directory.Build.props's, as every project of the repository gets it.</summary>
    private static string BuiltVersion =>
        typeof(ReleaseScriptTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

    /// <summary>
    /// Checks only the shape of the date: 2026-13-45 would match here and then fail in
    /// DateOnly.ParseExact. The anchors refuse any text before or after the heading.
    /// </summary>
    [GeneratedRegex(@"^## (?<version>\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?) - (?<date>\d{4}-\d{2}-\d{2})$")]
    private static partial Regex EntryHeading();

    // The script checks for its tools first, dpkg-deb and strip among them (for the .deb packages).
    [LinuxToolFact("bash", "dpkg-deb", "strip")]
    public void A_version_other_than_the_one_in_Directory_Build_props_is_refused_before_anything_is_built()
    {
        var scratch = Directory.CreateTempSubdirectory("featherstorm-release-").FullName;
        try
        {
            // Only named, not created: the folder's existence after the run would show that the
            // script had gone past its checks.
            var output = Path.Combine(scratch, "packages");

            // The relative script path works because Shell.Run starts in Repository.Root by
            // default.
            var result = Shell.Run("bash", ["tools/release.sh", "99.9.9", output]);

            Assert.True(result.ExitCode == 1, result.ToString());
            Assert.Contains("asked for 99.9.9", result.Error);
            Assert.Contains($"Directory.Build.props says {BuiltVersion}", result.Error);
            Assert.False(Directory.Exists(output), "a refused run created the output folder");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [LinuxToolFact("bash", "dpkg-deb", "strip")]
    public void A_version_whose_changelog_entry_is_not_the_newest_is_refused()
    {
        // A copy of the script in a tree of its own, whose changelog has not caught up with the version.
        var tree = Directory.CreateTempSubdirectory("featherstorm-release-tree-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(tree, "tools"));
            Directory.CreateDirectory(Path.Combine(tree, "src", "Featherstorm.Desktop"));
            File.Copy(Repository.PathOf("tools", "release.sh"), Path.Combine(tree, "tools", "release.sh"));
            // This version equals the one asked for below, so the check against
            // Directory.Build.props passes and the changelog is the only thing left to disagree.
            File.WriteAllText(Path.Combine(tree, "Directory.Build.props"), "<Project><PropertyGroup><Version>2.0.0</Version></PropertyGroup></Project>");
            File.WriteAllText(Path.Combine(tree, "src", "Featherstorm.Desktop", "Featherstorm.Desktop.csproj"), "<Project Sdk=\"Microsoft.NET.Sdk\" />");
            File.WriteAllText(Path.Combine(tree, "CHANGELOG.md"), "# Changelog\n\n## 1.9.0 - 2026-12-01\n\n- Older.\n");
            var output = Path.Combine(tree, "out");

            // The working directory makes the relative path pick the copy in the tree, not the
            // repository's own script.
            var result = Shell.Run("bash", ["tools/release.sh", "2.0.0", output], workingDirectory: tree);

            Assert.True(result.ExitCode == 1, result.ToString());
            Assert.Contains("CHANGELOG.md's newest entry is '1.9.0', not 2.0.0", result.Error);
            Assert.False(Directory.Exists(output), "a refused run created the output folder");
        }
        finally
        {
            Directory.Delete(tree, recursive: true);
        }
    }

    /// <summary>
    /// The cases are no arguments, a version without a folder, and an empty version with a folder,
    /// which must count as missing.
    /// </summary>
    [LinuxToolTheory("bash")]
    [InlineData]
    [InlineData("0.1.0")]
    [InlineData("", "out")]
    public void Without_a_version_and_a_folder_the_script_says_how_to_call_it(params string[] args)
    {
        var result = Shell.Run("bash", ["tools/release.sh", .. args]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("usage: tools/release.sh VERSION OUTDIR", result.Error);
    }

    [Fact]
    public void The_changelog_has_one_entry_per_version_newest_first_and_the_newest_is_the_version_built()
    {
        // The space in "## " keeps deeper headings such as "### Fixed" out of the list.
        var headings = File.ReadAllLines(Repository.PathOf("CHANGELOG.md")).Where(line => line.StartsWith("## ", StringComparison.Ordinal)).ToList();

        Assert.NotEmpty(headings);
        var entries = headings.Select(h =>
        {
            var match = EntryHeading().Match(h);
            Assert.True(match.Success, $"'{h}' is not '## VERSION - YYYY-MM-DD'");
            return (Version: match.Groups["version"].Value, Date: DateOnly.ParseExact(match.Groups["date"].Value, "yyyy-MM-dd"));
        }).ToList();
        Assert.Equal(BuiltVersion, entries[0].Version);
        // Comparing neighbours is enough to order the whole list. Newer is strict, so a version
        // listed twice fails, whereas two versions may share a date.
        for (var i = 1; i < entries.Count; i++)
        {
            Assert.True(Newer(entries[i - 1].Version, entries[i].Version), $"{entries[i - 1].Version} is listed above {entries[i].Version} but is not newer");
            Assert.True(entries[i - 1].Date >= entries[i].Date, $"{entries[i - 1].Version} is dated before {entries[i].Version}");
        }
    }

    /// <summary>By number; of the same number, the release (1.2.0) is newer than its pre-releases (1.2.0-beta).</summary>
    private static bool Newer(string a, string b)
    {
        // The first hyphen parts number from suffix: "1.2.0-beta" gives (1.2.0, false), and
        // "1.2.0", where IndexOf returns -1, gives (1.2.0, true). Version compares part by part as
        // numbers, so 1.10.0 ranks above 1.9.0, which a text comparison would reverse.
        static (Version Number, bool Released) Split(string v) =>
            v.IndexOf('-') is var dash and >= 0 ? (Version.Parse(v[..dash]), false) : (Version.Parse(v), true);
        var (x, y) = (Split(a), Split(b));
        var byNumber = x.Number.CompareTo(y.Number);
        return byNumber > 0 || (byNumber == 0 && x.Released && !y.Released);
    }
}
