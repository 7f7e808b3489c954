/*
 * Feeds small Markdown changelogs to the awk script and checks the result both as text and as
 * dpkg-parsechangelog reads it back. Convert hands over the exit code and both streams unjudged,
 * so the conversion test and the refusal test can share it, while Parse fails at once if Debian's
 * reader objects. Both write into the scratch folder, which xUnit's new instance per test case
 * makes private to that case and Dispose removes.
 */
namespace Featherstorm.Packaging.Tests;

/// <summary>
/// tools/packaging/debian/changelog.awk, which turns CHANGELOG.md into the Debian packages' changelog.gz, on a
/// small changelog of its own; dpkg-parsechangelog, Debian's reader, must read what it writes.
/// </summary>
public sealed class DebianChangelogTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("featherstorm-changelog-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private Shell.Result Convert(string markdown)
    {
        var source = Path.Combine(scratch, "CHANGELOG.md");
        File.WriteAllText(source, markdown);
        return Shell.Run("awk", ["-v", "source=featherstorm", "-v", "maintainer=Dev <dev@example.org>", "-f", Repository.PathOf("tools", "packaging", "debian", "changelog.awk"), source]);
    }

    private string Parse(string changelog, params string[] args)
    {
        var file = Path.Combine(scratch, "changelog");
        File.WriteAllText(file, changelog);
        var parsed = Shell.Run("dpkg-parsechangelog", ["-l", file, .. args]);
        Assert.True(parsed.ExitCode == 0, parsed.ToString());
        return parsed.Output.Trim();
    }

    [LinuxToolFact("awk", "dpkg-parsechangelog")]
    public void Each_entry_becomes_a_debian_entry_with_a_pre_release_sorting_before_its_release()
    {
        // 40 words of 5 letters and 39 spaces make 239 characters, so this item can only meet the
        // 80-column limit below if the script wraps it.
        var longItem = string.Join(' ', Enumerable.Repeat("wordy", 40));
        var result = Convert($"""
            # Changelog

            Every version, newest first.

            ## 1.2.0-beta.1 - 2027-01-15

            A paragraph that runs on
            to a second line.

            - An item
              continued below.
            - {longItem}

            ## 1.1.0 - 2026-12-24

            - The one before.
            """);

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.Output.TrimEnd('\n').Split('\n');
        Assert.All(lines, line => Assert.True(line.Length <= 80, $"'{line}' is longer than 80 columns"));
        Assert.Equal("featherstorm (1.2.0~beta.1) unstable; urgency=medium", lines[0]);
        Assert.Contains("  * A paragraph that runs on to a second line.", lines);
        Assert.Contains("  * An item continued below.", lines);
        // Joining and splitting again undoes the wrapping: indentation leaves only empty words, so
        // a count of 40 shows that no "wordy" was lost, doubled or cut in two.
        Assert.Equal(40, string.Join(' ', lines).Split(' ').Count(word => word == "wordy"));
        Assert.Contains(" -- Dev <dev@example.org>  Fri, 15 Jan 2027 00:00:00 +0000", lines);
        Assert.Equal("1.2.0~beta.1", Parse(result.Output, "-S", "Version"));
        // "-o1 -c1" skips one entry and reads one, which reaches the older version and proves that
        // the reader sees two separate entries.
        Assert.Equal("1.1.0", Parse(result.Output, "-o1", "-c1", "-S", "Version"));
        Assert.Equal("Thu, 24 Dec 2026 00:00:00 +0000", Parse(result.Output, "-o1", "-c1", "-S", "Date"));
    }

    [LinuxToolTheory("awk")]
    [InlineData("## 1.2 - 2027-01-15")]
    [InlineData("## 1.2.0 - yesterday")]
    [InlineData("## 1.2.0 - 2027-01-15; touch INJECTED")]
    [InlineData("## 1.2.0 2027-01-15")]
    public void A_heading_not_of_version_and_date_is_refused_naming_it(string heading)
    {
        var result = Convert($"# Changelog\n\n{heading}\n\n- Something.\n");

        Assert.True(result.ExitCode != 0, result.ToString());
        Assert.Contains($"'{heading}' is not '## VERSION - YYYY-MM-DD'", result.Error);
        // Shell.Run starts programs in Repository.Root unless told otherwise, so a "touch" run
        // from the heading would leave its file there.
        Assert.False(File.Exists(Path.Combine(Repository.Root, "INJECTED")), "the heading's text reached a shell");
    }
}
