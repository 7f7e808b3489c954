using System.Net;

namespace Featherstorm.Leaderboard.Tests;

[Trait("Board", "protocol")]
public sealed class RefusalTests
{
    [Theory]
    [InlineData("{R}/add/Eve/99")] // the read code cannot write
    [InlineData("{W*}/add/Eve/99")] // one character off
    [InlineData("{W}x/add/Eve/99")]
    [InlineData("/add/Eve/99")]
    [InlineData("{W}/pipe/")] // list requests take the read code
    [InlineData("{R*}/pipe/")]
    [InlineData("{R*}/add/Eve/99")]
    public async Task Wrong_code_is_forbidden_and_changes_nothing(string request)
    {
        await using var lb = await TestLeaderboard.StartAsync();
        await lb.AddOkAsync("Zed", 1);

        var (status, body) = await lb.GetAsync(Fill(request, lb));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.DoesNotContain("Zed", body);
        Assert.Equal(["Zed|1"], await lb.ListAsync());
    }

    [Theory]
    [InlineData("/100")] // empty name
    [InlineData("+++/100")]
    [InlineData("Zed%0aEve/100")]
    [InlineData("Zed%0d/100")]
    [InlineData("Zed%09/100")]
    [InlineData("Zed%00/100")]
    [InlineData("%c2%85Zed/100")] // NEL, a C1 control
    [InlineData("Zed%e2%80%a8/100")] // Unicode line separator
    [InlineData("Zed%7cEve/100")]
    [InlineData("Zed|Eve/100")]
    [InlineData("%ff/100")]
    [InlineData("Zed%c3/100")] // cut-off UTF-8 sequence
    [InlineData("%c0%ba/100")] // overlong encoding of ':'
    [InlineData("%ed%a0%80/100")] // encoded surrogate
    [InlineData("Zed%zz/100")]
    [InlineData("Zed%2/100")]
    [InlineData("Zed/abc")]
    [InlineData("Zed/2147483648")]
    [InlineData("Zed/-2147483649")]
    [InlineData("Zed/-1")] // no run ends below zero
    [InlineData("Zed/-2147483648")]
    [InlineData("Zed/-007")]
    [InlineData("Zed/")]
    [InlineData("Zed/-")]
    [InlineData("Zed/1.5")]
    [InlineData("Zed/+5")]
    [InlineData("Zed/1%2c000")]
    [InlineData("Zed/%35")]
    [InlineData("Zed")]
    [InlineData("Zed/7/8")]
    public async Task Bad_name_or_score_is_refused_and_changes_nothing(string afterAdd)
    {
        await using var lb = await TestLeaderboard.StartAsync();
        await lb.AddOkAsync("Zed", 1);

        var (status, _) = await lb.GetAsync($"{lb.WriteCode}/add/{afterAdd}");

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(["Zed|1"], await lb.ListAsync());
    }

    [Theory]
    [InlineData("POST", "{W}/add/Zed/100", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "", HttpStatusCode.NotFound)]
    [InlineData("GET", "{R}/json/", HttpStatusCode.NotFound)]
    [InlineData("GET", "{R}/pipe/more", HttpStatusCode.NotFound)]
    public async Task Other_requests_are_refused_and_change_nothing(string method, string request, HttpStatusCode expected)
    {
        await using var lb = await TestLeaderboard.StartAsync();
        await lb.AddOkAsync("Zed", 1);
        using var client = TestLeaderboard.NewClient();

        using var response = await client.SendAsync(
            new HttpRequestMessage(new HttpMethod(method), TestLeaderboard.RawUri(lb.Server.BaseAddress, Fill(request, lb))));

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(["Zed|1"], await lb.ListAsync());
    }

    private static string Fill(string request, TestLeaderboard lb) => request
        .Replace("{W*}", OneOff(lb.WriteCode))
        .Replace("{R*}", OneOff(lb.ReadCode))
        .Replace("{W}", lb.WriteCode)
        .Replace("{R}", lb.ReadCode);

    private static string OneOff(string code) => code[..^1] + (code[^1] == 'a' ? 'b' : 'a');
}
