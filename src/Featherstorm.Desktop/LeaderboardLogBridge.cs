using Microsoft.Extensions.Logging;
using GameLog = Featherstorm.Platform.ILog;

namespace Featherstorm.Desktop;

/// <summary>
/// Passes the local leaderboard service's messages to the game's log: information as information, warnings
/// and worse as errors. The service itself drops request paths and blanks out the write code before a
/// message gets here.
/// </summary>
internal sealed class LeaderboardLogBridge(GameLog log) : ILoggerFactory, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var text = "Leaderboard service: " + formatter(state, exception);
        if (logLevel >= LogLevel.Warning) log.Error(text);
        else log.Info(text);
    }

    public void Dispose()
    {
    }
}
