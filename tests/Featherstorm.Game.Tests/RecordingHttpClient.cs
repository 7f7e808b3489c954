using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Passes every request on to a real client and keeps its address, so a test can see what was asked and in which order.</summary>
internal sealed class RecordingHttpClient(IHttpClient inner) : IHttpClient
{
    private readonly List<string> urls = new();

    public IReadOnlyList<string> Urls
    {
        get
        {
            lock (urls) return urls.ToArray();
        }
    }

    public HttpRequest Get(string url)
    {
        lock (urls) urls.Add(url);
        return inner.Get(url);
    }

    public HttpRequest Post(string url, byte[] body, TimeSpan? timeout = null)
    {
        lock (urls) urls.Add(url);
        return inner.Post(url, body, timeout);
    }
}
