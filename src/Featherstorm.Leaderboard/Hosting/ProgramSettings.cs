/*
 * Merges JSON files, environment variables and command-line flags into one immutable, checked
 * settings record, and writes the help text. Load parses the flags and the environment into
 * dictionaries keyed by setting, adds them to a configuration builder after the files, and passes
 * the result to FromConfiguration, which applies defaults and limits. The table All ties each
 * setting's key, flag and variable together for parsing, file checks and help. Unusable input
 * surfaces as SettingsException, while requests for help or the version leave Load through
 * exceptions of their own.
 */
using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>Settings of the stand-alone program, after all configuration sources were merged.</summary>
internal sealed record ProgramSettings(
    string Urls,
    string DatabasePath,
    string? PrivateCode,
    string? PublicCode,
    string CodesFile,
    int ListLimit,
    int MaxNameLength,
    int RateLimitPermits,
    TimeSpan RateLimitWindow)
{
    /// <summary>
    /// Matched without regard to case. The Environment column of the table below holds names
    /// without this prefix.
    /// </summary>
    public const string EnvironmentPrefix = "FEATHERSTORM_LB_";
    public const string SettingsFileName = "appsettings.json";
    public const string VersionFlag = "--version";
    public const string DefaultDatabaseFileName = LeaderboardServerOptions.DefaultDatabaseFileName;

    /// <summary>The service's folder inside the platform's per-user data folder.</summary>
    public const string DataFolderName = "featherstorm-leaderboard";

    /// <summary>An Npgsql connection string; when set, the scores live in PostgreSQL and <see cref="DatabasePath"/> is unused.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Proxy addresses and networks, separated by ';' or ','.</summary>
    public string? TrustedProxies { get; init; }

    /// <summary>"text" (one readable line per message) or "json" (one JSON object per line).</summary>
    public string LogFormat { get; init; } = "text";

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Only runs proven by their replay enter the board; the plain add is refused.</summary>
    public bool VerifiedOnly { get; init; }

    /// <summary>Serve the board's public page at <c>/</c>.</summary>
    public bool WebPage { get; init; } = true;

    /// <summary>The longest run the board plays back to verify it; a longer one is refused unplayed.</summary>
    public TimeSpan VerifyMaxRunLength { get; init; } = TimeSpan.FromHours(1);

    // Metrics: GET /metrics, on by default, on the main address or on addresses of its own.
    public bool Metrics { get; init; } = true;

    /// <summary>
    /// Null serves the metrics on the main address. A value together with Metrics set to false is
    /// refused when the settings are built.
    /// </summary>
    public string? MetricsUrls { get; init; }

    /// <summary>The JSON settings files that were read (appsettings.json beside the program, the --config file).</summary>
    public IReadOnlyList<string> SettingsFiles { get; init; } = [];

    // Operators' duties.

    /// <summary>Days without a submission after which a name is removed from the board; 0 (the default) keeps every name.</summary>
    public int RetentionDays { get; init; }

    /// <summary>The name blocklist file (full path), or null for none.</summary>
    public string? NameBlocklist { get; init; }

    /// <summary>One configurable value: its key (in JSON files), its command-line flag and its environment variable.</summary>
    internal sealed record Setting(string Key, string Flag, string Environment, string ValueName, string Help);

    /// <summary>
    /// Drives flag lookup, environment lookup, the check of JSON keys and the help text, whose
    /// order it sets. An entry alone has no effect: FromConfiguration must read the same key, and
    /// the defaults quoted in the help are repeated there as values, so the two have to be changed
    /// together.
    /// </summary>
    internal static readonly Setting[] All =
    [
        new("Urls", "--urls", "URLS", "URL[;URL]", $"listen address(es) (default {LeaderboardServerOptions.DefaultUrls})"),
        new("Database", "--db", "DATABASE", "FILE", $"SQLite database file (default {DefaultDatabaseFileName} in the user's data folder, {DataFolderName}/)"),
        new("Postgres", "--postgres", "POSTGRES", "CONNECTION", "keep the scores in PostgreSQL: an Npgsql connection string (prefer the environment variable: it holds the password)"),
        new("PrivateCode", "--private-code", "PRIVATE_CODE", "CODE", "write code; give both codes or neither"),
        new("PublicCode", "--public-code", "PUBLIC_CODE", "CODE", "read code; give both codes or neither"),
        new("CodesFile", "--codes-file", "CODES_FILE", "FILE", $"codes file used when no codes are given (default {LeaderboardCodes.DefaultFileName} beside the SQLite database, or in the data folder with --postgres)"),
        new("ListLimit", "--list-limit", "LIST_LIMIT", "N", "most lines a list returns (default 100)"),
        new("MaxNameLength", "--max-name-length", "MAX_NAME_LENGTH", "N", "longest name in characters (default 24)"),
        new("RateLimitPermits", "--rate-limit", "RATE_LIMIT_PERMITS", "N", "requests per client per window, 0 = off (default 60)"),
        new("RateLimitWindowSeconds", "--rate-window", "RATE_LIMIT_WINDOW_SECONDS", "SECONDS", "rate-limit window (default 10)"),
        new("VerifiedOnly", "--verified-only", "VERIFIED_ONLY", "true|false", "take only runs proven by their replay; the plain add is refused (default false)"),
        new("VerifyMaxMinutes", "--verify-max-minutes", "VERIFY_MAX_MINUTES", "MINUTES", "longest run verified, in minutes of play; a longer replay is refused unplayed with 413 (default 60)"),
        new("TrustedProxies", "--trusted-proxy", "TRUSTED_PROXIES", "ADDR[;NET]", "reverse proxies whose X-Forwarded-For is believed, e.g. 10.0.0.0/8 (default none)"),
        new("WebPage", "--web-page", "WEB_PAGE", "true|false", "serve the board's public page (top 100, search by name) at / (default true)"),
        new("LogFormat", "--log-format", "LOG_FORMAT", "text|json", "log as readable lines or as one JSON object per line (default text)"),
        new("LogLevel", "--log-level", "LOG_LEVEL", "LEVEL", "trace, debug, information, warning or error (default information; each request is logged at debug)"),
        new("Metrics", "--metrics", "METRICS", "true|false", "serve Prometheus metrics at GET /metrics (default true)"),
        new("MetricsUrls", "--metrics-urls", "METRICS_URLS", "URL[;URL]", "serve /metrics on these addresses only, not on the main one, e.g. http://127.0.0.1:9464 (default: the main address)"),
        new("RetentionDays", "--retention-days", "RETENTION_DAYS", "N", "remove names that sent nothing for N days, checked hourly; 0 keeps every score (default 0)"),
        new("NameBlocklist", "--name-blocklist", "NAME_BLOCKLIST", "FILE", "names refused at add and verify: exact names and globs, one a line, reread on change or SIGHUP (default none)"),
    ];

    /// <summary>
    /// Kept out of All because it says where settings come from and is used up before the
    /// configuration is built. Code that looks up flags or variables appends it explicitly.
    /// </summary>
    internal static readonly Setting ConfigFile =
        new("Config", "--config", "CONFIG", "FILE", $"extra JSON settings file, read after {SettingsFileName} beside the program");

    /// <summary>
    /// Merges, from lowest to highest precedence: appsettings.json in <paramref name="programDirectory"/>,
    /// the file named by --config (or FEATHERSTORM_LB_CONFIG), FEATHERSTORM_LB_* environment variables,
    /// and command-line flags.
    /// </summary>
    /// <exception cref="SettingsException">A flag, variable, file or value is not usable.</exception>
    public static ProgramSettings Load(IReadOnlyList<string> args, IDictionary environment, string programDirectory, ICollection<string> warnings)
    {
        // Parsed first, so a request for help or the version, or an unknown option, ends the load
        // before the environment and the files are read.
        var flags = ParseFlags(args);
        var fromEnvironment = ReadEnvironment(environment, warnings);

        var builder = new ConfigurationBuilder();
        var defaultFile = Path.Combine(programDirectory, SettingsFileName);
        // The files have to be known before the builder exists, so the precedence of flag over
        // variable is applied by hand here.
        var extraFile = flags.GetValueOrDefault(ConfigFile.Key) ?? fromEnvironment.GetValueOrDefault(ConfigFile.Key);
        var files = new List<string>();
        try
        {
            // The file beside the program is optional and skipped when absent. One named
            // explicitly must exist, since a mistyped path would otherwise start the service with
            // defaults.
            if (File.Exists(defaultFile))
            {
                files.Add(defaultFile);
            }

            if (extraFile is not null)
            {
                // A relative path counts from the working folder, not from the program's folder.
                var fullExtra = Path.GetFullPath(extraFile);
                if (!File.Exists(fullExtra))
                {
                    throw new SettingsException($"The settings file '{fullExtra}' does not exist.");
                }

                files.Add(fullExtra);
            }

            // The order in this list is the precedence, because a source added later to the
            // builder overrides an earlier one.
            foreach (var file in files)
            {
                // Receives just the keys of All, so "Config" is not among the known keys of a
                // settings file.
                SettingsFileKeys.RefuseUnknown(file, All.Select(setting => setting.Key));
                // Without reloading, a change to a settings file takes effect at the next start.
                builder.AddJsonFile(file, optional: false, reloadOnChange: false);
            }

            // Added after the files, and the flags after it, which gives the documented
            // precedence. If a file, FEATHERSTORM_LB_URLS and --urls each give an address, the
            // flag's wins. The Config entry is dropped from both since it has done its work.
            builder.AddInMemoryCollection(fromEnvironment.Where(pair => pair.Key != ConfigFile.Key));
            builder.AddInMemoryCollection(flags.Where(pair => pair.Key != ConfigFile.Key));
            // STATE_DIRECTORY comes from systemd without the service's prefix, so it is read from
            // the environment directly instead of through the settings table.
            var settings = FromConfiguration(builder.Build(), StateDirectory(environment));
            return files.Count == 0 ? settings : settings with { SettingsFiles = files };
        }
        catch (InvalidDataException exception)
        {
            // Failures to read a file are turned into SettingsException so that the caller has one
            // type to handle. A SettingsException thrown inside the try derives straight from
            // Exception and passes both handlers unchanged.
            throw new SettingsException($"A settings file could not be read: {exception.Message}");
        }
        catch (FormatException exception)
        {
            throw new SettingsException($"A settings file could not be read: {exception.Message}");
        }
    }

    /// <summary>
    /// The options come from All and ConfigFile, so a new setting appears by itself. The command
    /// sections are written out by hand and need an edit when a command or its flags change.
    /// </summary>
    public static string Usage()
    {
        var lines = new List<string>
        {
            "Featherstorm leaderboard service",
            "",
            "Usage: Featherstorm.Leaderboard [options]",
            "",
            "Options (each also settable as FEATHERSTORM_LB_<NAME> or as a key in appsettings.json):",
        };
        foreach (var setting in All.Append(ConfigFile))
        {
            var flag = $"{setting.Flag} {setting.ValueName}";
            // Pads the flag to 32 columns. A longer one is not cut but pushes its help text to the
            // right.
            lines.Add($"  {flag,-32} {setting.Help}");
            lines.Add($"  {"",-32} env {EnvironmentPrefix}{setting.Environment}, key \"{setting.Key}\"");
        }

        lines.Add($"  {"-h, --help",-32} show this text");
        lines.Add($"  {VersionFlag,-32} show the version");
        lines.Add("");
        lines.Add("Moderation (the same options choose the board; run it while the service runs, on either backend):");
        lines.Add("  scores list [--limit N]          the board with places and the verified mark");
        lines.Add("  scores remove NAME               remove a name and its score");
        lines.Add("  scores rename NAME NEW-NAME      give a name's score and place to a new name");
        lines.Add("  scores export FILE|-             write the board as CSV (rank,name,score,verified)");
        lines.Add("  scores import FILE|-             record each CSV row with its mark, all or nothing; a verified-only");
        lines.Add("    [--allow-unverified]           board refuses an unverified score above 0 unless this is given");
        lines.Add("  scores backup FOLDER             a new backup in FOLDER, named by the time: the codes file and a consistent");
        lines.Add("                                   copy of a SQLite board (safe while it is written); owner-only files");
        lines.Add("");
        lines.Add("Operators' duties (the same options choose the board):");
        lines.Add("  scores prune [--older-than DATE] remove names whose best was set before DATE and/or that sent nothing");
        lines.Add("    [--inactive-since DATE]        since DATE (2026-01-31, 2026-01-31T12:00:00Z or 90d for 90 days ago);");
        lines.Add("    [--dry-run]                    at least one is needed; --dry-run only counts them");
        lines.Add("  scores reset [--yes]             new season: a backup as scores backup makes (with a PostgreSQL board's");
        lines.Add("    [--backup FOLDER]              scores as CSV), then an empty board; asks unless --yes is given");
        lines.Add("  scores erase NAME                forget a player: its score and the runs bound to its name");
        lines.Add("  scores blocked [--remove]        the names on the board the --name-blocklist catches; --remove removes them");
        lines.Add("  scores rotate-codes              new codes in the codes file; the old ones keep working for N days");
        lines.Add($"    [--overlap-days N]             (default {OperatorCommands.DefaultOverlapDays}); restart the service to take them");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Accepts "--db FILE" and "--db=FILE" and stores the value under the setting's key, not its
    /// flag, so it lines up with the JSON keys. A repeated option keeps its last value.
    /// </summary>
    private static Dictionary<string, string?> ParseFlags(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Arguments are handled from left to right, so an unknown option standing before
            // --help is reported instead of the help.
            if (arg is "-h" or "--help" or "-?")
            {
                throw new HelpRequestedException();
            }

            if (arg == VersionFlag)
            {
                throw new VersionRequestedException();
            }

            // Splitting at the first '=' keeps later ones in the value:
            // --postgres=Host=db;Port=5432 yields "Host=db;Port=5432". A leading '=' is not a
            // split, so the whole argument is looked up as a name and refused.
            var equals = arg.IndexOf('=');
            var name = equals > 0 ? arg[..equals] : arg;
            var setting = All.Append(ConfigFile).FirstOrDefault(s => string.Equals(s.Flag, name, StringComparison.Ordinal))
                ?? throw new SettingsException($"Unknown option '{name}'. Use --help to see the options.");

            string value;
            if (equals > 0)
            {
                // May be empty, as in "--db=". The empty text still overrides the files and the
                // environment and is then read as not set, so the default applies.
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advances past the value so that the loop does not take it for an option. Text
                // starting with "--" is not accepted in this form, which catches a forgotten value
                // in "--db --postgres X"; a write code that begins with two dashes therefore needs
                // the '=' form.
                value = args[++i];
            }
            else
            {
                throw new SettingsException($"The option {name} needs a value ({setting.ValueName}).");
            }

            values[setting.Key] = value;
        }

        return values;
    }

    /// <summary>
    /// Picks the prefixed variables and stores them under their setting's key, like ParseFlags. An
    /// unknown one yields a warning instead of an error, unlike an unknown flag.
    /// </summary>
    private static Dictionary<string, string?> ReadEnvironment(IDictionary environment, ICollection<string> warnings)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is not string name || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            // What follows the prefix is compared without underscores or case, so the many
            // spellings of a setting end up at one key.
            var rest = name[EnvironmentPrefix.Length..];
            var setting = All.Append(ConfigFile).FirstOrDefault(s => SameEnvironmentName(s.Environment, rest));
            if (setting is null)
            {
                // Names the variable but not its value, which could be a code or a password.
                warnings.Add($"The environment variable {name} is not a leaderboard setting and is ignored.");
                continue;
            }

            values[setting.Key] = entry.Value as string;
        }

        return values;
    }

    // FEATHERSTORM_LB_PRIVATE_CODE and FEATHERSTORM_LB_PRIVATECODE both name the PrivateCode setting.
    private static bool SameEnvironmentName(string expected, string given) =>
        string.Equals(expected.Replace("_", "", StringComparison.Ordinal), given.Replace("_", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Turns the merged text into typed values. Related settings are checked together here, after
    /// merging, because their parts may come from different sources.
    /// </summary>
    private static ProgramSettings FromConfiguration(IConfiguration configuration, string? stateDirectory)
    {
        // The one way settings are read here: blank text counts as not set and other text is
        // trimmed, so a result that is not null holds at least one character.
        string? Text(string key) => string.IsNullOrWhiteSpace(configuration[key]) ? null : configuration[key]!.Trim();

        // Takes true and false in any case. Other words, such as "yes" or "1", are refused instead
        // of falling back to the default.
        bool Flag(string key, bool fallback = false)
        {
            var text = Text(key);
            if (text is null)
            {
                return fallback;
            }

            return bool.TryParse(text, out var value) ? value : throw new SettingsException($"The setting {key} must be true or false, not '{text}'.");
        }

        int Number(string key, int fallback, int minimum)
        {
            var text = Text(key);
            if (text is null)
            {
                return fallback;
            }

            // Only digits pass: a sign, a separator or a value beyond the int range fails the
            // parse and gives the same message as one below the minimum.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < minimum)
            {
                throw new SettingsException($"The setting {key} must be a whole number of at least {minimum}, not '{text}'.");
            }

            return value;
        }

        var postgres = Text("Postgres");
        // Compares merged values, so a Database key in a JSON file conflicts with --postgres on
        // the command line. An empty --db= clears the file's value and lifts the conflict.
        if (postgres is not null && Text("Database") is not null)
        {
            throw new SettingsException("Give a SQLite database (--db) or a PostgreSQL connection (--postgres), not both.");
        }

        var databaseSetting = Text("Database");
        // The data folder is needed only for what no setting places: the SQLite file, or the codes file
        // of a PostgreSQL board.
        var needsDataFolder = postgres is null ? databaseSetting is null : Text("CodesFile") is null;
        // DataFolder throws when the user has no home, so it is asked only when a path depends on
        // it and systemd gave no folder. With --db set on a SQLite board it is not needed, as the
        // codes file goes beside the database.
        var dataFolder = needsDataFolder ? stateDirectory ?? DataFolder() : null;
        // The "." stands in only for a PostgreSQL board whose codes file is set. The resulting
        // path is then unused, but the property still gets a value.
        var database = Path.GetFullPath(databaseSetting ?? Path.Combine(dataFolder ?? ".", DefaultDatabaseFileName));
        // For PostgreSQL the data folder cannot be null at this point: with no CodesFile setting,
        // needsDataFolder was true. With SQLite at /srv/board/scores.db the codes file goes into
        // /srv/board.
        var codesFile = Path.GetFullPath(Text("CodesFile") ?? Path.Combine(
            postgres is null ? Path.GetDirectoryName(database)! : dataFolder!,
            LeaderboardCodes.DefaultFileName));

        var trustedProxies = Text("TrustedProxies");
        try
        {
            // Parsed for its exception alone, so a bad address stops the start with a settings
            // error. The text itself is kept and split again by TrustedProxyList.
            _ = LeaderboardServerOptions.ParseTrustedProxies(SplitList(trustedProxies));
        }
        catch (ArgumentException exception)
        {
            // ArgumentException appends " (Parameter 'name')" to its message, which means nothing
            // to an operator, so the text is cut there.
            throw new SettingsException(exception.Message.Split(" (Parameter", 2)[0]);
        }

        var logFormat = (Text("LogFormat") ?? "text").ToLowerInvariant();
        if (logFormat is not ("text" or "json"))
        {
            throw new SettingsException($"The setting LogFormat must be text or json, not '{logFormat}'.");
        }

        var logLevelText = Text("LogLevel") ?? "information";
        // Enum.TryParse also takes numbers: "2" would pass as Information and "99" as an undefined
        // level. The digit test and IsDefined refuse these, and None is refused by name. Reading
        // the first character needs no length check because Text does not return an empty string.
        if (!Enum.TryParse<LogLevel>(logLevelText, ignoreCase: true, out var logLevel) || !Enum.IsDefined(logLevel)
            || logLevel == LogLevel.None || char.IsDigit(logLevelText[0]))
        {
            throw new SettingsException($"The setting LogLevel must be trace, debug, information, warning, error or critical, not '{logLevelText}'.");
        }
        var privateCode = Text("PrivateCode");
        var publicCode = Text("PublicCode");
        // True when exactly one code is given. Both null means that the codes come from the codes
        // file.
        if ((privateCode is null) != (publicCode is null))
        {
            throw new SettingsException("Give both the write code and the read code, or neither (then they come from the codes file).");
        }

        // Unlike most messages here, those about malformed codes state the rule without quoting
        // the value, so a code does not end up in a log or on a screen.
        if (privateCode is not null && !LeaderboardCodes.IsValidPrivateCode(privateCode))
        {
            throw new SettingsException($"The configured write code is malformed: it must be {LeaderboardCodes.PrivateCodeLength} characters, each an ASCII letter, digit or '-'.");
        }

        if (publicCode is not null && !LeaderboardCodes.IsValidPublicCode(publicCode))
        {
            throw new SettingsException($"The configured read code is malformed: it must be {LeaderboardCodes.PublicCodeLength} lower-case hexadecimal digits.");
        }

        var urls = Text("Urls") ?? LeaderboardServerOptions.DefaultUrls;
        if (urls.Contains("https:", StringComparison.OrdinalIgnoreCase))
        {
            throw new SettingsException(
                $"The service speaks plain HTTP and takes no certificate: listen on an address such as {LeaderboardServerOptions.DefaultUrls} " +
                "and put a TLS proxy in front that holds the certificate (nginx or Caddy, see \"TLS\" in the README).");
        }

        // The numeric and true/false settings are checked while the record is being built, so an
        // error in one of them still prevents any settings from being returned.
        return new ProgramSettings(
            Urls: urls,
            DatabasePath: database,
            PrivateCode: privateCode,
            PublicCode: publicCode,
            CodesFile: codesFile,
            ListLimit: Number("ListLimit", 100, 1),
            MaxNameLength: Number("MaxNameLength", 24, 1),
            RateLimitPermits: Number("RateLimitPermits", 60, 0),
            RateLimitWindow: TimeSpan.FromSeconds(Number("RateLimitWindowSeconds", 10, 1)))
        {
            PostgresConnectionString = postgres,
            TrustedProxies = trustedProxies,
            LogFormat = logFormat,
            LogLevel = logLevel,
            VerifiedOnly = Flag("VerifiedOnly"),
            WebPage = Flag("WebPage", fallback: true),
            VerifyMaxRunLength = TimeSpan.FromMinutes(Number("VerifyMaxMinutes", 60, 1)),
            Metrics = Flag("Metrics", fallback: true),
            MetricsUrls = MetricsUrlsOf(Text("MetricsUrls"), Flag("Metrics", fallback: true)),
            RetentionDays = RetentionDaysSetting(Number("RetentionDays", 0, 0)),
            NameBlocklist = Text("NameBlocklist") is { } blocklist ? Path.GetFullPath(blocklist) : null,
        };
    }

    /// <summary>
    /// Addresses for metrics that are switched off contradict each other, so the start is refused.
    /// Without addresses, either value of metrics is fine and null is passed on.
    /// </summary>
    private static string? MetricsUrlsOf(string? urls, bool metrics) =>
        urls is not null && !metrics
            ? throw new SettingsException("MetricsUrls is set but Metrics is false: give one or the other.")
            : urls;

    // A century: beyond it a period is a typo, and beyond about 10 million days it is no time span at all.
    private static int RetentionDaysSetting(int days) =>
        days <= 36500 ? days : throw new SettingsException($"The setting RetentionDays must be at most 36500 (a century), not {days}.");

    /// <summary>The trusted proxies as a list.</summary>
    public IReadOnlyList<string> TrustedProxyList => SplitList(TrustedProxies);

    private static string[] SplitList(string? text) =>
        text?.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    /// <summary>
    /// The folder systemd gives a unit with <c>StateDirectory=</c> (the first, when it names several): under the unit the
    /// database and the codes file belong there, since its user has no home folder.
    /// </summary>
    private static string? StateDirectory(IDictionary environment) =>
        (environment["STATE_DIRECTORY"] as string)?.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } first
        && Path.IsPathRooted(first)
            ? first
            : null;

    /// <summary>
    /// The service's own folder in the platform's per-user data folder (XDG_DATA_HOME or ~/.local/share on
    /// Linux, Application Support on macOS, LocalAppData on Windows), so that a start from any working
    /// folder never leaves the database or the codes file (which holds the write code) in it.
    /// </summary>
    private static string DataFolder()
    {
        // DoNotVerify returns the path even when the folder does not exist yet; the default option
        // would give an empty string, as on a new account.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // An empty or relative root would place the files under the working folder, so it is
        // refused with the flags that avoid the need for it.
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            throw new SettingsException("There is no per-user data folder (is HOME set?). Say where the scores go with --db FILE, or with --postgres where the codes file goes with --codes-file FILE.");
        }

        // Only composes the path; the folder is not created here.
        return Path.Combine(root, DataFolderName);
    }

    /// <summary>Describes the settings without revealing the write code.</summary>
    public override string ToString() =>
        $"ProgramSettings {{ Urls = {Urls}, DatabasePath = {DatabasePath}, Postgres = {(PostgresConnectionString is null ? "(none)" : "(hidden)")}, " +
        $"CodesFile = {CodesFile}, PublicCode = {PublicCode}, PrivateCode = (hidden) }}";
}

/// <summary>The settings cannot be used; the message says why and never holds a code.</summary>
internal sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// Not a failure: ParseFlags throws it to leave Load at once, so that the caller can show the usage
/// text instead of starting.
/// </summary>
internal sealed class HelpRequestedException() : Exception("Help was requested.");

/// <summary>
/// Leaves Load in the same way for --version. Having its own type, apart from SettingsException,
/// lets the caller tell the request from an error.
/// </summary>
internal sealed class VersionRequestedException() : Exception("The version was requested.");
