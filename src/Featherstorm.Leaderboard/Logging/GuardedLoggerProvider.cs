using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Logging;

/// <summary>
/// The only log provider inside the leaderboard's web host. It forwards to the logger factory the
/// server was given, and makes sure no request path (which for an add request holds the write
/// code) can reach it: framework categories pass only from warning level up (request logs are
/// informational), scopes are dropped (the hosting scope carries the request path), and any
/// occurrence of the write code in a message or exception text is blanked out.
/// </summary>
internal sealed class GuardedLoggerProvider(ILoggerFactory target, string secret) : ILoggerProvider
{
    public const string OwnCategoryPrefix = "Featherstorm.";

    private const string Replacement = "(write code)";

    public ILogger CreateLogger(string categoryName)
    {
        var minimum = categoryName.StartsWith(OwnCategoryPrefix, StringComparison.Ordinal) ? LogLevel.Trace : LogLevel.Warning;
        return new GuardedLogger(target.CreateLogger(categoryName), minimum, secret);
    }

    public void Dispose()
    {
        // The target factory belongs to whoever configured the server.
    }

    internal static string Redact(string text, string secret) =>
        text.Contains(secret, StringComparison.Ordinal) ? text.Replace(secret, Replacement, StringComparison.Ordinal) : text;

    private sealed class GuardedLogger(ILogger target, LogLevel minimum, string secret) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= minimum && target.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var message = Redact(formatter(state, exception), secret);
            var forwarded = exception;
            if (exception is not null)
            {
                var details = exception.ToString();
                if (details.Contains(secret, StringComparison.Ordinal))
                {
                    message += Environment.NewLine + Redact(details, secret);
                    forwarded = null;
                }
            }

            // Passed on as plain text so that characters from player names are never read as a message template.
            target.Log(logLevel, eventId, message, forwarded, static (text, _) => text);
        }
    }
}
