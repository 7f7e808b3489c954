/*
 * Pins down how the leaderboard's pair of codes is generated, stored, validated and described. The
 * private code permits writing and the public one reading, so the private one must stay out of
 * descriptions and its file must be closed to other users. The file tests work in a temporary
 * folder of their own, and the two form tests define what the validators accept.
 */
namespace Featherstorm.Leaderboard.Tests;

public sealed class CodesTests
{
    [Fact]
    public void First_use_of_a_folder_makes_owner_only_codes_that_later_uses_return()
    {
        using var folder = new TempFolder();
        // Neither level of this path exists yet, so loading has to create the folders as well as
        // the file.
        var nested = Path.Combine(folder.Path, "data", "lb");

        var first = LeaderboardCodes.LoadOrCreate(nested);
        // Goes in by file path instead of by folder, which shows that both entry points share one
        // file and that the second finds it already there.
        var again = LeaderboardCodes.LoadOrCreateFile(Path.Combine(nested, LeaderboardCodes.DefaultFileName), out var created);

        Assert.True(LeaderboardCodes.IsValidPrivateCode(first.PrivateCode));
        Assert.True(LeaderboardCodes.IsValidPublicCode(first.PublicCode));
        Assert.False(created);
        Assert.Equal((first.PrivateCode, first.PublicCode), (again.PrivateCode, again.PublicCode));
        Assert.Equal([LeaderboardCodes.DefaultFileName], Directory.GetFiles(nested).Select(Path.GetFileName));
        // Unix file modes are not supported on Windows, so the check is skipped there. Elsewhere
        // the mode must match exactly: any group or other permission fails.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, LeaderboardCodes.DefaultFileName)));
        }
    }

    [Fact]
    public void Generated_codes_differ_every_time()
    {
        var codes = Enumerable.Range(0, 20).Select(_ => LeaderboardCodes.Generate()).ToList();

        Assert.Equal(codes.Count, codes.Select(c => c.PrivateCode).Distinct().Count());
        Assert.Equal(codes.Count, codes.Select(c => c.PublicCode).Distinct().Count());
        Assert.All(codes, c => Assert.True(LeaderboardCodes.IsValidPrivateCode(c.PrivateCode) && LeaderboardCodes.IsValidPublicCode(c.PublicCode)));
    }

    /// <summary>
    /// The last two rows are well-formed JSON with one bad code each: a private code that is too
    /// short, then a public code in upper case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""{"privateCode":"short","publicCode":"0123456789abcdef01234567"}""")]
    [InlineData("""{"privateCode":"abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQR","publicCode":"0123456789ABCDEF01234567"}""")]
    public void Damaged_codes_file_is_reported_and_left_alone(string content)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        File.WriteAllText(file, content);

        var error = Assert.Throws<InvalidDataException>(() => LeaderboardCodes.LoadOrCreate(folder.Path));

        Assert.Contains(file, error.Message);
        // Replacing a damaged file would change the codes without notice, so loading must fail and
        // leave the content for someone to repair.
        Assert.Equal(content, File.ReadAllText(file));
    }

    /// <summary>
    /// The form is exactly 44 ASCII letters, digits or hyphens. The rows with an underscore and an
    /// accented letter have the right length and fail on that character alone.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-012", false)] // 43
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-01234", false)] // 45
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM_0123", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMé0123", false)]
    [InlineData(null, false)]
    public void Write_code_form(string? code, bool valid) => Assert.Equal(valid, LeaderboardCodes.IsValidPrivateCode(code));

    /// <summary>
    /// The form is exactly 24 lowercase hexadecimal digits; the rows try 23, 25, upper case and a
    /// "g".
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef01234567", true)]
    [InlineData("0123456789abcdef0123456", false)]
    [InlineData("0123456789abcdef012345678", false)]
    [InlineData("0123456789ABCDEF01234567", false)]
    [InlineData("0123456789abcdeg01234567", false)]
    [InlineData(null, false)]
    public void Read_code_form(string? code, bool valid) => Assert.Equal(valid, LeaderboardCodes.IsValidPublicCode(code));

    [Fact]
    public void Descriptions_never_show_the_write_code()
    {
        var codes = LeaderboardCodes.Generate();
        var options = new LeaderboardServerOptions { DatabasePath = "x", PrivateCode = codes.PrivateCode, PublicCode = codes.PublicCode };

        Assert.DoesNotContain(codes.PrivateCode, codes.ToString());
        Assert.DoesNotContain(codes.PrivateCode, options.ToString());
        Assert.Contains(codes.PublicCode, codes.ToString());
    }
}
