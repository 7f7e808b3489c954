using System.Net;
using Featherstorm.Leaderboard.Protocol;

namespace Featherstorm.Leaderboard.Tests;

[Trait("Board", "protocol")]
public sealed class RateLimitTests
{
    [Fact]
    public async Task Requests_over_the_limit_get_429_per_client_address()
    {
        await using var lb = await TestLeaderboard.StartAsync(options =>
        {
            options.RateLimitPermits = 3;
            options.RateLimitWindow = TimeSpan.FromMinutes(5);
        });

        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Ann", "5"));
        Assert.Equal(HttpStatusCode.OK, await lb.AddAsync("Bob", "6"));
        Assert.Equal(HttpStatusCode.OK, (await lb.GetAsync($"{lb.ReadCode}/pipe/")).Status);

        using var client = TestLeaderboard.NewClient();
        using var limited = await client.GetAsync(TestLeaderboard.RawUri(lb.Server.BaseAddress, $"{lb.WriteCode}/add/Cy/7"));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a refused client is told when to come back");

        // Another loopback address is another client, with its own allowance.
        using var other = TestLeaderboard.NewClient(IPAddress.Parse("127.0.0.2"));
        var (status, body) = await TestLeaderboard.GetAsync(other, lb.Server.BaseAddress, $"{lb.ReadCode}/pipe/");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Bob|6\nAnn|5\n", body); // the limited add left no trace
    }

    [Theory]
    [InlineData("192.0.2.7", "192.0.2.7")]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData(null, "unknown")]
    public void Clients_are_grouped_by_address_and_ipv6_by_network(string? address, string expected) =>
        Assert.Equal(expected, ClientPartition.KeyFor(address is null ? null : IPAddress.Parse(address)));
}
