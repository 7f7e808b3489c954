using System.Globalization;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The replays kept in the data folder's <c>replays/</c>: the last <see cref="KeptRuns"/> runs as
/// <c>run-000001.fsreplay</c>, … (numbered on), and the best run at the game's own speed (highest score) as <c>best.fsreplay</c>. Each file is
/// written to a temporary name, flushed to disk and renamed over the old one, so a crash never leaves half a
/// replay. A write that fails is logged and the game goes on.
/// </summary>
public sealed class ReplayLibrary(string folder)
{
    public const int KeptRuns = 10;
    public const string Extension = ".fsreplay";
    public const string BestName = "best" + Extension;
    private const string RunPrefix = "run-";

    private int? bestScore;

    public string Folder { get; } = folder;

    public string BestPath => Path.Combine(Folder, BestName);

    /// <summary>The newest run's file, if any is kept.</summary>
    public string? LatestPath
    {
        get
        {
            var runs = Runs();
            return runs.Count > 0 ? runs[^1].Path : null;
        }
    }

    /// <summary>
    /// Keeps a finished run: as the newest, and as the best when it beats the best kept so far (an assisted run never
    /// becomes the best: the best is the proof of the highscore, which such a run does not move). The two are kept
    /// apart: a run's name that cannot be written (something else in the folder holds it, a folder say) is skipped and
    /// the numbering goes on past it, and the best is written however the run's own file went. Temporary files a
    /// crash left behind are cleared away first.
    /// </summary>
    /// <returns>The run's file, or null when it could not be written.</returns>
    public string? Keep(Replay replay, ILog log)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(log);
        var bytes = ReplayFormat.Write(replay);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The run's replay could not be kept in {Folder}: {ex.Message}");
            return null;
        }
        ClearTemporaryFiles(log);
        var path = KeepRun(bytes, log);
        if (path != null) log.Info($"Run kept as {path}: {replay.Claim}.");
        if (!replay.Assisted && replay.Claim.Score > BestScore())
        {
            try
            {
                WriteAtomically(BestPath, bytes);
                bestScore = replay.Claim.Score;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"The best run's replay could not be kept as {BestPath}: {ex.Message}");
            }
        }
        return path;
    }

    /// <summary>The most names a run tries before it gives up (each one taken by something that is not a kept run).</summary>
    private const int NameAttempts = 8;

    /// <summary>Run numbers above this are no run's (a file named so is left alone), so the count can never wrap.</summary>
    public const long MaxRunNumber = 999_999_999_999;

    private string? KeepRun(byte[] bytes, ILog log)
    {
        var runs = Runs();
        var next = NextNumber();
        for (var attempt = 0; attempt < NameAttempts; attempt++, next++)
        {
            var path = Path.Combine(Folder, RunName(next));
            try
            {
                if (Directory.Exists(path)) throw new IOException("a folder has the name");
                WriteAtomically(path, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"The run's replay could not be kept as {path} ({ex.Message}); trying the next name.");
                continue;
            }
            foreach (var old in runs.Take(Math.Max(0, runs.Count + 1 - KeptRuns)))
            {
                try
                {
                    File.Delete(old.Path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    log.Error($"An old run's replay {old.Path} could not be removed: {ex.Message}");
                }
            }
            return path;
        }
        log.Error($"The run's replay could not be kept in {Folder}: no name of {NameAttempts} could be written.");
        return null;
    }

    /// <summary>One past the highest number any entry of the folder is named with (a file or not), so no name is reused.</summary>
    private long NextNumber()
    {
        long highest = 0;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Folder, RunPrefix + "*" + Extension))
            if (NumberOf(entry) is { } number && number > highest) highest = number;
        return highest < MaxRunNumber ? highest + 1 : 1;
    }

    private static string RunName(long number) => RunPrefix + number.ToString("D6", CultureInfo.InvariantCulture) + Extension;

    private static long? NumberOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return long.TryParse(name.AsSpan(RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 1 and <= MaxRunNumber
            ? number
            : null;
    }

    /// <summary>The temporary files of writes that never finished (a crash, a power cut): nothing reads them.</summary>
    private void ClearTemporaryFiles(ILog log)
    {
        foreach (var temporary in Directory.EnumerateFiles(Folder, "*" + Extension + TemporarySuffix))
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"A temporary replay file {temporary} could not be removed: {ex.Message}");
            }
        }
    }

    /// <summary>The best run's file, if one is kept.</summary>
    public string? ExistingBestPath => File.Exists(BestPath) ? BestPath : null;

    /// <summary>The kept runs, oldest first.</summary>
    public IReadOnlyList<(long Number, string Path)> Runs()
    {
        if (!Directory.Exists(Folder)) return [];
        var runs = new List<(long, string)>();
        foreach (var path in Directory.EnumerateFiles(Folder, RunPrefix + "*" + Extension))
            if (NumberOf(path) is { } number) runs.Add((number, path));
        runs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return runs;
    }

    /// <summary>The best kept run's score; a missing or unreadable best counts as none (so the next run replaces it).</summary>
    private int BestScore()
    {
        if (bestScore is { } known) return known;
        try
        {
            bestScore = File.Exists(BestPath) ? ReplayFormat.ReadFile(BestPath).Claim.Score : -1;
        }
        catch (InvalidReplayException)
        {
            bestScore = -1;
        }
        return bestScore.Value;
    }

    private const string TemporarySuffix = ".tmp";

    /// <summary>Writes a temporary file, flushed, and renames it over <paramref name="path"/>; a write that fails leaves no temporary file.</summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next run's clearing.
        }
    }

    /// <summary>
    /// Forgets every kept run, the best one included (a progress reset): the next run starts the numbering and the
    /// best afresh. Files of other names in the folder are left alone. A file that cannot be removed is logged.
    /// </summary>
    /// <returns>Whether every kept run is gone.</returns>
    public bool Clear(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        bestScore = null;
        if (!Directory.Exists(Folder)) return true;
        var cleared = true;
        foreach (var path in Runs().Select(r => r.Path).Append(BestPath))
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"The kept run {path} could not be removed: {ex.Message}");
                cleared = false;
            }
        }
        if (cleared) log.Info($"Kept runs removed from {Folder}.");
        return cleared;
    }
}
