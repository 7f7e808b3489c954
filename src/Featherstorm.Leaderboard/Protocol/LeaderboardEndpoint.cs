using System.Globalization;
using System.Text;
using Featherstorm.Leaderboard.Storage;
using Featherstorm.Leaderboard.Telemetry;
using Featherstorm.Leaderboard.Verification;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Protocol;

/// <summary>
/// Answers the game's requests under <c>/lb/</c>:
/// <c>GET /lb/{writeCode}/add/{escapedName}/{score}</c>, <c>GET /lb/{readCode}/pipe/</c> and
/// <c>GET /lb/{readCode}/rank/{escapedName}</c>, and <c>POST /lb/{writeCode}/verify/{escapedName}</c> with a run's
/// replay as the body (the score it proves is stored with a verified mark, shown as a third field <c>verified</c> in
/// the list).
/// The path is taken from the raw request target, so escapes such as "%2f" inside a name reach
/// the name decoder untouched.
/// </summary>
internal sealed partial class LeaderboardEndpoint(
    LeaderboardCodes codes,
    IScoreStore store,
    int listLimit,
    int maxNameLength,
    ILogger logger,
    BoardTelemetry telemetry,
    ReplayVerifier? verifier = null,
    bool verifiedOnly = false,
    VerifyAdmission? admission = null,
    IReadOnlyList<RetiredCodes>? previousCodes = null,
    TimeProvider? clock = null,
    NameBlocklistFile? blocklist = null,
    CancellationToken stopping = default)
{
    public const string PathPrefix = "/lb/";

    /// <summary>Seconds a client turned away from a full board is asked to wait: about what the longest run takes to verify.</summary>
    public const int VerifyRetryAfterSeconds = 10;

    /// <summary>The third field of a verified score's line.</summary>
    public const string VerifiedField = "verified";

    private const string TextPlain = "text/plain; charset=utf-8";

    // While the database is down every request fails the same way: one report with its stack trace per
    // interval, counting the others, instead of a stack trace per request flooding the log.
    private const long FailureReportIntervalMs = 30_000;

    private readonly AccessCode _privateCode = AccessCode.Write(codes, previousCodes ?? [], clock ?? TimeProvider.System);
    private readonly VerifyAdmission _admission = admission ?? new VerifyAdmission(int.MaxValue, int.MaxValue);
    private long _nextFailureReport = long.MinValue;
    private int _unreportedFailures;
    private readonly AccessCode _publicCode = AccessCode.Read(codes, previousCodes ?? [], clock ?? TimeProvider.System);

    public async Task HandleAsync(HttpContext context)
    {
        try
        {
            await DispatchAsync(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception exception)
        {
            telemetry.RequestFailed(RouteTemplates.ActionOf(RawPath(context)), exception);
            ReportFailure(exception);
            if (!context.Response.HasStarted)
            {
                await WriteTextAsync(context, StatusCodes.Status500InternalServerError, "server error\n").ConfigureAwait(false);
            }
        }
    }

    /// <summary>The path part of the request target exactly as the client sent it (still escaped).</summary>
    internal static string RawPath(HttpContext context)
    {
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(target))
        {
            return context.Request.Path.Value ?? "/";
        }

        var query = target.IndexOfAny(['?', '#']);
        if (query >= 0)
        {
            target = target[..query];
        }

        if (!target.StartsWith('/'))
        {
            // Absolute form ("http://host:port/path"), as sent to proxies.
            var scheme = target.IndexOf("://", StringComparison.Ordinal);
            var pathStart = scheme < 0 ? -1 : target.IndexOf('/', scheme + 3);
            target = pathStart < 0 ? "/" : target[pathStart..];
        }

        return target;
    }

    private async Task DispatchAsync(HttpContext context)
    {
        var path = RawPath(context);
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal))
        {
            await WriteTextAsync(context, StatusCodes.Status404NotFound, "not found\n").ConfigureAwait(false);
            return;
        }

        var segments = path[PathPrefix.Length..].Split('/');
        var action = segments.Length >= 2 ? segments[1] : null;
        var wanted = action == "verify" ? "POST" : "GET";
        if (!string.Equals(context.Request.Method, wanted, StringComparison.OrdinalIgnoreCase))
        {
            context.Response.Headers.Allow = wanted;
            await WriteTextAsync(context, StatusCodes.Status405MethodNotAllowed, $"only {wanted} is supported here\n").ConfigureAwait(false);
            return;
        }

        switch (action)
        {
            case "add":
                await AddAsync(context, segments).ConfigureAwait(false);
                break;
            case "pipe":
                await ListAsync(context, segments).ConfigureAwait(false);
                break;
            case "rank":
                await RankAsync(context, segments).ConfigureAwait(false);
                break;
            case "verify":
                await VerifyAsync(context, segments).ConfigureAwait(false);
                break;
            default:
                await WriteTextAsync(context, StatusCodes.Status404NotFound, "not found\n").ConfigureAwait(false);
                break;
        }
    }

    private async Task AddAsync(HttpContext context, string[] segments)
    {
        if (!CodeMatches(segments[0], _privateCode))
        {
            WrongCode(context, "write");
            await WriteTextAsync(context, StatusCodes.Status403Forbidden, "wrong code\n").ConfigureAwait(false);
            return;
        }

        var refusal = TryReadScore(segments, out var name, out var score);
        if (refusal is not null)
        {
            telemetry.AddRefused();
            LogAddRefused(logger, refusal);
            await WriteTextAsync(context, StatusCodes.Status400BadRequest, $"refused: {refusal}\n").ConfigureAwait(false);
            return;
        }

        // Score 0 is how the game registers a name, and proves nothing, so every board takes it: it enters a new
        // name at 0 and leaves a name already on the board as it was (0 never beats a kept best, nor its mark).
        if (verifiedOnly && score > 0)
        {
            telemetry.AddRefused();
            LogAddRefused(logger, "the board takes verified runs only");
            await WriteTextAsync(context, StatusCodes.Status403Forbidden, "refused: this board takes verified runs only (POST the run's replay to verify/)\n").ConfigureAwait(false);
            return;
        }

        var isBest = await store.RecordAsync(name, score, context.RequestAborted).ConfigureAwait(false);
        telemetry.Added(isBest);
        if (isBest)
        {
            LogScoreRecorded(logger, name, score);
        }
        else
        {
            LogScoreNotBest(logger, name, score);
        }

        await WriteTextAsync(context, StatusCodes.Status200OK, "OK\n").ConfigureAwait(false);
    }

    /// <summary>The refusal of a name the operator's blocklist holds, as the refusal of any name the board never takes (400).</summary>
    private string? BlockedProblem(string name) => blocklist?.Current.Blocks(name) == true ? NameBlocklist.Refusal : null;

    /// <summary>Reads name and score of an add request; returns null when both are fine, else the reason.</summary>
    private string? TryReadScore(string[] segments, out string name, out int score)
    {
        name = string.Empty;
        score = 0;
        if (segments.Length != 4)
        {
            return segments.Length < 4 ? "a name and a score are needed" : "the request has too many parts";
        }

        if (!PlayerNames.TryDecodeSegment(segments[2], out var decoded))
        {
            return "the name is not valid escaped UTF-8";
        }

        var nameProblem = PlayerNames.Validate(decoded, maxNameLength, out name) ?? BlockedProblem(name);
        if (nameProblem is not null)
        {
            return nameProblem;
        }

        if (!Scores.TryParse(segments[3], out score))
        {
            return "the score is not a whole number in the 32-bit range";
        }

        // No run can end below zero; such a score comes from a broken or forged client.
        return score < 0 ? "the score is negative" : null;
    }

    private async Task ListAsync(HttpContext context, string[] segments)
    {
        if (!CodeMatches(segments[0], _publicCode))
        {
            WrongCode(context, "read");
            await WriteTextAsync(context, StatusCodes.Status403Forbidden, "wrong code\n").ConfigureAwait(false);
            return;
        }

        if (segments.Length > 3 || (segments.Length == 3 && segments[2].Length > 0))
        {
            await WriteTextAsync(context, StatusCodes.Status404NotFound, "not found\n").ConfigureAwait(false);
            return;
        }

        var entries = await store.TopAsync(listLimit, context.RequestAborted).ConfigureAwait(false);
        telemetry.Listed();
        var body = new StringBuilder();
        foreach (var entry in entries)
        {
            body.Append(entry.Name).Append(PlayerNames.FieldSeparator).Append(Scores.Format(entry.Score));
            if (entry.Verified)
            {
                body.Append(PlayerNames.FieldSeparator).Append(VerifiedField);
            }

            body.Append('\n');
        }

        context.Response.Headers.CacheControl = "no-store";
        await WriteTextAsync(context, StatusCodes.Status200OK, body.ToString()).ConfigureAwait(false);
    }

    /// <summary>
    /// <c>GET /lb/{readCode}/rank/{escapedName}</c>: "place|score\n" for a name on the board (place 1 is the
    /// best, counted as the list orders it), 404 "not on the board\n" otherwise.
    /// </summary>
    private async Task RankAsync(HttpContext context, string[] segments)
    {
        if (!CodeMatches(segments[0], _publicCode))
        {
            WrongCode(context, "read");
            await WriteTextAsync(context, StatusCodes.Status403Forbidden, "wrong code\n").ConfigureAwait(false);
            return;
        }

        if (segments.Length != 3 && !(segments.Length == 4 && segments[3].Length == 0))
        {
            await WriteTextAsync(context, StatusCodes.Status404NotFound, "not found\n").ConfigureAwait(false);
            return;
        }

        if (!PlayerNames.TryDecodeSegment(segments[2], out var decoded) || PlayerNames.Validate(decoded, maxNameLength, out var name) is not null)
        {
            telemetry.Ranked("refused");
            await WriteTextAsync(context, StatusCodes.Status400BadRequest, "refused: not a valid name\n").ConfigureAwait(false);
            return;
        }

        var entry = await store.FindAsync(name, context.RequestAborted).ConfigureAwait(false);
        context.Response.Headers.CacheControl = "no-store";
        telemetry.Ranked(entry is null ? "not_found" : "found");
        if (entry is not { } found)
        {
            await WriteTextAsync(context, StatusCodes.Status404NotFound, "not on the board\n").ConfigureAwait(false);
            return;
        }

        await WriteTextAsync(context, StatusCodes.Status200OK, $"{Scores.Format(found.Place)}{PlayerNames.FieldSeparator}{Scores.Format(found.Score)}\n")
            .ConfigureAwait(false);
    }

    private async Task VerifyAsync(HttpContext context, string[] segments)
    {
        if (!CodeMatches(segments[0], _privateCode))
        {
            WrongCode(context, "write");
            await WriteTextAsync(context, StatusCodes.Status403Forbidden, "wrong code\n").ConfigureAwait(false);
            return;
        }

        if (verifier is null)
        {
            await WriteTextAsync(context, StatusCodes.Status404NotFound, "this board does not verify runs\n").ConfigureAwait(false);
            return;
        }

        var name = string.Empty;
        var refusal = segments.Length != 3 ? "a name is needed, and nothing after it"
            : !PlayerNames.TryDecodeSegment(segments[2], out var decoded) ? "the name is not valid escaped UTF-8"
            : PlayerNames.Validate(decoded, maxNameLength, out name) ?? BlockedProblem(name);

        if (refusal is not null)
        {
            telemetry.Verified("refused");
            LogAddRefused(logger, refusal);
            await WriteTextAsync(context, StatusCodes.Status400BadRequest, $"refused: {refusal}\n").ConfigureAwait(false);
            return;
        }

        // A place is taken before the body is read, so the bodies held at once are bounded, per client and in all.
        using var ticket = _admission.TryEnter(ClientPartition.KeyFor(context.Connection.RemoteIpAddress));
        if (ticket is null)
        {
            telemetry.Verified("turned_away");
            LogVerifyTurnedAway(logger, name);
            // The body is not read; the server drops what arrives of one up to the cap after the answer (not keeping
            // it), so a client still sending gets the answer rather than a connection closed under it.
            AllowBody(context, verifier.MaxReplayBytes);
            await RefuseForNowAsync(context, "refused: the board is verifying as many runs as it can; try again later\n").ConfigureAwait(false);
            return;
        }

        LogVerifyTakenIn(logger, name);
        var replay = await ReadBodyAsync(context, verifier.MaxReplayBytes).ConfigureAwait(false);
        if (replay is null)
        {
            telemetry.Verified("too_large");
            LogAddRefused(logger, "the replay is larger than the longest run this board verifies can be");
            await WriteTextAsync(context, StatusCodes.Status413PayloadTooLarge, $"refused: a replay is at most {verifier.MaxReplayBytes} bytes\n").ConfigureAwait(false);
            return;
        }

        // A file that could never be played is refused here, without a slot; only a playable one waits for one.
        VerifyResult result;
        if (verifier.Inspect(replay) is { } unplayable)
        {
            result = unplayable;
        }
        else if (await PlayAsync(context, name, replay).ConfigureAwait(false) is { } played)
        {
            result = played;
        }
        else
        {
            // The host is stopping: the client gets an answer rather than a closed connection.
            telemetry.Verified("stopped");
            LogVerifyStopped(logger, name);
            context.Response.Headers.Connection = "close";
            await RefuseForNowAsync(context, "refused: the board is shutting down; try again later\n").ConfigureAwait(false);
            return;
        }

        LogVerified(logger, name, result.ClaimedScore, result.Outcome, result.Detail);
        if (result.Outcome != VerifyOutcome.Verified)
        {
            // A verified run is counted once it is recorded: it may yet turn out to be another name's.
            telemetry.Verified(BoardTelemetry.OutcomeOf(result.Outcome), PlayedTime(result));
        }

        if (result.Diagnosis.Length > 0)
        {
            LogVerifyDiagnosis(logger, name, result.Diagnosis);
        }

        switch (result.Outcome)
        {
            case VerifyOutcome.Verified:
                await RecordVerifiedAsync(context, name, result).ConfigureAwait(false);
                break;
            case VerifyOutcome.Mismatch:
            case VerifyOutcome.Impossible:
                await WriteTextAsync(context, StatusCodes.Status422UnprocessableEntity, $"refused: {result.Detail}\n").ConfigureAwait(false);
                break;
            case VerifyOutcome.UnknownVersion:
                await WriteTextAsync(context, StatusCodes.Status409Conflict,
                    $"refused: {result.Detail} cannot be verified here; this board verifies Featherstorm {ReplayVerifier.GameVersion}\n").ConfigureAwait(false);
                break;
            case VerifyOutcome.TooLong:
                await WriteTextAsync(context, StatusCodes.Status413PayloadTooLarge,
                    string.Create(CultureInfo.InvariantCulture, $"refused: {result.Detail}; this board verifies runs of at most {verifier.MaxRunLength.TotalMinutes:0.##} minutes\n")).ConfigureAwait(false);
                break;
            case VerifyOutcome.TooSlow:
                await RefuseForNowAsync(context, $"refused: {result.Detail}\n").ConfigureAwait(false);
                break;
            default:
                await WriteTextAsync(context, StatusCodes.Status400BadRequest, $"refused: {result.Detail}\n").ConfigureAwait(false);
                break;
        }
    }

    /// <summary>Plays the replay in a slot; null when the host began to stop first (or while it played).</summary>
    private async Task<VerifyResult?> PlayAsync(HttpContext context, string name, byte[] replay)
    {
        LogVerifyQueued(logger, name, replay.Length);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            return await verifier!.VerifyAsync(replay, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested && !context.RequestAborted.IsCancellationRequested)
        {
            return null;
        }
    }

    /// <summary>Binds the run to the name and records its score, in one transaction; a run another name posted first changes nothing.</summary>
    private async Task RecordVerifiedAsync(HttpContext context, string name, VerifyResult result)
    {
        if (result.Fingerprint.Length != 64 || !result.Fingerprint.All(char.IsAsciiHexDigitLower))
        {
            throw new InvalidOperationException("The game gave a run fingerprint that is not 64 lower-case hex digits.");
        }

        var outcome = await store.RecordVerifiedRunAsync(name, result.Score, result.Fingerprint, context.RequestAborted).ConfigureAwait(false);
        telemetry.Verified(outcome == VerifiedRunOutcome.AnotherNamesRun ? "another_name" : "verified", PlayedTime(result));
        if (outcome == VerifiedRunOutcome.AnotherNamesRun)
        {
            LogRunOfAnotherName(logger, name, result.Fingerprint);
            await WriteTextAsync(context, StatusCodes.Status409Conflict, "refused: this run was posted under another name first\n").ConfigureAwait(false);
            return;
        }

        await WriteTextAsync(context, StatusCodes.Status200OK, $"OK verified {Scores.Format(result.Score)}\n").ConfigureAwait(false);
    }

    /// <summary>The play time of a replay that was played; null for one refused unplayed.</summary>
    private static TimeSpan? PlayedTime(VerifyResult result) => result.Played > TimeSpan.Zero ? result.Played : null;

    /// <summary>Counts a wrong code; the log has one summary line a minute for all of them (see <see cref="BoardTelemetry"/>).</summary>
    private void WrongCode(HttpContext context, string kind)
    {
        telemetry.WrongCode(kind, context.Connection.RemoteIpAddress);
        if (logger.IsEnabled(LogLevel.Debug))
        {
            var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            LogWrongCode(logger, kind, client);
        }
    }

    private static async Task RefuseForNowAsync(HttpContext context, string text)
    {
        context.Response.Headers.RetryAfter = VerifyRetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        await WriteTextAsync(context, StatusCodes.Status503ServiceUnavailable, text).ConfigureAwait(false);
    }

    /// <summary>
    /// The request body, or null when it is larger than a replay may be. Such a body is read on and dropped, up to the
    /// largest file the game writes (so the client, which is still sending, gets the answer rather than a broken
    /// connection); a larger one is not read at all.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext context, int maxReplayBytes)
    {
        var declared = context.Request.ContentLength;
        AllowBody(context, Math.Max(maxReplayBytes, Featherstorm.Game.Replays.ReplayFormat.MaxBytes));

        if (declared > maxReplayBytes)
        {
            if (declared <= Featherstorm.Game.Replays.ReplayFormat.MaxBytes)
            {
                await DrainAsync(context).ConfigureAwait(false);
            }

            return null;
        }

        // With a declared length the body goes straight into an array of that size; without one it grows as it comes.
        var body = new byte[declared is { } length ? (int)length : Math.Min(maxReplayBytes + 1, 64 * 1024)];
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == body.Length)
                {
                    if (declared is not null)
                    {
                        // The server ends a body at its declared length.
                        return body;
                    }

                    if (filled > maxReplayBytes)
                    {
                        await DrainAsync(context).ConfigureAwait(false);
                        return null;
                    }

                    Array.Resize(ref body, (int)Math.Min(maxReplayBytes + 1L, body.Length * 2L));
                }

                var read = await context.Request.Body.ReadAsync(body.AsMemory(filled), context.RequestAborted).ConfigureAwait(false);
                if (read == 0)
                {
                    return filled == body.Length ? body : body[..filled];
                }

                filled += read;
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
    }

    /// <summary>Lets the server take a request body of up to <paramref name="bytes"/> (it takes none by default).</summary>
    private static void AllowBody(HttpContext context, long bytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = bytes + 1;
        }
    }

    private static async Task DrainAsync(HttpContext context)
    {
        var sink = new byte[16 * 1024];
        try
        {
            while (await context.Request.Body.ReadAsync(sink, context.RequestAborted).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (BadHttpRequestException)
        {
            // Longer than any replay the game writes: the connection is closed after the answer.
        }
    }

    // The current code, or one a rotation replaced while its time lasts (see AccessCode).
    private static bool CodeMatches(string presented, AccessCode expected) => expected.Matches(presented);

    private static async Task WriteTextAsync(HttpContext context, int status, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = TextPlain;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Debug, Message = "Score {Score} recorded as the best of \"{Name}\"")]
    private static partial void LogScoreRecorded(ILogger logger, string name, int score);

    [LoggerMessage(EventId = 2, Level = LogLevel.Debug, Message = "Score {Score} for \"{Name}\" received; the name's higher or equal best is kept")]
    private static partial void LogScoreNotBest(ILogger logger, string name, int score);

    [LoggerMessage(EventId = 3, Level = LogLevel.Debug, Message = "Add request refused: {Reason}")]
    private static partial void LogAddRefused(ILogger logger, string reason);

    [LoggerMessage(EventId = 4, Level = LogLevel.Debug, Message = "Request with a wrong {Kind} code refused (client {Client})")]
    private static partial void LogWrongCode(ILogger logger, string kind, string client);

    private void ReportFailure(Exception exception)
    {
        var now = Environment.TickCount64;
        var due = Interlocked.Read(ref _nextFailureReport);
        if (now >= due && Interlocked.CompareExchange(ref _nextFailureReport, now + FailureReportIntervalMs, due) == due)
        {
            LogRequestFailed(logger, Interlocked.Exchange(ref _unreportedFailures, 0), exception);
        }
        else
        {
            Interlocked.Increment(ref _unreportedFailures);
        }
    }

    [LoggerMessage(EventId = 6, Level = LogLevel.Debug, Message = "Replay of \"{Name}\" claiming {Score}: {Outcome} ({Detail})")]
    private static partial void LogVerified(ILogger logger, string name, int score, VerifyOutcome outcome, string detail);

    [LoggerMessage(EventId = 7, Level = LogLevel.Debug, Message = "Replay of \"{Name}\": {Diagnosis}")]
    private static partial void LogVerifyDiagnosis(ILogger logger, string name, string diagnosis);

    [LoggerMessage(EventId = 8, Level = LogLevel.Debug, Message = "Replay of \"{Name}\" refused: the run (fingerprint {Fingerprint}) was posted under another name first")]
    private static partial void LogRunOfAnotherName(ILogger logger, string name, string fingerprint);

    [LoggerMessage(EventId = 9, Level = LogLevel.Debug, Message = "Replay of \"{Name}\" turned away: its client, or the board, holds as many as it may")]
    private static partial void LogVerifyTurnedAway(ILogger logger, string name);

    [LoggerMessage(EventId = 12, Level = LogLevel.Debug, Message = "Replay of \"{Name}\" ({Bytes} bytes) read and checked; it waits for a slot to be played")]
    private static partial void LogVerifyQueued(ILogger logger, string name, int bytes);

    [LoggerMessage(EventId = 13, Level = LogLevel.Debug, Message = "Replay of \"{Name}\" taken in; its body is read")]
    private static partial void LogVerifyTakenIn(ILogger logger, string name);

    [LoggerMessage(EventId = 11, Level = LogLevel.Information, Message = "Replay of \"{Name}\" not verified: the board is shutting down")]
    private static partial void LogVerifyStopped(ILogger logger, string name);

    [LoggerMessage(EventId = 5, Level = LogLevel.Error, Message = "A leaderboard request failed ({Unreported} more failed since the last report)")]
    private static partial void LogRequestFailed(ILogger logger, int unreported, Exception exception);
}
