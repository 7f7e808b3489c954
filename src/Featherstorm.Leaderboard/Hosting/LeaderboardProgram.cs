/*
 * Runs the leaderboard as a console process: Main turns POSIX signals into a cancellation token
 * and a blocklist reload, and RunAsync does the work against the arguments, environment and
 * writers it is given. RunAsync loads the settings, then either hands over to ModerationCommand or
 * prepares the logger and the codes, starts the server and waits for the token. Each outcome it
 * handles becomes one of the three exit codes. The steps are ordered so that codes exist before
 * the server needs them, and a codes file made by this start is deleted again when a later step
 * fails.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Featherstorm.Leaderboard.Logging;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>The stand-alone leaderboard program: reads its settings, starts a <see cref="LeaderboardServer"/>, runs until stopped.</summary>
internal static partial class LeaderboardProgram
{
    /// <summary>
    /// Also the result of printing the help or the version, and of a stop signal, whether it comes
    /// during the start or while the server listens.
    /// </summary>
    public const int ExitOk = 0;
    /// <summary>
    /// ModerationCommand returns this too when a command finds no board, cannot open it, or does
    /// not find the name it was given.
    /// </summary>
    public const int ExitStartFailed = 1;
    /// <summary>
    /// Covers unusable settings as well as wrong usage and refused input of the moderation
    /// commands, so a script can tell a bad command line from a failed run.
    /// </summary>
    public const int ExitBadSettings = 2;

    public static async Task<int> Main(string[] args)
    {
        // Its handlers call Cancel on this source, so it has to outlive the registrations: the
        // finally block below disposes those first, and the using ends after it.
        using var stop = new CancellationTokenSource();
        var signals = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Without Cancel = true the runtime goes on to the signal's default action and
                    // ends the process, before RunAsync could dispose the server.
                    context.Cancel = true;
                    stop.Cancel();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform can report every signal; the others still stop the program.
            }
        }

        // SIGHUP reads the name blocklist again (the file is also watched; this is for an operator who wants it now).
        LeaderboardServer? running = null;
        try
        {
            signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, context =>
            {
                context.Cancel = true;
                // The handler runs on another thread than the start, hence the volatile read
                // paired with the write in the started callback below. Until the server has
                // started the field is null and the signal does nothing.
                Volatile.Read(ref running)?.ReloadNameBlocklist();
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // No SIGHUP here (Windows): the file watch alone reloads the list.
        }

        try
        {
            // The process's own surroundings enter here; RunAsync reads its arguments, environment
            // and base folder from its parameters, so it can be run with other values and writers.
            return await RunAsync(
                args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, stop.Token,
                server => Volatile.Write(ref running, server)).ConfigureAwait(false);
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
        // The first argument alone selects moderation, compared by exact case; "scores" further
        // along is treated like any other argument.
        var moderation = args.Count > 0 && args[0] == ModerationCommand.Name;
        // The words after "scores" up to the first one starting with "--" are positional. For
        // "scores rename Ann Bea --db x" that gives rename, Ann, Bea here and --db, x as flags. A
        // single "-", which stands for standard input or output, does not end the run of
        // positional words.
        var positional = moderation ? args.Skip(1).TakeWhile(arg => !arg.StartsWith("--", StringComparison.Ordinal)).ToList() : [];
        var flags = moderation ? args.Skip(1 + positional.Count).ToList() : args;
        var warnings = new List<string>();
        ProgramSettings settings;
        try
        {
            // The moderation's own flags are taken out before the settings are parsed, and come
            // back in moderationFlags. For a server start the list passes through unchanged and
            // moderationFlags is empty.
            settings = ProgramSettings.Load(ModerationCommand.SettingsFlags(flags, moderation, out var moderationFlags), environment, programDirectory, warnings);
            if (moderation)
            {
                // Moderation returns from inside this block and does not reach the loop below that
                // prints the warnings for a server start.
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
        catch (VersionRequestedException)
        {
            await output.WriteLineAsync(Title).ConfigureAwait(false);
            return ExitOk;
        }
        catch (SettingsException exception)
        {
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return ExitBadSettings;
        }

        warnings.AddRange(SecretFilePermissions.SettingsFileWarnings(settings));
        foreach (var warning in warnings)
        {
            await error.WriteLineAsync(warning).ConfigureAwait(false);
        }

        // One lock for the log provider and for Say, because both write to the same output;
        // without it a start-up line could land in the middle of a log line.
        var writeLock = new object();
        using var loggerFactory = LoggerFactory.Create(logging => logging
            .AddProvider(settings.LogFormat == "json"
                ? new JsonLinesLoggerProvider(output, writeLock)
                : new TextWriterLoggerProvider(output, writeLock))
            .SetMinimumLevel(settings.LogLevel));

        // The start-up lines are for whoever started the program; in a JSON log they are messages like the
        // others, so that every line a collector reads is one object.
        var programLog = settings.LogFormat == "json" ? loggerFactory.CreateLogger(LeaderboardServer.LogCategory + ".Program") : null;

        // In JSON mode a line goes out at Information level, so a higher minimum log level drops
        // it. In text mode it is written directly, whatever the level, and flushed at once so that
        // someone waiting for "Listening on" sees it.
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
        var codesFileMade = false;
        try
        {
            // Both codes must be configured for the codes file to be left untouched; with one or
            // none, the pair comes from the file.
            if (settings.PrivateCode is not null && settings.PublicCode is not null)
            {
                codes = new LeaderboardCodes(settings.PrivateCode, settings.PublicCode);
                codesSource = "Codes: taken from the configuration.";
            }
            else
            {
                // The out value records whether this start created the file. ForgetNewCodes relies
                // on it to leave an existing file alone.
                codes = LeaderboardCodes.LoadOrCreateFile(settings.CodesFile, out codesFileMade);
                if (SecretFilePermissions.CodesFileWarning(settings.CodesFile) is { } warning)
                {
                    await error.WriteLineAsync(warning).ConfigureAwait(false);
                }

                codesSource = codesFileMade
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
            // Describing the database comes before the first start-up line, so a connection string
            // that is refused here ends the program with a settings error and no half-printed
            // banner.
            storage = settings.PostgresConnectionString is { } postgres
                ? Storage.PostgresScoreStore.Describe(postgres)
                : settings.DatabasePath;
        }
        catch (Storage.StorageException exception)
        {
            ForgetNewCodes(settings, codesFileMade);
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return ExitBadSettings;
        }

        Say(Title);
        Say($"Database: {storage}");
        Say(codesSource);
        Say($"Read code: {codes.PublicCode}");
        // Taken once, so the list printed here and the list given to the server are the same,
        // judged at the same moment.
        var previousCodes = codes.PreviousAt(DateTimeOffset.UtcNow);
        foreach (var previous in previousCodes)
        {
            Say(string.Create(CultureInfo.InvariantCulture, $"Previous codes (read code {previous.PublicCode}) accepted until {previous.AcceptedUntil.UtcDateTime:yyyy-MM-dd HH:mm} UTC"));
        }

        // Zero days means no retention: no line here, and a null Retention in the server options
        // below.
        if (settings.RetentionDays > 0)
        {
            Say(string.Create(CultureInfo.InvariantCulture, $"Retention: names that send nothing for {settings.RetentionDays} days are removed"));
        }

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
                    WebPage = settings.WebPage,
                    LoggerFactory = loggerFactory,
                    PreviousCodes = previousCodes,
                    NameBlocklistPath = settings.NameBlocklist,
                    Retention = settings.RetentionDays > 0 ? TimeSpan.FromDays(settings.RetentionDays) : null,
                },
                stopToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopToken.IsCancellationRequested)
        {
            // A stop during the start is a normal end, not a failure. The filter on stopToken
            // matters: a cancellation from elsewhere, such as an inner timeout, falls through to
            // the next catch and is reported.
            ForgetNewCodes(settings, codesFileMade);
            return ExitOk;
        }
        catch (Exception exception)
        {
            ForgetNewCodes(settings, codesFileMade);
            // The exception text may quote settings, so the write code and the database password
            // are masked before it is printed.
            var message = GuardedLoggerProvider.Redact(exception.Message, codes.PrivateCode);
            // The length test is needed because string.Replace throws when the text to replace is
            // empty.
            if (PostgresPassword(settings) is { Length: > 0 } password)
            {
                message = message.Replace(password, "(hidden)", StringComparison.Ordinal);
            }

            await error.WriteLineAsync($"The leaderboard could not start: {message}").ConfigureAwait(false);
            return ExitStartFailed;
        }

        // Leaving this block disposes the server, so "Stopping." is printed before the shutdown
        // and the exit code is returned after it. The logger factory, declared earlier with using,
        // is still there for messages logged meanwhile.
        await using (server.ConfigureAwait(false))
        {
            // Before the program says it listens: a signal sent once it is seen listening (SIGHUP) must find the server.
            started?.Invoke(server);
            foreach (var address in server.ListenAddresses)
            {
                Say($"Listening on {new Uri(address, Protocol.LeaderboardEndpoint.PathPrefix)}");
            }

            foreach (var metrics in server.MetricsAddresses)
            {
                Say($"Metrics on {metrics}");
            }

            if (settings.WebPage)
            {
                Say($"Board page: {server.ListenAddresses[0]}");
            }

            Say("Stop with Ctrl+C.");

            try
            {
                // An infinite delay completes in no other way than by the token, which makes it
                // throw; the catch below is therefore the normal way out.
                await Task.Delay(Timeout.Infinite, stopToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Say("Stopping.");
            }
        }

        return ExitOk;
    }

    /// <summary>The program and its version, the first line it prints.</summary>
    internal static string Title => $"Featherstorm leaderboard {Version}";

    /// <summary>The release version (Directory.Build.props), without the build's source revision.</summary>
    internal static string Version
    {
        get
        {
            // The build may append a revision after a plus sign: "1.4.0+3fa9c1" gives "1.4.0". A
            // version without a plus is returned whole, and an assembly without the attribute
            // reports 0.0.0.
            var informational = typeof(LeaderboardProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            return informational.Split('+', 2)[0];
        }
    }

    /// <summary>
    /// Removes the codes file this start made when the start then failed: codes no client was ever given, which would
    /// otherwise linger and be taken for the board's real ones (and be copied into backups).
    /// </summary>
    private static void ForgetNewCodes(ProgramSettings settings, bool codesFileMade)
    {
        // A file that was there before this start holds codes that clients may be using, so it
        // must stay.
        if (codesFileMade)
        {
            try
            {
                File.Delete(settings.CodesFile);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // The start's failure is what gets reported; a file that cannot be removed is only left behind.
            }
        }
    }

    private static string? PostgresPassword(ProgramSettings settings)
    {
        // The builder throws ArgumentException for a malformed connection string. Since this is
        // called while another failure is being reported, it returns null instead of replacing
        // that failure with its own; null also stands for a board without PostgreSQL.
        try
        {
            return settings.PostgresConnectionString is null ? null : new Npgsql.NpgsqlConnectionStringBuilder(settings.PostgresConnectionString).Password;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The line is passed as a value and not as the template, so braces in a path or an address are
    /// not read as placeholders.
    /// </summary>
    [LoggerMessage(EventId = 10, Level = LogLevel.Information, Message = "{Line}")]
    private static partial void LogStartupLine(ILogger logger, string line);
}
