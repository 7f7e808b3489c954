using System.Globalization;
using System.Text;

namespace Featherstorm.Platform;

/// <summary>An HTTP request in flight. A routine can yield it and resumes on the game loop once it is done.</summary>
public sealed class HttpRequest : IWaitCondition
{
    private volatile bool done;

    public HttpRequest(string url, TimeSpan? timeout = null)
    {
        Url = url;
        Timeout = timeout;
    }

    public string Url { get; }

    /// <summary>The time this request was given, in place of its client's own; null when it takes the client's.</summary>
    public TimeSpan? Timeout { get; }

    public bool IsDone => done;
    bool IWaitCondition.IsComplete => done;

    /// <summary>The transport's message, or "status reason" for a status of 400 or more; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The response body on success.</summary>
    public string? Body { get; private set; }

    public void Complete(string? body, string? error)
    {
        Body = body;
        Error = error;
        done = true;
    }
}

public interface IHttpClient
{
    /// <summary>Starts a GET; the request finishes in the background.</summary>
    HttpRequest Get(string url);

    /// <summary>
    /// Sends <paramref name="body"/> (octets) to <paramref name="url"/>; it finishes as a GET does. A
    /// <paramref name="timeout"/> replaces the client's own for this request alone (a request the server takes long
    /// to answer, say). A client that cannot send finishes it at once with the error "405 POST not supported by this
    /// client", as a server without the request would.
    /// </summary>
    HttpRequest Post(string url, byte[] body, TimeSpan? timeout = null)
    {
        var request = new HttpRequest(url, timeout);
        request.Complete(null, "405 POST not supported by this client");
        return request;
    }
}

/// <summary>
/// HTTP GET and POST over System.Net.Http with a timeout (the client's, or a POST's own), so a server that never
/// answers cannot hold a routine forever, and a cap on the body, so a server that answers without end cannot fill
/// the memory or stall the game.
/// </summary>
public sealed class DotNetHttpClient : IHttpClient, IDisposable
{
    /// <summary>Largest body read by default: a leaderboard list of a hundred long names fits many times over.</summary>
    public const int DefaultMaxBodyBytes = 64 * 1024;

    private readonly HttpClient client;
    private readonly TimeSpan timeout;
    private readonly int maxBodyBytes;

    public DotNetHttpClient(TimeSpan? timeout = null, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        this.maxBodyBytes = maxBodyBytes;
        // The timeout covers the whole request, body included, through the token in Run.
        client = new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        _ = Run(request, null);
        return request;
    }

    public HttpRequest Post(string url, byte[] body, TimeSpan? timeout = null)
    {
        if (timeout is { } own) ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(own, TimeSpan.Zero, nameof(timeout));
        var request = new HttpRequest(url, timeout);
        _ = Run(request, body);
        return request;
    }

    private async Task Run(HttpRequest request, byte[]? body)
    {
        var timeout = request.Timeout ?? this.timeout;
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var content = body != null ? new ByteArrayContent(body) : null;
            using var response = content == null
                ? await client.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false)
                : await client.PostAsync(request.Url, content, deadline.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code >= 400)
            {
                var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? ReasonPhrase(code) : response.ReasonPhrase;
                request.Complete(null, $"{code} {reason}");
                return;
            }
            var text = await ReadCapped(response.Content, deadline.Token).ConfigureAwait(false);
            request.Complete(text, text == null ? TooLarge() : null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            request.Complete(null, $"Request timed out after {timeout.TotalSeconds.ToString("0.###", CultureInfo.CurrentCulture)} s");
        }
        catch (Exception ex)
        {
            // Whatever went wrong (refused, bad address, unsupported scheme), the request must finish, or the
            // routine waiting for it would wait forever.
            request.Complete(null, ex.Message);
        }
    }

    /// <summary>The body as UTF-8 text, or null when it is longer than the cap (reading stops there).</summary>
    private async Task<string?> ReadCapped(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > maxBodyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[maxBodyBytes + 1];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) break;
            filled += n;
        }
        return filled > maxBodyBytes ? null : Encoding.UTF8.GetString(buffer, 0, filled);
    }

    private string TooLarge() => $"The answer is larger than {(maxBodyBytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture)} KiB";

    /// <summary>The standard reason for a status ("Not Found"), for servers that send none.</summary>
    private static string ReasonPhrase(int code)
    {
        using var standard = new HttpResponseMessage((System.Net.HttpStatusCode)code);
        return string.IsNullOrEmpty(standard.ReasonPhrase) ? "Error" : standard.ReasonPhrase;
    }

    public void Dispose() => client.Dispose();
}

/// <summary>A client that answers from a table; for tests and offline runs.</summary>
public sealed class FakeHttpClient : IHttpClient
{
    private readonly Func<string, (string? Body, string? Error)> respond;

    public FakeHttpClient(Func<string, (string? Body, string? Error)> respond) => this.respond = respond;

    public List<string> Requests { get; } = new();

    /// <summary>When false, requests stay pending until <see cref="CompletePending"/>.</summary>
    public bool AnswerAtOnce { get; set; } = true;

    private readonly List<HttpRequest> pending = new();

    /// <summary>The requests not yet answered, oldest first; a test may complete any of them itself.</summary>
    public IReadOnlyList<HttpRequest> Pending => pending;

    public HttpRequest Get(string url) => Answer(new HttpRequest(url));

    private HttpRequest Answer(HttpRequest request)
    {
        var url = request.Url;
        Requests.Add(url);
        if (AnswerAtOnce)
        {
            var (body, error) = respond(url);
            request.Complete(body, error);
        }
        else
        {
            pending.Add(request);
        }
        return request;
    }

    /// <summary>
    /// Answered from the same function as a GET (by the URL); the bodies sent are kept in <see cref="Posted"/>, and
    /// the request (with the timeout it was given) in <see cref="PostedRequests"/>.
    /// </summary>
    public HttpRequest Post(string url, byte[] body, TimeSpan? timeout = null)
    {
        Posted.Add(body);
        var request = new HttpRequest(url, timeout);
        PostedRequests.Add(request);
        return Answer(request);
    }

    public List<HttpRequest> PostedRequests { get; } = new();

    public List<byte[]> Posted { get; } = new();

    public void CompletePending()
    {
        foreach (var r in pending)
        {
            var (body, error) = respond(r.Url);
            r.Complete(body, error);
        }
        pending.Clear();
    }
}
