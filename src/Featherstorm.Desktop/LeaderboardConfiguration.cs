using System.Text.Json;
using Featherstorm.Game.Online;
using Featherstorm.Leaderboard;

namespace Featherstorm.Desktop;

/// <summary>The three leaderboard values as one place of configuration gives them; any may be missing.</summary>
public sealed record LeaderboardValues(string? Url, string? WriteCode, string? ReadCode)
{
    public static readonly LeaderboardValues None = new(null, null, null);

    /// <summary>Describes the values without the write code.</summary>
    public override string ToString() => $"LeaderboardValues {{ Url = {Url}, ReadCode = {ReadCode}, WriteCode = {(WriteCode == null ? "(none)" : "(hidden)")} }}";
}

/// <summary>The leaderboard settings are given but not usable; the message names the fault, never the write code.</summary>
public sealed class LeaderboardConfigurationException(string message) : Exception(message);

/// <summary>
/// Finds out which leaderboard the game talks to. Each of the three values is taken from the first place
/// that gives it: the command-line flags, then the environment variables, then <see cref="FileName"/>
/// beside the program. When no place gives any value the game runs its own leaderboard (see
/// <see cref="LeaderboardSetup"/>); a remote one needs all three.
/// </summary>
public static class LeaderboardConfiguration
{
    public const string FileName = "leaderboard.json";
    public const string UrlVariable = "FEATHERSTORM_LEADERBOARD_URL";
    public const string WriteCodeVariable = "FEATHERSTORM_LEADERBOARD_WRITE_CODE";
    public const string ReadCodeVariable = "FEATHERSTORM_LEADERBOARD_READ_CODE";

    /// <summary>The remote leaderboard configured, or null when none is (the game then runs its own).</summary>
    /// <exception cref="LeaderboardConfigurationException">Only some values are given, or one is malformed.</exception>
    public static LeaderboardSettings? Resolve(LeaderboardValues flags, Func<string, string?> environment, string programFolder)
    {
        var fromEnvironment = new LeaderboardValues(environment(UrlVariable), environment(WriteCodeVariable), environment(ReadCodeVariable));
        var fromFile = ReadFile(Path.Combine(programFolder, FileName));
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

    /// <summary>The values of a leaderboard.json file; none when the file does not exist.</summary>
    public static LeaderboardValues ReadFile(string path)
    {
        if (!File.Exists(path)) return LeaderboardValues.None;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new LeaderboardConfigurationException($"{path} must hold one JSON object with \"url\", \"writeCode\" and \"readCode\".");
            return new LeaderboardValues(Text(document, "url", path), Text(document, "writeCode", path), Text(document, "readCode", path));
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

    private static string? Text(JsonDocument document, string name, string path)
    {
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (!string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (property.Value.ValueKind == JsonValueKind.Null) return null;
            if (property.Value.ValueKind != JsonValueKind.String)
                throw new LeaderboardConfigurationException($"\"{name}\" in {path} must be a text.");
            return Blank(property.Value.GetString());
        }
        return null;
    }

    private static string? First(params string?[] candidates)
    {
        foreach (var candidate in candidates)
            if (Blank(candidate) is { } value) return value;
        return null;
    }

    private static string? Blank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    /// <summary>An absolute http(s) address; the game joins the codes straight onto it, so it gets its final slash here.</summary>
    private static string BaseAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new LeaderboardConfigurationException($"The leaderboard URL '{url}' is not an http:// address such as http://scores.example.org:5057/lb/.");
        return url.EndsWith('/') ? url : url + "/";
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
