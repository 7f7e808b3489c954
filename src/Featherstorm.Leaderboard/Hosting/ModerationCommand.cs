/*
 * Carries out one "scores" command against the board and returns an exit code. SettingsFlags runs
 * first, while the program loads its settings, and separates the command's own flags from those of
 * the settings; RunAsync then checks the verb, its argument count and its flags, opens the store
 * and passes it to the method for that verb. The store is opened and disposed in RunAsync, so the
 * verb methods just use it. Results go to output, and refusals and notes to error, which keeps an
 * export to standard output free of other text.
 */
using System.Globalization;
using System.Text;
using Featherstorm.Leaderboard.Protocol;
using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>
/// <c>Featherstorm.Leaderboard scores list|remove|rename|export|import|backup …</c> (and the operators' commands of
/// <see cref="OperatorCommands"/>): moderation of the board the
/// settings point at (SQLite file or PostgreSQL), safe while the service is running.
/// </summary>
internal static class ModerationCommand
{
    /// <summary>
    /// LeaderboardProgram compares its first argument with this word to choose between moderation
    /// and starting the server.
    /// </summary>
    public const string Name = "scores";

    private const string LimitFlag = "--limit";

    /// <summary>Lets <c>import</c> enter unverified scores into a verified-only board.</summary>
    private const string AllowUnverifiedFlag = "--allow-unverified";

    /// <summary>The moderation's own flags: whether each takes a value, and the verb it belongs to.</summary>
    private static readonly Dictionary<string, (bool Valued, string Verb)> OwnFlags = new(StringComparer.Ordinal)
    {
        [LimitFlag] = (true, "list"),
        [AllowUnverifiedFlag] = (false, "import"),
        [OperatorCommands.OlderThanFlag] = (true, OperatorCommands.Prune),
        [OperatorCommands.InactiveSinceFlag] = (true, OperatorCommands.Prune),
        [OperatorCommands.DryRunFlag] = (false, OperatorCommands.Prune),
        [OperatorCommands.YesFlag] = (false, OperatorCommands.Reset),
        [OperatorCommands.BackupFlag] = (true, OperatorCommands.Reset),
        [OperatorCommands.RemoveFlag] = (false, OperatorCommands.Blocked),
        [OperatorCommands.OverlapDaysFlag] = (true, OperatorCommands.RotateCodes),
    };

    /// <summary>Takes the moderation's own flags out of the flags, leaving those of the settings.</summary>
    public static IReadOnlyList<string> SettingsFlags(IReadOnlyList<string> flags, bool moderation, out Dictionary<string, string> own)
    {
        // Assigned before the early return because an out parameter must be set on each path; a
        // server start gets an empty dictionary.
        own = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!moderation)
        {
            return flags;
        }

        var rest = new List<string>();
        // For "--db b.sqlite --limit 5" the first two items go to rest and own receives --limit
        // with "5"; "--limit=5" gives the same entry. A flag given twice keeps its last value.
        for (var i = 0; i < flags.Count; i++)
        {
            // The first equals sign splits name from value, so a value may contain further ones.
            // An item that starts with the sign has no name before it and is looked up whole.
            var equals = flags[i].IndexOf('=');
            var name = equals > 0 ? flags[i][..equals] : flags[i];
            if (!OwnFlags.TryGetValue(name, out var flag))
            {
                rest.Add(flags[i]);
            }
            else if (!flag.Valued)
            {
                // For a flag that takes no value its presence is what counts; import, for one,
                // tests for the key and does not read the text.
                own[name] = "yes";
            }
            else if (equals > 0)
            {
                own[name] = flags[i][(equals + 1)..];
            }
            else if (i + 1 < flags.Count)
            {
                // Advancing i consumes the value too, so the next round does not mistake it for a
                // flag or hand it to the settings.
                own[name] = flags[++i];
            }
            else
            {
                // A flag that needs a value but ends the line is left among the settings' flags,
                // so that own holds no entry without a value.
                rest.Add(flags[i]);
            }
        }

        return rest;
    }

    public static async Task<int> RunAsync(
        IReadOnlyList<string> arguments,
        IReadOnlyDictionary<string, string> flags,
        ProgramSettings settings,
        TextWriter output,
        TextWriter error,
        CancellationToken cancellationToken)
    {
        var verb = arguments.Count > 0 ? arguments[0] : "";
        // The numbers count the verb itself: "rename" needs 3, for the verb, the old name and the
        // new one. An unknown or missing verb gives -1, which ends in the usage text.
        var expected = verb switch
        {
            "list" or OperatorCommands.Prune or OperatorCommands.Reset or OperatorCommands.Blocked or OperatorCommands.RotateCodes => 1,
            "remove" or "export" or "import" or "backup" or OperatorCommands.Erase => 2,
            "rename" => 3,
            _ => -1,
        };
        // A flag of another verb is refused and not ignored: "scores export board.csv --limit 5"
        // prints the usage, since --limit belongs to list. The lookup by key relies on flags
        // coming from SettingsFlags, which records names found in OwnFlags and no others.
        if (expected < 0 || arguments.Count != expected || flags.Keys.Any(flag => OwnFlags[flag].Verb != verb))
        {
            await error.WriteLineAsync(
                "Usage: scores list [--limit N] | scores remove NAME | scores rename NAME NEW-NAME | scores export FILE|- | scores import FILE|- [--allow-unverified] | scores backup FOLDER | " +
                "scores prune [--older-than DATE] [--inactive-since DATE] [--dry-run] | scores reset [--yes] [--backup FOLDER] | scores erase NAME | scores blocked [--remove] | " +
                "scores rotate-codes [--overlap-days N]  (plus --db FILE or --postgres CONNECTION; see --help)").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        if (verb == OperatorCommands.RotateCodes)
        {
            // Works on the codes file only: the board is not opened.
            return await OperatorCommands.RotateCodesAsync(settings, flags, output, error).ConfigureAwait(false);
        }

        // A SQLite board must already exist, so a mistyped path is reported here before an attempt
        // to open it. PostgreSQL has no file to look for, and its failures show up when the store
        // is opened.
        if (settings.PostgresConnectionString is null && !File.Exists(settings.DatabasePath))
        {
            await error.WriteLineAsync($"There is no board at {settings.DatabasePath}; say which with --db FILE or --postgres CONNECTION.").ConfigureAwait(false);
            return LeaderboardProgram.ExitStartFailed;
        }

        IScoreStore store;
        try
        {
            store = await LeaderboardServerOptions.OpenStoreAsync(settings.DatabasePath, settings.PostgresConnectionString, cancellationToken)
                .ConfigureAwait(false);
        }
        catch (StorageException exception)
        {
            await error.WriteLineAsync(exception.Message).ConfigureAwait(false);
            return LeaderboardProgram.ExitStartFailed;
        }

        // The command is awaited inside this block, so the store stays open until it has finished
        // and is disposed whatever its result.
        await using (store.ConfigureAwait(false))
        {
            try
            {
                // The last arm stands for import, the one verb left after the check above. A new
                // verb added to that check needs its own arm here, or it would run as an import.
                return verb switch
                {
                    "list" => await ListAsync(store, flags, output, error, cancellationToken).ConfigureAwait(false),
                    "remove" => await RemoveAsync(store, arguments[1], output, error, cancellationToken).ConfigureAwait(false),
                    "rename" => await RenameAsync(store, arguments[1], arguments[2], settings.MaxNameLength, output, error, cancellationToken).ConfigureAwait(false),
                    "export" => await ExportAsync(store, arguments[1], output, cancellationToken).ConfigureAwait(false),
                    "backup" => await BackupAsync(store, arguments[1], settings, output, error, cancellationToken).ConfigureAwait(false),
                    OperatorCommands.Prune => await OperatorCommands.PruneAsync(store, flags, output, error, cancellationToken).ConfigureAwait(false),
                    OperatorCommands.Reset => await OperatorCommands.ResetAsync(store, settings, flags, output, error, cancellationToken).ConfigureAwait(false),
                    OperatorCommands.Erase => await OperatorCommands.EraseAsync(store, arguments[1], output, error, cancellationToken).ConfigureAwait(false),
                    OperatorCommands.Blocked => await OperatorCommands.BlockedAsync(store, settings, flags, output, error, cancellationToken).ConfigureAwait(false),
                    _ => await ImportAsync(store, arguments[1], settings, flags.ContainsKey(AllowUnverifiedFlag), output, error, cancellationToken).ConfigureAwait(false),
                };
            }
            catch (Exception exception) when (exception is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // Expected database and file failures end as one line naming the verb and exit
                // code 1, for instance an import file that does not exist. Other exception types
                // pass on to the caller.
                await error.WriteLineAsync($"The {verb} failed: {exception.Message}").ConfigureAwait(false);
                return LeaderboardProgram.ExitStartFailed;
            }
        }
    }

    private static async Task<int> ListAsync(IScoreStore store, IReadOnlyDictionary<string, string> flags, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        // Without the flag the parse is skipped and this value stays, which amounts to no limit.
        // NumberStyles.None takes digits alone, so "-1", "+5" and "1,000" are refused, and "0"
        // fails the test for less than 1.
        var limit = int.MaxValue;
        if (flags.TryGetValue(LimitFlag, out var text) && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1))
        {
            await error.WriteLineAsync($"--limit needs a whole number of at least 1, not '{text}'.").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        var place = 0;
        await foreach (var entry in store.AllAsync(cancellationToken).ConfigureAwait(false))
        {
            // The count rises before the test: with a limit of 3 the fourth entry is fetched but
            // not printed. Afterwards place matters just for being zero or not, so the extra step
            // does no harm.
            if (++place > limit)
            {
                break;
            }

            // Eleven places hold the longest 32-bit number, -2147483648. The name comes last, so
            // its varying length shifts no other column.
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{place,6}  {entry.Score,11}  {(entry.Verified ? "verified" : ""),-8}  {entry.Name}")).ConfigureAwait(false);
        }

        if (place == 0)
        {
            await output.WriteLineAsync("The board is empty.").ConfigureAwait(false);
        }

        return LeaderboardProgram.ExitOk;
    }

    private static async Task<int> RemoveAsync(IScoreStore store, string name, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        // Only brought to NFC, not checked: a name stored under older rules must still be removable.
        var stored = name.Normalize(NormalizationForm.FormC);
        // A false result means that no such name was stored; it ends with exit code 1, so a script
        // can notice a misspelt name.
        if (!await store.RemoveAsync(stored, cancellationToken).ConfigureAwait(false))
        {
            await error.WriteLineAsync($"\"{stored}\" is not on the board.").ConfigureAwait(false);
            return LeaderboardProgram.ExitStartFailed;
        }

        await output.WriteLineAsync($"Removed \"{stored}\".").ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    private static async Task<int> RenameAsync(IScoreStore store, string name, string newName, int maxNameLength, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        var stored = name.Normalize(NormalizationForm.FormC);
        // The old name is merely normalised, as in RemoveAsync, while the new one must pass the
        // current rules. Validate returns the problem as text, or null when the name is accepted,
        // and normalized is the form that gets stored.
        if (PlayerNames.Validate(newName, maxNameLength, out var normalized) is { } problem)
        {
            await error.WriteLineAsync($"The new name is refused: {problem}.").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        // A taken name is an outcome of its own and is reported, leaving the choice of which entry
        // goes to the operator. The default arm treats what remains as the old name not being
        // found.
        switch (await store.RenameAsync(stored, normalized, cancellationToken).ConfigureAwait(false))
        {
            case RenameOutcome.Renamed:
                await output.WriteLineAsync($"Renamed \"{stored}\" to \"{normalized}\".").ConfigureAwait(false);
                return LeaderboardProgram.ExitOk;
            case RenameOutcome.NameTaken:
                await error.WriteLineAsync($"\"{normalized}\" is already on the board; remove it first if it should go.").ConfigureAwait(false);
                return LeaderboardProgram.ExitStartFailed;
            default:
                await error.WriteLineAsync($"\"{stored}\" is not on the board.").ConfigureAwait(false);
                return LeaderboardProgram.ExitStartFailed;
        }
    }

    /// <summary>
    /// Returns no code other than ExitOk; a failure while reading or writing leaves as an
    /// exception, so a caller has to handle those, as RunAsync does.
    /// </summary>
    internal static async Task<int> ExportAsync(IScoreStore store, string path, TextWriter output, CancellationToken cancellationToken)
    {
        var toOutput = path == "-";
        var fullPath = toOutput ? "" : Path.GetFullPath(path);
        // Beside the target and so in the same folder, which lets the final move be a rename and
        // not a copy between volumes. A leftover of an earlier run is overwritten. With "-" this
        // path is not used.
        var temporary = fullPath + ".tmp";
        var writer = toOutput ? output : new StreamWriter(temporary, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var rows = 0;
        try
        {
            await writer.WriteLineAsync(BoardCsv.Header).ConfigureAwait(false);
            await foreach (var entry in store.AllAsync(cancellationToken).ConfigureAwait(false))
            {
                // One counter serves as the rank of the row, starting at 1, and as the total in
                // the closing message; the ranks are right because the rows come in the store's
                // board order.
                await writer.WriteLineAsync(BoardCsv.Row(++rows, entry)).ConfigureAwait(false);
            }

            await writer.FlushAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            // The caller's output is not this method's to close. The file's writer must be closed
            // before the move below, since Windows does not rename a file that is open this way.
            if (!toOutput)
            {
                await writer.DisposeAsync().ConfigureAwait(false);
            }
        }

        // Reached after a complete write alone: an exception above skips the move, and an earlier
        // export at the target stays as it was. For "-" there is no closing message, because it
        // would become part of the CSV.
        if (!toOutput)
        {
            // Written beside and moved into place: an interrupted export never leaves half a file.
            File.Move(temporary, fullPath, overwrite: true);
            await output.WriteLineAsync($"Exported {rows} names to {fullPath}.").ConfigureAwait(false);
        }

        return LeaderboardProgram.ExitOk;
    }

    private static async Task<int> BackupAsync(
        IScoreStore store, string folder, ProgramSettings settings, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        var target = Path.GetFullPath(folder);
        // The argument names a parent folder. The ending is checked too, because a path such as
        // "old.sqlite" that does not exist yet would pass the first test and become a folder by
        // that name.
        if (File.Exists(target) || target.EndsWith(".sqlite", StringComparison.OrdinalIgnoreCase))
        {
            await error.WriteLineAsync($"scores backup takes a folder to put each backup in (a new one inside it, named by the time), not a file: {target}").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        var backup = await BoardBackup.WriteAsync(store, target, settings, DateTimeOffset.UtcNow, cancellationToken).ConfigureAwait(false);
        foreach (var note in backup.Notes)
        {
            // Notes go to error so that output carries the result line alone.
            await error.WriteLineAsync(note).ConfigureAwait(false);
        }

        await output.WriteLineAsync($"Backed up {backup.Contents} to {backup.Folder}.").ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }

    /// <summary>
    /// Works in two passes: the rows are all read and checked first, and the store is called once
    /// at the end. A bad row anywhere therefore leaves the board unchanged, as the messages
    /// promise.
    /// </summary>
    private static async Task<int> ImportAsync(
        IScoreStore store, string path, ProgramSettings settings, bool allowUnverified, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        List<(int Line, string Name, string Score, bool Verified)> rows;
        try
        {
            // Standard input is opened as a raw stream to decode it as UTF-8, whatever encoding
            // the console is set to.
            using var reader = path == "-" ? new StreamReader(Console.OpenStandardInput(), Encoding.UTF8) : new StreamReader(Path.GetFullPath(path), Encoding.UTF8);
            rows = BoardCsv.Read(reader);
        }
        catch (FormatException exception)
        {
            // A malformed file is bad input and gives exit code 2; one that cannot be opened
            // throws an IOException or UnauthorizedAccessException, which RunAsync turns into exit
            // code 1.
            await error.WriteLineAsync($"Nothing was imported: {exception.Message}").ConfigureAwait(false);
            return LeaderboardProgram.ExitBadSettings;
        }

        // A verified-only board holds proven scores and the registrations' zeros; an unproven score enters only when
        // the operator says so.
        var refuseUnverified = settings.VerifiedOnly && !allowUnverified;
        var entries = new List<ScoreEntry>(rows.Count);
        foreach (var (line, name, scoreText, verified) in rows)
        {
            // Needs a value here because the parse below is skipped when the name already has a
            // problem.
            var score = 0;
            // The first problem found wins, in the order name, number, sign, proof. On a
            // verified-only board an unverified "250" is refused while an unverified "0" passes,
            // as a registration. "2147483648" fails as a number, being one more than an int holds.
            // A file without a verified column counts as unverified throughout.
            var problem = PlayerNames.Validate(name, settings.MaxNameLength, out var normalized)
                ?? (!Scores.TryParse(scoreText, out score) ? "the score is not a whole number in the 32-bit range"
                    : score < 0 ? "the score is negative"
                    : refuseUnverified && !verified && score > 0 ? $"the score {Scores.Format(score)} is not verified and this board takes verified scores only (add {AllowUnverifiedFlag} to enter it anyway)"
                    : null);
            if (problem is not null)
            {
                // The number is the line in the file, counted by BoardCsv with the header as 1 and
                // blank lines included, so it matches what an editor shows.
                await error.WriteLineAsync($"Nothing was imported: line {line}: {problem}.").ConfigureAwait(false);
                return LeaderboardProgram.ExitBadSettings;
            }

            // The normalised name is stored, not the file's spelling. Rows that repeat a name are
            // not merged here; each goes to the store.
            entries.Add(new ScoreEntry(normalized, score, verified));
        }

        // The two figures in the message can differ: entries.Count is the number of rows accepted
        // from the file, while changed is what the store reports back.
        var changed = await store.ImportAsync(entries, cancellationToken).ConfigureAwait(false);
        await output.WriteLineAsync($"Imported {entries.Count} rows; {changed} became their name's best.").ConfigureAwait(false);
        return LeaderboardProgram.ExitOk;
    }
}
