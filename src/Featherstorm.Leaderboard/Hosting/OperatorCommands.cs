/*
 * Carries out the operators' duties against a score store or the codes file. Each command is a
 * separate static method that checks its flags, does its work, writes results to one writer and
 * complaints to the other, and returns an exit code from LeaderboardProgram. The methods share no
 * mutable state, and the current time is read from the system clock. Order matters most in the
 * reset: count, confirmation, backup and export must all finish before the board is cleared.
 * Exceptions from the store are not caught here, so they reach the caller.
 */
using System.Globalization;
using System.Text;
using Featherstorm.Leaderboard.Protocol;
using Featherstorm.Leaderboard.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>
/// The operators' duties among the <c>scores</c> commands: <c>prune</c> old or inactive names, <c>reset</c> the board for a
/// new season (after a backup), <c>erase</c> a player, list or remove the names a <c>blocked</c>list catches, and
/// <c>rotate-codes</c> with a time in which the old codes still work.
/// </summary>
internal static class OperatorCommands
{
    public const string Prune = "prune";
    public const string Reset = "reset";
    public const string Erase = "erase";
    public const string Blocked = "blocked";
    public const string RotateCodes = "rotate-codes";

    /// <summary>
    /// The flags serve as dictionary keys with their leading dashes, so whoever fills the
    /// dictionary must keep them. Messages quote some of the same constants.
    /// </summary>
    public const string OlderThanFlag = "--older-than";
    public const string InactiveSinceFlag = "--inactive-since";
    public const string DryRunFlag = "--dry-run";
    public const string YesFlag = "--yes";
    public const string BackupFlag = "--backup";
    public const string RemoveFlag = "--remove";
    public const string OverlapDaysFlag = "--overlap-days";

    /// <summary>Where a reset puts its backup unless told: beside the board, where the nightly backup timer keeps its own.</summary>
    public const string DefaultBackupFolder = "backups";

    /// <summary>The file in a PostgreSQL board's reset backup that holds its scores.</summary>
    public const string ScoresCsvName = "scores-before-reset.csv";

    /// <summary>How long the replaced codes still work when <see cref="OverlapDaysFlag"/> is not given: time for a release of the game with the new ones to reach its players.</summary>
    public const int DefaultOverlapDays = 30;

    /// <summary>
    /// Turns one or two cutoffs into a single PruneCriteria and leaves the choice of names to the
    /// store. A bad or missing cutoff returns before the store is called.
    /// </summary>
    public static async Task<int> PruneAsync(IScoreStore store, IReadOnlyDictionary<string, string> flags, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        var moments = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        // Both flags go through the same parser. The first unusable one ends the command, so a
        // valid cutoff is never applied alone when the other was mistyped.
        foreach (var flag in new[] { OlderThanFlag, InactiveSinceFlag })
        {
            if (!flags.TryGetValue(flag, out var text))
            {
                continue;
            }

            if (ParseMoment(text, DateTimeOffset.UtcNow) is not { } moment)
            {
                await error.WriteLineAsync($"{flag} needs a date (2026-01-31, a UTC time such as 2026-01-31T12:00:00Z, or a number of days ago such as 90d), not '{text}'.").ConfigureAwait(false);
                return LeaderboardProgram.ExitBadSettings;
            }

            moments[flag] = moment;
        }

        // A flag that was not given becomes null, which tells the store that this cutoff is
        // absent. In that case best or seen holds only a default value, so the text below reads
        // each of them only after its null check.
        DateTimeOffset? olderThan = moments.TryGetValue(OlderThanFlag, out var best) ? best : null;
        DateTimeOffset? inactiveSince = moments.TryGetValue(InactiveSinceFlag, out var seen) ? seen : null;
        if (olderThan is null && inactiveSince is null)
        {
            await error.WriteLineAsync($"scores prune needs {OlderThanFlag} DATE (best set before it) or {InactiveSinceFlag} DATE (nothing sent since), or both; to empty the board for a new season use scores reset.")
                .ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        // Presence alone switches the dry run on; the value stored with the flag is not looked at.
        var dryRun = flags.ContainsKey(DryRunFlag);
        var count = await store.PruneAsync(new PruneCriteria(olderThan, inactiveSince), dryRun, cancellationToken).ConfigureAwait(false);
        // OfType drops the null of an absent cutoff, so " and " appears only between two given
        // ones. With just --inactive-since 2026-01-31 the text is "that sent nothing since
        // 2026-01-31".
        var which = string.Join(" and ", new[]
        {
            olderThan is not null ? $"whose best was set before {Describe(best)}" : null,
            inactiveSince is not null ? $"that sent nothing since {Describe(seen)}" : null,
        }.OfType<string>());
        await output.WriteLineAsync(dryRun ? $"{count} names {which} would be removed (a dry run: nothing was changed)." : $"Removed {count} names {which}.").ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    /// <summary>
    /// Empties the board only after consent and a finished backup. Declining returns before
    /// anything is written, and an exception on the way leaves the scores uncleared.
    /// </summary>
    public static async Task<int> ResetAsync(
        IScoreStore store, ProgramSettings settings, IReadOnlyDictionary<string, string> flags, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        // Counted by walking the whole board, just to show the operator the size of the loss.
        // Submissions may arrive in the meantime, so the final message uses the count from
        // ClearAsync instead.
        var names = 0;
        await foreach (var _ in store.AllAsync(cancellationToken).ConfigureAwait(false))
        {
            names++;
        }

        // With --yes the right side is not evaluated, so nothing is asked and the console is not
        // touched.
        if (!flags.ContainsKey(YesFlag) && !await ConfirmedAsync(names, output, error).ConfigureAwait(false))
        {
            return LeaderboardProgram.ExitBadSettings;
        }

        // The backup first, made as scores backup makes one (the board's file and its codes); a failed backup throws, and
        // a reset whose backup failed removes nothing.
        var parent = Path.GetFullPath(flags.GetValueOrDefault(BackupFlag) ?? Path.Combine(
            Path.GetDirectoryName(store is SqliteScoreStore sqlite ? sqlite.DatabasePath : settings.CodesFile)!, DefaultBackupFolder));
        // A relative --backup folder resolves against the working folder. Without the flag, a
        // SQLite board at /srv/scores/board.db has /srv/scores/backups as its parent folder, while
        // another store takes the folder of the codes file.
        var backup = await BoardBackup.WriteAsync(store, parent, settings, DateTimeOffset.UtcNow, cancellationToken).ConfigureAwait(false);
        // Notes go to the error writer and do not stop the reset; only an exception does.
        foreach (var note in backup.Notes)
        {
            await error.WriteLineAsync(note).ConfigureAwait(false);
        }

        await output.WriteLineAsync($"Backed up {backup.Contents} to {backup.Folder}.").ConfigureAwait(false);
        var scoresCsv = Path.Combine(backup.Folder, ScoresCsvName);
        if (store is not SqliteScoreStore)
        {
            // A PostgreSQL board's scores are backed up with pg_dump; what a reset removes (the scores) is all in an
            // export, which scores import puts back, so the reset keeps one in its backup.
            await ModerationCommand.ExportAsync(store, scoresCsv, output, cancellationToken).ConfigureAwait(false);
        }

        // The point of no return: the backup and, for a store other than SQLite, the CSV export
        // have completed by now.
        var removed = await store.ClearAsync(cancellationToken).ConfigureAwait(false);
        // The way back differs by backend: a SQLite board is restored as a file with the service
        // stopped, the other from its exported CSV.
        var undo = store is SqliteScoreStore
            ? "to go back, stop the service and restore it (see Backups in the README)"
            : $"to go back, run scores import {scoresCsv}";
        await output.WriteLineAsync($"The board is empty for a new season: {removed} names removed. The backup is {backup.Folder}; {undo}. Verified runs stay bound to the names that posted them.")
            .ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    /// <summary>
    /// Forgets a player's score and the runs bound to the name. Either one is enough for success: a
    /// name without a score but with 2 bound runs reports "no score and 2 verified runs".
    /// </summary>
    public static async Task<int> EraseAsync(IScoreStore store, string name, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        // Only brought to NFC, not checked: a name stored under older rules must still be erasable.
        var stored = name.Normalize(NormalizationForm.FormC);
        // The composed form is what gets looked up: "e" followed by the combining accent U+0301
        // becomes the single character U+00E9, so both ways of typing a name find the same entry.
        var erased = await store.EraseAsync(stored, cancellationToken).ConfigureAwait(false);
        if (!erased.Score && erased.Runs == 0)
        {
            await error.WriteLineAsync($"\"{stored}\" is not on the board and no verified run is bound to it.").ConfigureAwait(false);
            return LeaderboardProgram.ExitStartFailed;
        }

        await output.WriteLineAsync(
            $"Erased \"{stored}\": {(erased.Score ? "its score" : "no score")} and {erased.Runs} verified runs bound to the name. Backups taken before still hold it (see Privacy in the README).")
            .ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    /// <summary>
    /// Lists the names the blocklist catches and, with --remove, removes them afterwards. Without
    /// that flag the board is only read.
    /// </summary>
    public static async Task<int> BlockedAsync(
        IScoreStore store, ProgramSettings settings, IReadOnlyDictionary<string, string> flags, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        if (settings.NameBlocklist is not { } path)
        {
            await error.WriteLineAsync("scores blocked needs the blocklist: --name-blocklist FILE (or the setting the service uses).").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        NameBlocklist blocklist;
        try
        {
            // Opened without watching, since one pass needs one fixed set of rules. The list taken
            // from Current is used after the file object is disposed, so it must not depend on
            // that object staying open.
            using var file = NameBlocklistFile.Open(path, NullLogger.Instance, watch: false);
            blocklist = file.Current;
        }
        catch (InvalidDataException exception)
        {
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        // Matches are collected first and removed after the walk ends, so the store is not changed
        // during its own enumeration and the printed places are those from before the removal.
        var caught = new List<ScoreEntry>();
        var place = 0;
        await foreach (var entry in store.AllAsync(cancellationToken).ConfigureAwait(false))
        {
            // Counts every entry, not just the caught ones, so the printed number is the place on
            // the board as long as AllAsync yields entries in rank order. If the third entry is
            // the first caught, it shows 3.
            place++;
            if (blocklist.Blocks(entry.Name))
            {
                caught.Add(entry);
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{place,6}  {entry.Score,11}  {(entry.Verified ? "verified" : ""),-8}  {entry.Name}")).ConfigureAwait(false);
            }
        }

        if (caught.Count == 0)
        {
            await output.WriteLineAsync("No name on the board matches the blocklist.").ConfigureAwait(false);
            return LeaderboardProgram.ExitOk;
        }

        if (!flags.ContainsKey(RemoveFlag))
        {
            await output.WriteLineAsync($"{caught.Count} names on the board match the blocklist; they stay listed until removed (scores blocked {RemoveFlag}).").ConfigureAwait(false);
            return LeaderboardProgram.ExitOk;
        }

        var removed = 0;
        foreach (var entry in caught)
        {
            // A name that is already gone when its turn comes returns false and is not counted, so
            // the total can be lower than the number listed.
            removed += await store.RemoveAsync(entry.Name, cancellationToken).ConfigureAwait(false) ? 1 : 0;
        }

        await output.WriteLineAsync($"Removed {removed} names the blocklist catches.").ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    /// <summary>
    /// Replaces the codes in the codes file and keeps the old ones valid for the overlap. Codes
    /// given in the configuration are refused first, because no file holds them.
    /// </summary>
    public static async Task<int> RotateCodesAsync(ProgramSettings settings, IReadOnlyDictionary<string, string> flags, TextWriter output, TextWriter error)
    {
        if (settings.PrivateCode is not null)
        {
            await error.WriteLineAsync("The codes are given in the configuration, not in a codes file: put new ones there (the old ones then stop working at once).").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        var days = DefaultOverlapDays;
        // Without the flag the parse is skipped and days stays at 30. NumberStyles.None admits
        // digits alone, so "-1" and "+5" are refused while "0" passes.
        if (flags.TryGetValue(OverlapDaysFlag, out var text) && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out days) || days > 3650))
        {
            await error.WriteLineAsync($"{OverlapDaysFlag} needs a whole number of days from 0 to 3650, not '{text}'.").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        LeaderboardCodes rotated;
        try
        {
            // File and permission errors are reported with their own message and an exit code;
            // other exceptions go on to the caller.
            rotated = LeaderboardCodes.Rotate(settings.CodesFile, TimeSpan.FromDays(days), DateTimeOffset.UtcNow);
        }
        catch (Exception exception) when (exception is FileNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"The codes were not rotated: {exception.Message}").ConfigureAwait(false);
            return LeaderboardProgram.ExitStartFailed;
        }

        // Relies on Rotate putting the codes it has just replaced at the front of Previous, since
        // their expiry is what the operator is told.
        var until = rotated.Previous[0].AcceptedUntil.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        await output.WriteLineAsync(
            $"New codes are in {settings.CodesFile} (the write code is only there). Read code: {rotated.PublicCode}. The previous codes are accepted until {until} UTC. " +
            "Restart every instance of the service to take the new codes, then give them to the game (see \"Pointing the game at a leaderboard\").").ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    /// <summary>A date (UTC midnight), a UTC date and time, or a number of days before <paramref name="now"/> ("90d").</summary>
    internal static DateTimeOffset? ParseMoment(string text, DateTimeOffset now)
    {
        // NumberStyles.None keeps out signs, so "-5d" cannot name a future moment. The time of day
        // of now is kept: with now at 2026-04-01 00:00 UTC, "90d" gives 2026-01-01 00:00 UTC. A
        // count above 36500 falls through, fits no format below and returns null.
        if (text.Length > 1 && text[^1] == 'd' && int.TryParse(text[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var days) && days <= 36500)
        {
            return now - TimeSpan.FromDays(days);
        }

        string[] formats = ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK"];
        // Text without an offset is taken as UTC, and one with an offset is converted:
        // 2026-01-31T12:00:00+02:00 becomes 10:00 UTC. Anything that fits no format exactly gives
        // null, which the caller reports.
        return DateTimeOffset.TryParseExact(text, formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var moment)
            ? moment
            : null;
    }

    /// <summary>
    /// Midnight prints as a bare date, so a cutoff typed as 2026-01-31 is echoed the same way,
    /// while one such as 90d usually shows its time too.
    /// </summary>
    private static string Describe(DateTimeOffset moment) =>
        moment.UtcDateTime.ToString(moment.UtcDateTime.TimeOfDay == TimeSpan.Zero ? "yyyy-MM-dd" : "yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>Asks at a terminal; refuses at once when there is none to ask at (a script must say --yes).</summary>
    private static async Task<bool> ConfirmedAsync(int names, TextWriter output, TextWriter error)
    {
        // Reached before the backup starts, so "Nothing was changed" holds here and in the refusal
        // below.
        if (Console.IsInputRedirected)
        {
            await error.WriteLineAsync($"scores reset empties the board of its {names} names (after a backup); add {YesFlag} to go ahead. Nothing was changed.").ConfigureAwait(false);
            return false;
        }

        await output.WriteAsync($"Empty the board of its {names} names for a new season, after a backup? Type yes to go ahead: ").ConfigureAwait(false);
        // The prompt has no line end, so it is flushed to be visible before the read waits.
        await output.FlushAsync().ConfigureAwait(false);
        // Only the whole word counts, in either case and with blanks around it: " YES " agrees,
        // "y" does not. End of input gives null and so counts as a refusal.
        if (string.Equals((await Console.In.ReadLineAsync().ConfigureAwait(false))?.Trim(), "yes", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        await error.WriteLineAsync("Nothing was changed.").ConfigureAwait(false);
        return false;
    }
}
