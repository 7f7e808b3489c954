using System.Net;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The game registers a name by adding score 0; every board takes that, a verified-only one too.</summary>
[Trait("Board", "protocol")]
public sealed class RegistrationTests
{
    /// <summary>Each request in order, its answer, and the board after all of them.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Score_zero_registers_a_new_name_and_leaves_a_kept_row_as_it_was(bool verifiedOnly)
    {
        await using var lb = await TestLeaderboard.StartAsync(o => o.VerifiedOnly = verifiedOnly);
        await using (var store = await LeaderboardServerOptions.OpenStoreAsync(lb.Server.DatabasePath, PostgresOf(lb), CancellationToken.None))
        {
            await store.RecordAsync("Kept", 30, verified: true, CancellationToken.None);
            await store.RecordAsync("Plain", 20, verified: false, CancellationToken.None);
        }

        var positive = verifiedOnly ? HttpStatusCode.Forbidden : HttpStatusCode.OK;
        var requests = new (string Name, string Score, HttpStatusCode Answer)[]
        {
            ("New", "0", HttpStatusCode.OK),
            ("New", "0", HttpStatusCode.OK),
            ("Kept", "0", HttpStatusCode.OK),
            ("Plain", "000", HttpStatusCode.OK),
            ("Other", "-0", HttpStatusCode.OK),
            ("Kept", "31", positive),
            ("Late", "1", positive),
            ("Bad%7cName", "0", HttpStatusCode.BadRequest),
        };
        foreach (var (name, score, answer) in requests)
        {
            Assert.True(answer == await lb.AddAsync(name, score), $"add {name} {score}");
        }

        Assert.Equal(
            verifiedOnly ? ["Kept|30|verified", "Plain|20", "New|0", "Other|0"] : ["Kept|31", "Plain|20", "Late|1", "New|0", "Other|0"],
            await lb.ListAsync());
    }

    private static string? PostgresOf(TestLeaderboard lb) =>
        lb.Backend == Backend.Postgres ? TestLeaderboard.Options(lb.Folder, backend: Backend.Postgres).PostgresConnectionString : null;
}
