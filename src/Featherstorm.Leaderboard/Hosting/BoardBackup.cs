using System.Globalization;
using System.Security.Cryptography;
using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>
/// <c>scores backup FOLDER</c>: a new folder inside FOLDER, named by the time, holding what a restore needs: a consistent
/// copy of the SQLite board and the board's codes (new codes would lock out every copy of the game). The folder is its
/// owner's only (0700) and so are its files (0600); an earlier backup is never overwritten.
/// </summary>
internal static class BoardBackup
{
    public const string NamePrefix = "leaderboard-backup-";

    /// <summary>What was written: the new backup's folder, what it holds, and what the operator should know.</summary>
    public sealed record Result(string Folder, string Contents, IReadOnlyList<string> Notes);

    public static async Task<Result> WriteAsync(IScoreStore store, string parent, ProgramSettings settings, DateTimeOffset now, CancellationToken cancellationToken)
    {
        CreatePrivateFolder(parent);
        // Filled beside its final name and moved there at the end: a backup that was cut short never looks whole.
        var partial = Path.Combine(parent, $".{NamePrefix}{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.partial");
        CreatePrivateFolder(partial);
        try
        {
            var contents = new List<string>();
            var notes = new List<string>();
            if (store is SqliteScoreStore sqlite)
            {
                var copy = Path.Combine(partial, Path.GetFileName(sqlite.DatabasePath));
                await sqlite.BackupAsync(copy, cancellationToken).ConfigureAwait(false);
                MakeOwnerOnly(copy);
                contents.Add(sqlite.DatabasePath);
            }
            else
            {
                notes.Add("The scores are in PostgreSQL: this backup holds the codes only; back up the database with pg_dump (see \"Backups\" in the README).");
            }

            if (Codes(settings) is { } codes)
            {
                codes.SaveNew(Path.Combine(partial, LeaderboardCodes.DefaultFileName));
                contents.Add(settings.PrivateCode is null ? settings.CodesFile : "the codes from the settings");
            }
            else
            {
                notes.Add($"There is no codes file at {settings.CodesFile} yet (the service makes it on its first start): the backup holds no codes.");
            }

            var final = FreeName(parent, now);
            Directory.Move(partial, final);
            return new Result(final, contents.Count == 0 ? "nothing" : string.Join(" and ", contents), notes);
        }
        catch
        {
            Directory.Delete(partial, recursive: true);
            throw;
        }
    }

    /// <summary>The codes the service uses: given in the settings, or kept in the codes file (checked, so a damaged file fails the backup).</summary>
    private static LeaderboardCodes? Codes(ProgramSettings settings)
    {
        if (settings.PrivateCode is not null && settings.PublicCode is not null)
        {
            return new LeaderboardCodes(settings.PrivateCode, settings.PublicCode);
        }

        return File.Exists(settings.CodesFile) ? LeaderboardCodes.Load(settings.CodesFile) : null;
    }

    /// <summary>leaderboard-backup-20270105T021500Z, or with -2, -3, … when several are taken within a second.</summary>
    private static string FreeName(string parent, DateTimeOffset now)
    {
        var name = NamePrefix + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(parent, name);
        for (var n = 2; Directory.Exists(path) || File.Exists(path); n++)
        {
            path = Path.Combine(parent, $"{name}-{n}");
        }

        return path;
    }

    private static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static void MakeOwnerOnly(string file)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
