using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// A real leaderboard server on 127.0.0.1 at a free port, over a temporary database, with an HTTP client.
/// The board is a SQLite file unless a backend is asked for, or unless <see cref="BackendVariable"/> says
/// "postgres" (CI runs the protocol tests a second time that way).
/// </summary>
internal sealed class TestLeaderboard : IAsyncDisposable
{
    public const string BackendVariable = "FEATHERSTORM_TEST_BACKEND";

    private readonly HttpClient _client;

    private TestLeaderboard(TempFolder folder, LeaderboardServer server, HttpClient client, Backend backend)
    {
        Folder = folder;
        Server = server;
        _client = client;
        Backend = backend;
    }

    /// <summary>The backend asked for by <see cref="BackendVariable"/>; SQLite when it is not set.</summary>
    public static Backend DefaultBackend =>
        string.Equals(Environment.GetEnvironmentVariable(BackendVariable), "postgres", StringComparison.OrdinalIgnoreCase) ? Backend.Postgres : Backend.Sqlite;

    public Backend Backend { get; }

    public TempFolder Folder { get; }

    public LeaderboardServer Server { get; private set; }

    public string WriteCode => Server.PrivateCode;

    public string ReadCode => Server.PublicCode;

    public static async Task<TestLeaderboard> StartAsync(Action<LeaderboardServerOptions>? configure = null, TempFolder? folder = null, Backend? backend = null)
    {
        folder ??= new TempFolder();
        var chosen = backend ?? DefaultBackend;
        var server = await LeaderboardServer.StartAsync(Options(folder, configure, chosen));
        return new TestLeaderboard(folder, server, NewClient(), chosen);
    }

    /// <summary>Options for a board kept for <paramref name="folder"/>: its SQLite file there, or its own PostgreSQL schema.</summary>
    public static LeaderboardServerOptions Options(TempFolder folder, Action<LeaderboardServerOptions>? configure = null, Backend? backend = null)
    {
        var codes = LeaderboardCodes.LoadOrCreate(folder.Path);
        var options = new LeaderboardServerOptions
        {
            Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
            DatabasePath = System.IO.Path.Combine(folder.Path, "scores.sqlite"),
            PrivateCode = codes.PrivateCode,
            PublicCode = codes.PublicCode,
            RateLimitPermits = 0,
        };
        if ((backend ?? DefaultBackend) == Backend.Postgres)
        {
            options.DatabasePath = null;
            options.PostgresConnectionString = TestPostgres.BoardConnectionString(System.IO.Path.GetFileName(folder.Path));
        }

        configure?.Invoke(options);
        return options;
    }

    /// <summary>
    /// A client that sends paths exactly as written (no unescaping or canonicalisation by Uri),
    /// optionally from a chosen loopback source address.
    /// </summary>
    public static HttpClient NewClient(IPAddress? localAddress = null)
    {
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(5) };
        if (localAddress is not null)
        {
            handler.ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(localAddress, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }

        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
    }

    public static Uri RawUri(Uri baseAddress, string relative) =>
        new(baseAddress + relative, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });

    public Task<(HttpStatusCode Status, string Body)> GetAsync(string relative) => GetAsync(_client, Server.BaseAddress, relative);

    public static async Task<(HttpStatusCode Status, string Body)> GetAsync(HttpClient client, Uri baseAddress, string relative)
    {
        using var response = await client.GetAsync(RawUri(baseAddress, relative));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Sends an add request with an already escaped name and a raw score text.</summary>
    public async Task<HttpStatusCode> AddAsync(string escapedName, string score, string? code = null) =>
        (await GetAsync($"{code ?? WriteCode}/add/{escapedName}/{score}")).Status;

    public async Task AddOkAsync(string escapedName, int score) =>
        Assert.Equal(HttpStatusCode.OK, await AddAsync(escapedName, score.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The list as lines ("name|score"), asserting that it was served.</summary>
    public async Task<string[]> ListAsync()
    {
        var (status, body) = await GetAsync($"{ReadCode}/pipe/");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(body.Length == 0 || body.EndsWith('\n'), "every line ends with a line feed");
        return body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Stops the server and starts a new one on the same database and codes.</summary>
    public async Task RestartAsync(Action<LeaderboardServerOptions>? configure = null)
    {
        await Server.DisposeAsync();
        Server = await LeaderboardServer.StartAsync(Options(Folder, configure, Backend));
    }

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await Server.DisposeAsync();
        Folder.Dispose();
    }
}

internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "featherstorm-lb-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: a leftover temporary folder does no harm.
        }
    }
}

/// <summary>Thread-safe text capture for output that several threads write to.</summary>
internal sealed class CapturedText : TextWriter
{
    private readonly StringBuilder _text = new();
    private readonly List<(string Text, TaskCompletionSource Seen)> _awaited = [];

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_text)
        {
            _text.Append(value);
        }
    }

    public override void Write(string? value)
    {
        lock (_text)
        {
            _text.Append(value);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_text)
        {
            _text.Append(value).Append(CoreNewLine);
            foreach (var (text, seen) in _awaited.Where(awaited => value?.Contains(awaited.Text, StringComparison.Ordinal) == true))
            {
                seen.TrySetResult();
            }
        }
    }

    /// <summary>Completes once a line holding <paramref name="text"/> is written (lines written before count too).</summary>
    public Task LineWithAsync(string text)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_text)
        {
            if (_text.ToString().Contains(text, StringComparison.Ordinal))
            {
                seen.TrySetResult();
            }

            _awaited.Add((text, seen));
        }

        return seen.Task;
    }

    public override string ToString()
    {
        lock (_text)
        {
            return _text.ToString();
        }
    }
}
