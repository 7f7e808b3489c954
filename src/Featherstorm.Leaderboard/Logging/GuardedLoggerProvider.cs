using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Logging;

/// <summary>
/// The only log provider inside the leaderboard's web host. It forwards to the logger factory the
/// server was given, and makes sure no request path (which for an add request holds the write
/// code) can reach it: framework categories pass only from warning level up (request logs are
/// informational), scopes are dropped (the hosting scope carries the request path), and any
/// occurrence of a secret (the write code, a database password) in a message, a structured value or an
/// exception text is blanked out.
/// </summary>
internal sealed class GuardedLoggerProvider : ILoggerProvider
{
    public const string OwnCategoryPrefix = "Featherstorm.";

    private const string Replacement = "(write code)";
    private const string OtherSecretReplacement = "(hidden)";

    private readonly ILoggerFactory _target;
    private readonly string _writeCode;
    private readonly string[] _otherSecrets;
    private volatile bool _holdFrameworkMessages;

    public GuardedLoggerProvider(ILoggerFactory target, string writeCode, params IEnumerable<string?> otherSecrets)
    {
        _target = target;
        _writeCode = writeCode;
        _otherSecrets = [.. otherSecrets.Where(secret => !string.IsNullOrEmpty(secret)).Select(secret => secret!)];
    }

    /// <summary>
    /// While true, framework messages are dropped. The server holds them while it starts: a start-up failure
    /// reaches its caller as an exception, which reports it once, instead of also as a logged stack trace.
    /// </summary>
    public bool HoldFrameworkMessages
    {
        get => _holdFrameworkMessages;
        set => _holdFrameworkMessages = value;
    }

    public ILogger CreateLogger(string categoryName)
    {
        var own = categoryName.StartsWith(OwnCategoryPrefix, StringComparison.Ordinal);
        return new GuardedLogger(this, _target.CreateLogger(categoryName), own ? LogLevel.Trace : LogLevel.Warning, own);
    }

    public void Dispose()
    {
        // The target factory belongs to whoever configured the server.
    }

    internal static string Redact(string text, string secret) =>
        text.Contains(secret, StringComparison.Ordinal) ? text.Replace(secret, Replacement, StringComparison.Ordinal) : text;

    internal string Redact(string text)
    {
        text = Redact(text, _writeCode);
        foreach (var secret in _otherSecrets)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, OtherSecretReplacement, StringComparison.Ordinal);
            }
        }

        return text;
    }

    private bool HoldsSecret(string text) =>
        text.Contains(_writeCode, StringComparison.Ordinal) || _otherSecrets.Any(secret => text.Contains(secret, StringComparison.Ordinal));

    private sealed class GuardedLogger(GuardedLoggerProvider owner, ILogger target, LogLevel minimum, bool own) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) =>
            logLevel != LogLevel.None && logLevel >= minimum && (own || !owner.HoldFrameworkMessages) && target.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var message = owner.Redact(formatter(state, exception));
            var forwarded = exception;
            if (exception is not null)
            {
                var details = exception.ToString();
                if (owner.HoldsSecret(details))
                {
                    message += Environment.NewLine + owner.Redact(details);
                    forwarded = null;
                }
            }

            // Passed on as plain text (so characters from player names are never read as a message
            // template) together with the redacted structured values, for structured logs.
            var values = state is IReadOnlyList<KeyValuePair<string, object?>> pairs
                ? pairs.Where(pair => pair.Key != "{OriginalFormat}")
                    .Select(pair => new KeyValuePair<string, object?>(pair.Key, pair.Value is string text ? owner.Redact(text) : pair.Value))
                    .ToList()
                : [];
            var redacted = new RedactedState(message, values);
            target.Log(logLevel, eventId, redacted, forwarded, static (state, _) => state.Message);
        }
    }
}

/// <summary>A message already made safe, with its structured values.</summary>
internal sealed class RedactedState(string message, IReadOnlyList<KeyValuePair<string, object?>> values)
    : IReadOnlyList<KeyValuePair<string, object?>>
{
    public string Message { get; } = message;

    public int Count => values.Count;

    public KeyValuePair<string, object?> this[int index] => values[index];

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => values.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Message;
}
