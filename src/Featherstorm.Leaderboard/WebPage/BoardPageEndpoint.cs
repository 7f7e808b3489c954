using System.Globalization;
using Featherstorm.Leaderboard.Protocol;
using Featherstorm.Leaderboard.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.WebPage;

/// <summary>
/// The board's public page: <c>GET /</c> shows the board of the codes the service runs with (the read code's board;
/// neither code appears on the page), <c>GET /?name=…</c> the same page with that player's place, found by the rank
/// query. Its style sheet and icon are served beside it under <c>/page/</c>. Everything else passes on to the protocol.
/// </summary>
internal sealed partial class BoardPageEndpoint
{
    /// <summary>The page is cached this long, on the server and in browsers and proxies (<c>Cache-Control: max-age</c>).</summary>
    public const int DefaultFreshnessSeconds = 5;

    /// <summary>The style sheet and the icon change only with the program; their links carry a version.</summary>
    private const string AssetCacheControl = "public, max-age=86400";

    // Nothing may run, load or frame the page but its own style sheet and icon: even a name that escaped its encoding
    // could not run a script.
    private const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    private const string HtmlType = "text/html; charset=utf-8";

    private static readonly Lazy<RenderedPage> Style = new(() => new RenderedPage(PageStyle.Css(), "text/css; charset=utf-8", compress: true));
    private static readonly Lazy<RenderedPage> Icon = new(() => new RenderedPage(PixelIcon.Svg(), "image/svg+xml", compress: true));

    private readonly IScoreStore _store;
    private readonly int _listLimit;
    private readonly int _maxNameLength;
    private readonly int _freshnessSeconds;
    private readonly string _cacheControl;
    private readonly ILogger _logger;
    private readonly PageCache _allTime;

    public BoardPageEndpoint(IScoreStore store, int listLimit, int maxNameLength, TimeSpan freshness, ILogger logger, TimeProvider time, CancellationToken stopping)
    {
        _store = store;
        _listLimit = listLimit;
        _maxNameLength = maxNameLength;
        _freshnessSeconds = (int)Math.Ceiling(freshness.TotalSeconds);
        _cacheControl = string.Create(CultureInfo.InvariantCulture, $"public, max-age={_freshnessSeconds}");
        _logger = logger;
        _allTime = new PageCache(ReadAllTimeAsync, freshness, time, stopping);
    }

    /// <summary>The tabs every page shows; the daily board joins here as a second tab.</summary>
    private static readonly BoardTab[] AllTimeTabs = [new("All time", "/", Current: true)];

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value;
        if (path is not ("/" or BoardPageHtml.StylePath or BoardPageHtml.IconPath))
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            return;
        }

        try
        {
            switch (path)
            {
                case BoardPageHtml.StylePath:
                    await SendAsync(context, Style.Value, AssetCacheControl).ConfigureAwait(false);
                    break;
                case BoardPageHtml.IconPath:
                    await SendAsync(context, Icon.Value, AssetCacheControl).ConfigureAwait(false);
                    break;
                default:
                    await PageAsync(context).ConfigureAwait(false);
                    break;
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The browser went away.
        }
        catch (Exception exception) when (exception is StorageException or System.Data.Common.DbException or TimeoutException)
        {
            // Readiness reports an unreachable database (once, not per request); the visitor is asked to come back.
            LogPageFailed(_logger, exception);
            if (!context.Response.HasStarted)
            {
                context.Response.Headers.RetryAfter = "30";
                await SendAsync(context, Unavailable, "no-store", StatusCodes.Status503ServiceUnavailable).ConfigureAwait(false);
            }
        }
    }

    private async Task PageAsync(HttpContext context)
    {
        var snapshot = await _allTime.GetAsync().ConfigureAwait(false);
        var query = context.Request.Query[BoardPageHtml.SearchField];
        if (query.Count == 0 || string.IsNullOrWhiteSpace(query[0]))
        {
            await SendAsync(context, snapshot.Page, _cacheControl).ConfigureAwait(false);
            return;
        }

        // A search is the rank request's question (the same name check, the same query), shown above the kept top
        // entries: one query per search, and the page rendered after it.
        var typed = query[0]!;
        SearchOutcome search;
        if (PlayerNames.Validate(typed, _maxNameLength, out var name) is { } problem)
        {
            search = new SearchOutcome(typed, null, problem);
        }
        else
        {
            var found = await _store.FindAsync(name, context.RequestAborted).ConfigureAwait(false);
            search = new SearchOutcome(name, found, null);
        }

        await SendAsync(context, Render(snapshot.Top, search, compress: false), _cacheControl).ConfigureAwait(false);
    }

    private async Task<BoardSnapshot> ReadAllTimeAsync(CancellationToken cancellationToken)
    {
        // The list query returns with its connection closed; the rendering after it holds no database resource.
        var top = await _store.TopAsync(_listLimit, cancellationToken).ConfigureAwait(false);
        return new BoardSnapshot(top, Render(top, search: null, compress: true));
    }

    private RenderedPage Render(IReadOnlyList<ScoreEntry> top, SearchOutcome? search, bool compress) =>
        new(BoardPageHtml.Render(new BoardPageModel(
            AllTimeTabs, "All time", top, search, _maxNameLength * PlayerNames.MaxCharsPerTextElement, _freshnessSeconds, AssetVersion)), HtmlType, compress);

    private static string AssetVersion => Style.Value.Hash[..8] + Icon.Value.Hash[..8];

    private static RenderedPage Unavailable { get; } = new(
        "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Featherstorm leaderboard</title></head>" +
        "<body><h1>The board cannot be read just now</h1><p>Try again in a minute.</p></body></html>\n",
        HtmlType,
        compress: false);

    private static async Task SendAsync(HttpContext context, RenderedPage page, string cacheControl, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = cacheControl;
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers["Referrer-Policy"] = "no-referrer";
        var body = page.Body;
        if (page.Gzip is not null)
        {
            headers.Vary = "Accept-Encoding";
        }

        if (status == StatusCodes.Status200OK)
        {
            var tag = page.ETag;
            if (page.Gzip is not null && RenderedPage.AcceptsGzip(context.Request.Headers.AcceptEncoding))
            {
                body = page.Gzip;
                tag = page.GzipETag!;
                headers.ContentEncoding = "gzip";
            }

            headers.ETag = tag;
            if (RenderedPage.Matches(context.Request.Headers.IfNoneMatch, tag))
            {
                headers.ContentEncoding = default;
                context.Response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
        }

        context.Response.StatusCode = status;
        context.Response.ContentType = page.ContentType;
        context.Response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
        }
    }

    [LoggerMessage(EventId = 20, Level = LogLevel.Debug, Message = "The board's page could not be rendered: the database did not answer")]
    private static partial void LogPageFailed(ILogger logger, Exception exception);
}
