using System.Collections;
using System.Runtime.InteropServices;
using Featherstorm.Leaderboard.Logging;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>The stand-alone leaderboard program: reads its settings, starts a <see cref="LeaderboardServer"/>, runs until stopped.</summary>
internal static partial class LeaderboardProgram
{
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;
    public const int ExitBadSettings = 2;

    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        var signals = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    stop.Cancel();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform can report every signal; the others still stop the program.
            }
        }

        try
        {
            return await RunAsync(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, stop.Token)
                .ConfigureAwait(false);
        }
        finally
        {
            signals.ForEach(registration => registration.Dispose());
        }
    }

    /// <summary>Runs the program until <paramref name="stopToken"/> fires; returns the exit code.</summary>
    internal static async Task<int> RunAsync(
        IReadOnlyList<string> args,
        IDictionary environment,
        string programDirectory,
        TextWriter output,
        TextWriter error,
        CancellationToken stopToken,
        Action<LeaderboardServer>? started = null)
    {
        var moderation = args.Count > 0 && args[0] == ModerationCommand.Name;
        var positional = moderation ? args.Skip(1).TakeWhile(arg => !arg.StartsWith("--", StringComparison.Ordinal)).ToList() : [];
        var flags = moderation ? args.Skip(1 + positional.Count).ToList() : args;
        var warnings = new List<string>();
        ProgramSettings settings;
        try
        {
            settings = ProgramSettings.Load(ModerationCommand.SettingsFlags(flags, moderation, out var moderationFlags), environment, programDirectory, warnings);
            if (moderation)
            {
                foreach (var warning in warnings)
                {
                    await error.WriteLineAsync(warning).ConfigureAwait(false);
                }

                return await ModerationCommand.RunAsync(positional, moderationFlags, settings, output, error, stopToken).ConfigureAwait(false);
            }
        }
        catch (HelpRequestedException)
        {
            await output.WriteLineAsync(ProgramSettings.Usage()).ConfigureAwait(false);
            return ExitOk;
        }
        catch (SettingsException exception)
        {
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return ExitBadSettings;
        }

        foreach (var warning in warnings)
        {
            await error.WriteLineAsync(warning).ConfigureAwait(false);
        }

        var writeLock = new object();
        using var loggerFactory = LoggerFactory.Create(logging => logging
            .AddProvider(settings.LogFormat == "json"
                ? new JsonLinesLoggerProvider(output, writeLock)
                : new TextWriterLoggerProvider(output, writeLock))
            .SetMinimumLevel(settings.LogLevel));

        // The start-up lines are for whoever started the program; in a JSON log they are messages like the
        // others, so that every line a collector reads is one object.
        var programLog = settings.LogFormat == "json" ? loggerFactory.CreateLogger(LeaderboardServer.LogCategory + ".Program") : null;

        void Say(string line)
        {
            if (programLog is not null)
            {
                LogStartupLine(programLog, line);
                return;
            }

            lock (writeLock)
            {
                output.WriteLine(line);
                output.Flush();
            }
        }

        LeaderboardCodes codes;
        string codesSource;
        try
        {
            if (settings.PrivateCode is not null && settings.PublicCode is not null)
            {
                codes = new LeaderboardCodes(settings.PrivateCode, settings.PublicCode);
                codesSource = "Codes: taken from the configuration.";
            }
            else
            {
                codes = LeaderboardCodes.LoadOrCreateFile(settings.CodesFile, out var created);
                codesSource = created
                    ? $"Codes file: {settings.CodesFile} (new codes were made; the write code is kept only there, keep the file private)"
                    : $"Codes file: {settings.CodesFile} (holds the write code, keep the file private)";
            }
        }
        catch (InvalidDataException exception)
        {
            // The message names the file and says what to do; it never holds a code.
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return ExitStartFailed;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"The codes could not be read or saved: {exception.Message}").ConfigureAwait(false);
            return ExitStartFailed;
        }

        string storage;
        try
        {
            storage = settings.PostgresConnectionString is { } postgres
                ? Storage.PostgresScoreStore.Describe(postgres)
                : settings.DatabasePath;
        }
        catch (Storage.StorageException exception)
        {
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return ExitBadSettings;
        }

        Say("Featherstorm leaderboard");
        Say($"Database: {storage}");
        Say(codesSource);
        Say($"Read code: {codes.PublicCode}");

        LeaderboardServer server;
        try
        {
            server = await LeaderboardServer.StartAsync(
                new LeaderboardServerOptions
                {
                    Urls = settings.Urls,
                    DatabasePath = settings.DatabasePath,
                    PostgresConnectionString = settings.PostgresConnectionString,
                    TrustedProxies = settings.TrustedProxyList,
                    PrivateCode = codes.PrivateCode,
                    PublicCode = codes.PublicCode,
                    ListLimit = settings.ListLimit,
                    MaxNameLength = settings.MaxNameLength,
                    RateLimitPermits = settings.RateLimitPermits,
                    RateLimitWindow = settings.RateLimitWindow,
                    VerifiedOnly = settings.VerifiedOnly,
                    VerifyMaxRunLength = settings.VerifyMaxRunLength,
                    Metrics = settings.Metrics,
                    MetricsUrls = settings.MetricsUrls,
                    LoggerFactory = loggerFactory,
                },
                stopToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopToken.IsCancellationRequested)
        {
            return ExitOk;
        }
        catch (Exception exception)
        {
            var message = GuardedLoggerProvider.Redact(exception.Message, codes.PrivateCode);
            if (PostgresPassword(settings) is { Length: > 0 } password)
            {
                message = message.Replace(password, "(hidden)", StringComparison.Ordinal);
            }

            await error.WriteLineAsync($"The leaderboard could not start: {message}").ConfigureAwait(false);
            return ExitStartFailed;
        }

        await using (server.ConfigureAwait(false))
        {
            foreach (var address in server.ListenAddresses)
            {
                Say($"Listening on {new Uri(address, Protocol.LeaderboardEndpoint.PathPrefix)}");
            }

            foreach (var metrics in server.MetricsAddresses)
            {
                Say($"Metrics on {metrics}");
            }

            Say("Stop with Ctrl+C.");
            started?.Invoke(server);

            try
            {
                await Task.Delay(Timeout.Infinite, stopToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Say("Stopping.");
            }
        }

        return ExitOk;
    }

    private static string? PostgresPassword(ProgramSettings settings)
    {
        try
        {
            return settings.PostgresConnectionString is null ? null : new Npgsql.NpgsqlConnectionStringBuilder(settings.PostgresConnectionString).Password;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Information, Message = "{Line}")]
    private static partial void LogStartupLine(ILogger logger, string line);
}
