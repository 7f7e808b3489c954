using System.Globalization;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The replays kept in the data folder's <c>replays/</c>: the last <see cref="KeptRuns"/> runs as
/// <c>run-000001.fsreplay</c>, … (numbered on), and the best run (highest score) as <c>best.fsreplay</c>. Each file is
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

    /// <summary>Keeps a finished run: as the newest, and as the best when it beats the best kept so far.</summary>
    /// <returns>The run's file, or null when it could not be written.</returns>
    public string? Keep(Replay replay, ILog log)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFormat.Write(replay);
            var runs = Runs();
            var next = runs.Count > 0 ? runs[^1].Number + 1 : 1;
            var path = Path.Combine(Folder, RunPrefix + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
            WriteAtomically(path, bytes);
            foreach (var old in runs.Take(Math.Max(0, runs.Count + 1 - KeptRuns))) File.Delete(old.Path);
            if (replay.Claim.Score > BestScore())
            {
                WriteAtomically(BestPath, bytes);
                bestScore = replay.Claim.Score;
            }
            log.Info($"Run kept as {path}: {replay.Claim}.");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The run's replay could not be kept in {Folder}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The best run's file, if one is kept.</summary>
    public string? ExistingBestPath => File.Exists(BestPath) ? BestPath : null;

    /// <summary>The kept runs, oldest first.</summary>
    public IReadOnlyList<(int Number, string Path)> Runs()
    {
        if (!Directory.Exists(Folder)) return [];
        var runs = new List<(int, string)>();
        foreach (var path in Directory.EnumerateFiles(Folder, RunPrefix + "*" + Extension))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) runs.Add((number, path));
        }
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

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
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
