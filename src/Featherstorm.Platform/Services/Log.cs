namespace Featherstorm.Platform;

public enum LogLevel { Debug, Information, Error }

/// <summary>
/// The engine's log: plain texts at information and error level, and detail at debug level that the shipped
/// game's log leaves out (a log that keeps no detail need not implement <see cref="Debug"/>).
/// </summary>
public interface ILog
{
    void Info(string message);
    void Error(string message);
    void Debug(string message) { }
}

/// <summary>Keeps every line in memory; tests read it, and it can forward to another log.</summary>
public sealed class MemoryLog(ILog? forward = null) : ILog
{
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly object gate = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (gate) return lines.ToList(); }
    }

    public IEnumerable<string> Debugs => Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Text);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Information).Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Debug(string message)
    {
        lock (gate) lines.Add((LogLevel.Debug, message));
        forward?.Debug(message);
    }

    public void Info(string message)
    {
        lock (gate) lines.Add((LogLevel.Information, message));
        forward?.Info(message);
    }

    public void Error(string message)
    {
        lock (gate) lines.Add((LogLevel.Error, message));
        forward?.Error(message);
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}

/// <summary>A log that drops everything.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public void Info(string message) { }
    public void Error(string message) { }
}
