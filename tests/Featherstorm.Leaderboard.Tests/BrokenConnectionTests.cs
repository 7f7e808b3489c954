using System.Net;
using Npgsql;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// After PostgreSQL restarts, every connection an instance's pool kept is closed at the server's end. Each request
/// that meets one is tried once more on a fresh connection, so players see no error.
/// </summary>
public sealed class BrokenConnectionTests
{
    [PostgresFact]
    public async Task Requests_on_connections_the_server_closed_are_retried_and_answered()
    {
        var marker = "lb-broken-" + Guid.NewGuid().ToString("N")[..12];
        string? board = null;
        await using var lb = await TestLeaderboard.StartAsync(
            options =>
            {
                options.PostgresConnectionString = board = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString) { ApplicationName = marker }.ConnectionString;
                options.ReadinessFreshness = TimeSpan.Zero;
            },
            backend: Backend.Postgres);
        await lb.AddOkAsync("Ann", 5);

        // Requests at once, so the pool opens several connections and keeps them.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => lb.ListAsync()));
        // As a restart does, the server ends each of them (waiting until each is gone), from a connection of its own.
        var admin = new NpgsqlConnectionStringBuilder(board) { ApplicationName = "lb-test-admin" }.ConnectionString;
        var closed = Convert.ToInt64(
            await TestPostgres.ScalarAsync(admin, $"SELECT count(*) FROM (SELECT pg_terminate_backend(pid, 10000) AS ended FROM pg_stat_activity WHERE application_name = '{marker}') AS pooled WHERE ended"),
            System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(closed >= 2, $"the pool kept {closed} connections; the test needs at least 2");

        // Every kind of request, more of them than connections were closed, one after the other and then at once.
        for (var i = 0; i < closed + 2; i++)
        {
            Assert.Equal(HttpStatusCode.OK, await lb.AddAsync($"Pilot{i}", "3"));
            Assert.Equal(HttpStatusCode.OK, (await lb.GetAsync($"{lb.ReadCode}/rank/Ann")).Status);
            Assert.Equal(HttpStatusCode.OK, (await lb.GetAsync("../readyz")).Status);
        }

        await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => lb.ListAsync()));
        Assert.Equal("Ann|5", (await lb.ListAsync())[0]);
    }
}
