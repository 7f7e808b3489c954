using Featherstorm.Leaderboard.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Featherstorm.Leaderboard.Telemetry;

/// <summary>
/// The Prometheus endpoint <see cref="Path"/>: OpenTelemetry's metrics of the service's own meter, of ASP.NET Core
/// and of the .NET runtime, served on the main address or on addresses of its own (which then answer nothing else,
/// and the main address answers 404 there).
/// </summary>
internal static class MetricsHosting
{
    public const string Path = "/metrics";

    /// <summary>Registers the meter provider and its Prometheus exporter with the service's host.</summary>
    public static void AddMetrics(this WebApplicationBuilder builder) =>
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService(
                "featherstorm-leaderboard", serviceVersion: typeof(MetricsHosting).Assembly.GetName().Version?.ToString(3), autoGenerateServiceInstanceId: false))
            .WithMetrics(metrics => metrics
            .AddMeter(LeaderboardMetrics.MeterName)
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddPrometheusExporter(prometheus =>
            {
                prometheus.ScrapeEndpointPath = Path;
                // Every scrape is answered fresh (the exporter's cache would answer two scrapes close together with the
                // same counts): one costs about 0.35 ms of processor time (bench/README.md), the board's count behind it
                // is reused for a few seconds anyway, and on the main address scrapes count against the rate limit.
                prometheus.ScrapeResponseCacheDurationMilliseconds = 0;
            }));

    /// <summary>
    /// Counts every request by its route template and status, first in the pipeline (so refusals by the rate limit
    /// count too), and gives ASP.NET Core's request duration the same template as its route.
    /// </summary>
    public static void UseRequestCounting(this IApplicationBuilder app, LeaderboardMetrics metrics) =>
        app.Use(async (context, next) =>
        {
            var route = RouteTemplates.Of(context.Request.Path.Value ?? "/", LeaderboardEndpoint.RawPath(context));
            context.Features.Get<IHttpMetricsTagsFeature>()?.Tags.Add(new KeyValuePair<string, object?>("http.route", route));
            var status = StatusCodes.Status500InternalServerError;
            try
            {
                await next(context).ConfigureAwait(false);
                status = context.Response.StatusCode;
            }
            finally
            {
                metrics.Request(route, status);
            }
        });

    /// <summary>Answers GET <see cref="Path"/> with the scrape, counting the board first.</summary>
    public static void UseScrapeEndpoint(this IApplicationBuilder app, MeterProvider meterProvider, BoardSizeCount boardSize) =>
        app.UseOpenTelemetryPrometheusScrapingEndpoint(
            meterProvider,
            context => HttpMethods.IsGet(context.Request.Method) && context.Request.Path == Path,
            path: null,
            configureBranchedPipeline: branch => branch.Use(async (context, next) =>
            {
                await boardSize.RefreshAsync().ConfigureAwait(false);
                await next(context).ConfigureAwait(false);
            }),
            optionsName: null);

    /// <summary>Starts a host of its own on <paramref name="urls"/> that answers only the scrape.</summary>
    /// <returns>The host, and the scrape's address on each address it bound.</returns>
    public static async Task<(WebApplication App, IReadOnlyList<Uri> Addresses)> StartSeparateAsync(
        string urls, MeterProvider meterProvider, BoardSizeCount boardSize, CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LeaderboardServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 0;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
        });
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Services.AddSingleton<IHostLifetime, LeaderboardServer.EmbeddedHostLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        // A start failure (say, the address is taken) is reported by the exception; nothing else here is worth a line.
        builder.Logging.ClearProviders().SetMinimumLevel(LogLevel.None);

        var app = builder.Build();
        app.UseScrapeEndpoint(meterProvider, boardSize);
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return context.Response.WriteAsync("not found\n", context.RequestAborted);
        });
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.Select(address => new Uri(new Uri(address), Path)).ToList();
        return (app, addresses);
    }
}
