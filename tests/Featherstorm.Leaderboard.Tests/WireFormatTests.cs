using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The add and list answers exactly as they go over the wire (only the Date header's value left out), on both backends.</summary>
public sealed partial class WireFormatTests
{
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Add_and_list_answers_are_exactly_these_bytes(Backend backend)
    {
        await using var lb = await TestLeaderboard.StartAsync(backend: backend);

        var add = await ExchangeAsync(lb, $"/lb/{lb.WriteCode}/add/Ann+Lee/120");
        await ExchangeAsync(lb, $"/lb/{lb.WriteCode}/add/%c3%a9/95");
        var list = await ExchangeAsync(lb, $"/lb/{lb.ReadCode}/pipe/");

        Assert.Equal("HTTP/1.1 200 OK\r\nContent-Length: 3\r\nConnection: close\r\nContent-Type: text/plain; charset=utf-8\r\nDate: *\r\n\r\nOK\n", add);
        Assert.Equal(
            "HTTP/1.1 200 OK\r\nContent-Length: 18\r\nConnection: close\r\nContent-Type: text/plain; charset=utf-8\r\nDate: *\r\nCache-Control: no-store\r\n\r\nAnn Lee|120\n\u00c3\u00a9|95\n",
            list);
    }

    /// <summary>One HTTP/1.1 request on a fresh connection; the answer's bytes as Latin-1 text, the Date value as "*".</summary>
    private static async Task<string> ExchangeAsync(TestLeaderboard lb, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(lb.Server.BaseAddress.Host, lb.Server.BaseAddress.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {lb.Server.BaseAddress.Authority}\r\nConnection: close\r\n\r\n"));
        using var answer = new MemoryStream();
        await stream.CopyToAsync(answer);
        return DateValue().Replace(Encoding.Latin1.GetString(answer.ToArray()), "Date: *\r\n");
    }

    [GeneratedRegex("Date: [^\r]*\r\n")]
    private static partial Regex DateValue();
}
