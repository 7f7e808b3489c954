/*
 * Turns each log call into one line of JSON on a text writer that the caller owns. The provider
 * hands out one logger per category, and they all share the same writer and lock object. A logger
 * builds the complete object in a buffer of its own and takes the lock only to write the finished
 * line, so lines from concurrent calls cannot mix and formatting does not hold up other loggers.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Logging;

/// <summary>
/// Structured log for log collectors: one JSON object per line with the time (UTC), level, category,
/// event id, message, each structured value of the message (e.g. "Name", "Score"), and the exception.
/// </summary>
internal sealed class JsonLinesLoggerProvider(TextWriter writer, object writeLock) : ILoggerProvider
{
    /// <summary>
    /// This encoder leaves accented letters and characters such as &lt; readable but still escapes
    /// quotes, backslashes and line breaks, so a player name or a stack trace cannot split the
    /// line.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public ILogger CreateLogger(string categoryName) => new JsonLinesLogger(writer, writeLock, categoryName);

    public void Dispose()
    {
        // The writer belongs to the caller.
    }

    private sealed class JsonLinesLogger(TextWriter writer, object writeLock, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            using var buffer = new MemoryStream();
            // This inner block must end before the buffer is read, because disposing the writer
            // flushes its remaining bytes into the stream.
            using (var json = new Utf8JsonWriter(buffer, WriterOptions))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                json.WriteString("level", logLevel.ToString());
                json.WriteString("category", category);
                json.WriteNumber("eventId", eventId.Id);
                json.WriteString("message", formatter(state, exception));
                if (state is IReadOnlyList<KeyValuePair<string, object?>> values)
                {
                    foreach (var (key, value) in values)
                    {
                        // The writer does not reject repeated property names, so a structured
                        // value called "message" would otherwise appear next to the fixed field of
                        // that name and make the object ambiguous.
                        if (key == "{OriginalFormat}" || key is "time" or "level" or "category" or "eventId" or "message" or "exception")
                        {
                            continue;
                        }

                        switch (value)
                        {
                            case null:
                                json.WriteNull(key);
                                break;
                            // Number types not named here, such as double or uint, fall to the
                            // default branch and are written as strings.
                            case int or long or short or byte:
                                json.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                                break;
                            case bool flag:
                                json.WriteBoolean(key, flag);
                                break;
                            default:
                                json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                                break;
                        }
                    }
                }

                if (exception is not null)
                {
                    json.WriteString("exception", exception.ToString());
                }

                json.WriteEndObject();
            }

            // GetBuffer returns the whole backing array, including unused space after the data, so
            // the length has to be passed.
            var line = System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            lock (writeLock)
            {
                writer.WriteLine(line);
                writer.Flush();
            }
        }
    }
}
