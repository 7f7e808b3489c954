namespace Featherstorm.Platform;

/// <summary>An HTTP GET in flight. A routine can yield it and resumes on the game loop once it is done.</summary>
public sealed class HttpRequest : IWaitCondition
{
    private volatile bool done;

    public HttpRequest(string url) => Url = url;

    public string Url { get; }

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
    /// Sends <paramref name="body"/> (octets) to <paramref name="url"/>; it finishes as a GET does. A client that cannot
    /// send finishes it at once with the error "405 POST not supported by this client", as a server without the request would.
    /// </summary>
    HttpRequest Post(string url, byte[] body)
    {
        var request = new HttpRequest(url);
        request.Complete(null, "405 POST not supported by this client");
        return request;
    }
}

/// <summary>HTTP GET over System.Net.Http with a timeout, so a server that never answers cannot hold a routine forever.</summary>
public sealed class DotNetHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient client;

    public DotNetHttpClient(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        _ = Run(request, null);
        return request;
    }

    public HttpRequest Post(string url, byte[] body)
    {
        var request = new HttpRequest(url);
        _ = Run(request, body);
        return request;
    }

    private async Task Run(HttpRequest request, byte[]? body)
    {
        try
        {
            using var content = body != null ? new ByteArrayContent(body) : null;
            using var response = content == null
                ? await client.GetAsync(request.Url, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false)
                : await client.PostAsync(request.Url, content).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code >= 400)
            {
                var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? ReasonPhrase(code) : response.ReasonPhrase;
                request.Complete(null, $"{code} {reason}");
                return;
            }
            request.Complete(await response.Content.ReadAsStringAsync().ConfigureAwait(false), null);
        }
        catch (TaskCanceledException)
        {
            request.Complete(null, $"Request timed out after {client.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            // Whatever went wrong (refused, bad address, unsupported scheme), the request must finish, or the
            // routine waiting for it would wait forever.
            request.Complete(null, ex.Message);
        }
    }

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

    public HttpRequest Get(string url)
    {
        Requests.Add(url);
        var request = new HttpRequest(url);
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

    /// <summary>Answered from the same function as a GET (by the URL); the bodies sent are kept in <see cref="Posted"/>.</summary>
    public HttpRequest Post(string url, byte[] body)
    {
        Posted.Add(body);
        return Get(url);
    }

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
