using System.Text.Json;
using Featherstorm.Game.Online;
using Featherstorm.Leaderboard;

namespace Featherstorm.Desktop;

/// <summary>The three leaderboard values as one place of configuration gives them; any may be missing.</summary>
public sealed record LeaderboardValues(string? Url, string? WriteCode, string? ReadCode)
{
    public static readonly LeaderboardValues None = new(null, null, null);

    /// <summary>Describes the values without the write code (nor a code or password pasted into the address).</summary>
    public override string ToString() => $"LeaderboardValues {{ Url = {(Url == null ? null : SecretText.Url(Url))}, ReadCode = {ReadCode}, WriteCode = {(WriteCode == null ? "(none)" : "(hidden)")} }}";
}

/// <summary>The leaderboard settings are given but not usable; the message names the fault, never the write code.</summary>
public sealed class LeaderboardConfigurationException(string message) : Exception(message);

/// <summary>
/// Finds out which leaderboard the game talks to. Each of the three values is taken from the first place
/// that gives it: the command-line flags, then the environment variables, then a <see cref="FileName"/>
/// file: the first one found in the working folder, the data folder, or beside the program, in that order.
/// When no place gives any value the game runs its own leaderboard (see <see cref="LeaderboardSetup"/>);
/// a remote one needs all three.
/// </summary>
public static class LeaderboardConfiguration
{
    public const string FileName = "leaderboard.json";
    public const string UrlVariable = "FEATHERSTORM_LEADERBOARD_URL";
    public const string WriteCodeVariable = "FEATHERSTORM_LEADERBOARD_WRITE_CODE";
    public const string ReadCodeVariable = "FEATHERSTORM_LEADERBOARD_READ_CODE";

    /// <summary>The path every base address ends in: the service answers under it.</summary>
    public const string BoardPath = "/lb/";

    /// <summary>The keys a file may hold; the service's own codes file names the codes privateCode and publicCode.</summary>
    private static readonly string[] UrlKeys = ["url"];
    private static readonly string[] WriteCodeKeys = ["writeCode", "privateCode"];
    private static readonly string[] ReadCodeKeys = ["readCode", "publicCode"];

    /// <summary>The remote leaderboard configured, or null when none is (the game then runs its own).</summary>
    /// <param name="flags">The values given on the command line.</param>
    /// <param name="environment">Reads the environment variables.</param>
    /// <param name="searchFolders">Where to look for <see cref="FileName"/>, first match wins.</param>
    /// <exception cref="LeaderboardConfigurationException">Only some values are given, or one is malformed.</exception>
    public static LeaderboardSettings? Resolve(LeaderboardValues flags, Func<string, string?> environment, params IReadOnlyList<string> searchFolders)
    {
        var fromEnvironment = new LeaderboardValues(environment(UrlVariable), environment(WriteCodeVariable), environment(ReadCodeVariable));
        var file = FindFile(searchFolders);
        var fromFile = file == null ? LeaderboardValues.None : ReadFile(file);
        var url = First(flags.Url, fromEnvironment.Url, fromFile.Url);
        var writeCode = First(flags.WriteCode, fromEnvironment.WriteCode, fromFile.WriteCode);
        var readCode = First(flags.ReadCode, fromEnvironment.ReadCode, fromFile.ReadCode);
        if (url == null && writeCode == null && readCode == null) return null;

        var missing = new List<string>();
        if (url == null) missing.Add($"the URL (--leaderboard-url, {UrlVariable} or \"url\" in {FileName})");
        if (writeCode == null) missing.Add($"the write code (--leaderboard-write-code, {WriteCodeVariable} or \"writeCode\" in {FileName})");
        if (readCode == null) missing.Add($"the read code (--leaderboard-read-code, {ReadCodeVariable} or \"readCode\" in {FileName})");
        if (missing.Count > 0)
            throw new LeaderboardConfigurationException("A remote leaderboard needs its URL and both codes; missing: " + string.Join("; ", missing) + ".");

        return new LeaderboardSettings(BaseAddress(url!), CheckedWriteCode(writeCode!), CheckedReadCode(readCode!));
    }

    /// <summary>The folders searched for <see cref="FileName"/> in this process, in order: working folder, data folder, beside the program.</summary>
    public static IReadOnlyList<string> SearchFolders(string dataFolder) =>
        [Environment.CurrentDirectory, dataFolder, AppContext.BaseDirectory];

    /// <summary>The first <see cref="FileName"/> in the folders, or null when none has one.</summary>
    public static string? FindFile(IEnumerable<string> folders)
    {
        foreach (var folder in folders.Select(f => Path.GetFullPath(f)).Distinct(StringComparer.Ordinal))
        {
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The values of a leaderboard.json file; none when the file does not exist.</summary>
    public static LeaderboardValues ReadFile(string path)
    {
        if (!File.Exists(path)) return LeaderboardValues.None;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new LeaderboardConfigurationException($"{path} must hold one JSON object with \"url\", \"writeCode\" and \"readCode\".");
            foreach (var property in document.RootElement.EnumerateObject())
                if (!UrlKeys.Concat(WriteCodeKeys).Concat(ReadCodeKeys).Contains(property.Name, StringComparer.OrdinalIgnoreCase))
                    throw new LeaderboardConfigurationException(
                        $"{path} holds the unknown key \"{SecretText.Url(property.Name)}\"; the keys are \"url\", \"writeCode\" (or \"privateCode\") and \"readCode\" (or \"publicCode\").");
            return new LeaderboardValues(Text(document, UrlKeys, path), Text(document, WriteCodeKeys, path), Text(document, ReadCodeKeys, path));
        }
        catch (JsonException ex)
        {
            // The parser's own message can quote the text around the fault, which may be the write code.
            throw new LeaderboardConfigurationException($"{path} is not valid JSON (line {(ex.LineNumber ?? 0) + 1}).");
        }
        catch (IOException ex)
        {
            throw new LeaderboardConfigurationException($"{path} cannot be read: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new LeaderboardConfigurationException($"{path} cannot be read: {ex.Message}");
        }
    }

    /// <summary>The value under one of the names (any case); two of them at once is a mistake.</summary>
    private static string? Text(JsonDocument document, string[] names, string path)
    {
        string? found = null;
        string? foundName = null;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (!names.Contains(property.Name, StringComparer.OrdinalIgnoreCase)) continue;
            if (foundName != null)
                throw new LeaderboardConfigurationException($"{path} gives \"{foundName}\" and \"{property.Name}\"; keep one of them.");
            foundName = property.Name;
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            if (property.Value.ValueKind != JsonValueKind.String)
                throw new LeaderboardConfigurationException($"\"{property.Name}\" in {path} must be a text.");
            found = Blank(property.Value.GetString());
        }
        return found;
    }

    private static string? First(params string?[] candidates)
    {
        foreach (var candidate in candidates)
            if (Blank(candidate) is { } value) return value;
        return null;
    }

    private static string? Blank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    /// <summary>
    /// An absolute http(s) address of the board, ending in <see cref="BoardPath"/>; the game joins the codes
    /// straight onto it, so it gets its final slash here. Any other path would fail only later, as a 404 on
    /// every request.
    /// </summary>
    private static string BaseAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new LeaderboardConfigurationException(
                $"The leaderboard URL '{SecretText.Url(url)}' is not an https:// (or http://) address such as https://scores.example.org/lb/.");
        var withSlash = url.EndsWith('/') ? url : url + "/";
        if (!uri.AbsolutePath.EndsWith(BoardPath, StringComparison.Ordinal) && !uri.AbsolutePath.EndsWith(BoardPath.TrimEnd('/'), StringComparison.Ordinal))
            throw new LeaderboardConfigurationException(
                $"The leaderboard URL '{SecretText.Url(url)}' does not end in the board's path {BoardPath}: give the base address, such as https://scores.example.org/lb/.");
        return withSlash;
    }

    private static string CheckedWriteCode(string code) => LeaderboardCodes.IsValidPrivateCode(code)
        ? code
        : throw new LeaderboardConfigurationException(
            $"The leaderboard write code must be {LeaderboardCodes.PrivateCodeLength} characters, each an ASCII letter, digit or '-'.");

    private static string CheckedReadCode(string code) => LeaderboardCodes.IsValidPublicCode(code)
        ? code
        : throw new LeaderboardConfigurationException(
            $"The leaderboard read code must be {LeaderboardCodes.PublicCodeLength} lower-case hexadecimal digits.");
}
