/*
 * Writes each log call as a line of readable text, followed by the exception if there is one, to a
 * text writer that the caller owns. Loggers of all categories share that writer and one lock
 * object, and flush after each entry so that it is visible at once.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Logging;

/// <summary>A plain one-line-per-message log on a text writer, used by the stand-alone program.</summary>
internal sealed class TextWriterLoggerProvider(TextWriter writer, object writeLock) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new TextWriterLogger(writer, writeLock, categoryName);

    public void Dispose()
    {
        // The writer belongs to the caller.
    }

    private sealed class TextWriterLogger(TextWriter writer, object writeLock, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The time is local, unlike the UTC time of the JSON log; the invariant culture keeps
            // its digits and separators the same on every machine.
            var line = string.Create(
                CultureInfo.InvariantCulture,
                $"{DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss} {Label(logLevel)} {category}: {formatter(state, exception)}");
            // One lock spans both writes, so another thread's message cannot land between a
            // message and its stack trace.
            lock (writeLock)
            {
                writer.WriteLine(line);
                if (exception is not null)
                {
                    writer.WriteLine(exception);
                }

                writer.Flush();
            }
        }

        private static string Label(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
