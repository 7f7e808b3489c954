/*
 * Starts the leaderboard server inside the test process, as a host program would, and checks its
 * address, its stored data and its refusal of bad options. Each test has its own temporary folder,
 * and the servers take any free loopback port, so they don't compete for a fixed one.
 */
namespace Featherstorm.Leaderboard.Tests;

public sealed class EmbeddingTests
{
    [Fact]
    public async Task Data_folder_server_listens_on_loopback_and_keeps_its_codes_across_runs()
    {
        using var folder = new TempFolder();

        string firstWriteCode;
        // The block disposes the first server before the second starts on the same folder, so the
        // code and the score can only come back from disk.
        await using (var first = await LeaderboardServer.StartAsync(LeaderboardServerOptions.ForDataFolder(folder.Path)))
        {
            Assert.Equal("http", first.BaseAddress.Scheme);
            Assert.Equal("127.0.0.1", first.BaseAddress.Host);
            Assert.NotEqual(0, first.BaseAddress.Port);
            Assert.Equal($"http://127.0.0.1:{first.BaseAddress.Port}/lb/", first.BaseAddress.AbsoluteUri);
            Assert.Equal(Path.Combine(folder.Path, LeaderboardServerOptions.DefaultDatabaseFileName), first.DatabasePath);
            firstWriteCode = first.PrivateCode;

            using var client = TestLeaderboard.NewClient();
            var (status, _) = await TestLeaderboard.GetAsync(client, first.BaseAddress, $"{first.PrivateCode}/add/Ann/5");
            Assert.Equal(System.Net.HttpStatusCode.OK, status);
        }

        await using var second = await LeaderboardServer.StartAsync(LeaderboardServerOptions.ForDataFolder(folder.Path));
        Assert.Equal(firstWriteCode, second.PrivateCode);
        using var secondClient = TestLeaderboard.NewClient();
        Assert.Equal("Ann|5\n", (await TestLeaderboard.GetAsync(secondClient, second.BaseAddress, $"{second.PublicCode}/pipe/")).Body);
    }

    /// <summary>
    /// Each row breaks one option. In the third both codes are well formed, and its last value
    /// makes the list limit 0.
    /// </summary>
    [Theory]
    [InlineData("short", "0123456789abcdef01234567", nameof(LeaderboardServerOptions.PrivateCode))]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123", "0123456789ABCDEF01234567", nameof(LeaderboardServerOptions.PublicCode))]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123", "0123456789abcdef01234567", nameof(LeaderboardServerOptions.ListLimit))]
    public async Task Unusable_options_are_refused_without_repeating_the_write_code(string privateCode, string publicCode, string broken)
    {
        using var folder = new TempFolder();
        var options = new LeaderboardServerOptions
        {
            Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
            DatabasePath = Path.Combine(folder.Path, "x.sqlite"),
            PrivateCode = privateCode,
            PublicCode = publicCode,
            ListLimit = broken == nameof(LeaderboardServerOptions.ListLimit) ? 0 : 100,
        };

        // Accepts ArgumentException and types derived from it.
        var error = await Assert.ThrowsAnyAsync<ArgumentException>(() => LeaderboardServer.StartAsync(options));

        // In the first row this also bars the plain word "short" from the message.
        Assert.DoesNotContain(privateCode, error.Message);
        // Options must be checked before storage is opened, so a refused start leaves no database
        // behind.
        Assert.False(File.Exists(options.DatabasePath));
    }
}
