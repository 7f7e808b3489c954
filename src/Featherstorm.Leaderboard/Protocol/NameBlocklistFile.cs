using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Protocol;

/// <summary>
/// The operator's blocklist file, read at start and again whenever the file changes (a watch on its folder, so an editor
/// that saves by renaming is seen too) or <see cref="Reload"/> is called (the program calls it on SIGHUP). A file that
/// cannot be read or holds a bad line at a reload leaves the list in force as it was, with one warning.
/// </summary>
internal sealed partial class NameBlocklistFile : IDisposable
{
    private readonly ILogger _logger;
    private readonly Lock _reloading = new();
    private readonly FileSystemWatcher? _watcher;
    private volatile NameBlocklist _current;
    private string _lastProblem = "";

    private NameBlocklistFile(string path, NameBlocklist first, ILogger logger, bool watch)
    {
        FullPath = path;
        _current = first;
        _logger = logger;
        if (watch)
        {
            _watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!, Path.GetFileName(path))
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += (_, _) => Reload();
            _watcher.Created += (_, _) => Reload();
            _watcher.Renamed += (_, _) => Reload();
            _watcher.EnableRaisingEvents = true;
        }
    }

    public string FullPath { get; }

    public NameBlocklist Current => _current;

    /// <summary>Reads the file and, unless <paramref name="watch"/> is false (a moderation command), watches it.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or holds a bad line; the message names both.</exception>
    public static NameBlocklistFile Open(string path, ILogger logger, bool watch = true)
    {
        var fullPath = Path.GetFullPath(path);
        var file = new NameBlocklistFile(fullPath, Read(fullPath), logger, watch);
        LogLoaded(logger, fullPath, file._current.ExactCount, file._current.PatternCount);
        return file;
    }

    /// <summary>Reads the file again; on a fault the list stays as it was and the fault is logged once.</summary>
    public void Reload()
    {
        lock (_reloading)
        {
            try
            {
                var fresh = Read(FullPath);
                _current = fresh;
                _lastProblem = "";
                LogReloaded(_logger, FullPath, fresh.ExactCount, fresh.PatternCount);
            }
            catch (InvalidDataException exception)
            {
                // An editor's save can raise several events; the same fault is reported once.
                if (exception.Message != _lastProblem)
                {
                    _lastProblem = exception.Message;
                    LogReloadFailed(_logger, exception.Message);
                }
            }
        }
    }

    public void Dispose() => _watcher?.Dispose();

    private static NameBlocklist Read(string fullPath)
    {
        try
        {
            return NameBlocklist.Parse(File.ReadAllLines(fullPath), fullPath);
        }
        catch (FormatException exception)
        {
            throw new InvalidDataException($"The name blocklist {exception.Message}", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The name blocklist {fullPath} cannot be read: {exception.Message}", exception);
        }
    }

    [LoggerMessage(EventId = 71, Level = LogLevel.Information, Message = "Name blocklist {Path}: {Exact} names and {Patterns} patterns")]
    private static partial void LogLoaded(ILogger logger, string path, int exact, int patterns);

    [LoggerMessage(EventId = 72, Level = LogLevel.Information, Message = "Name blocklist {Path} reloaded: {Exact} names and {Patterns} patterns")]
    private static partial void LogReloaded(ILogger logger, string path, int exact, int patterns);

    [LoggerMessage(EventId = 73, Level = LogLevel.Warning, Message = "{Problem}; the list in force stays as it was")]
    private static partial void LogReloadFailed(ILogger logger, string problem);
}
