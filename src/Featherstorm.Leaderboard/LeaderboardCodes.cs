using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Featherstorm.Leaderboard;

/// <summary>
/// The pair of secrets a leaderboard is addressed by: the write code (needed to add scores,
/// keep it secret) and the read code (needed to list scores, safe to share).
/// </summary>
public sealed class LeaderboardCodes
{
    /// <summary>Length of a write code.</summary>
    public const int PrivateCodeLength = 44;

    /// <summary>Length of a read code.</summary>
    public const int PublicCodeLength = 24;

    /// <summary>File name used by <see cref="LoadOrCreate(string)"/> inside a folder.</summary>
    public const string DefaultFileName = "leaderboard-codes.json";

    private const string PrivateAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-";

    /// <summary>Creates a code pair after checking both codes have the right form.</summary>
    /// <exception cref="ArgumentException">A code is malformed (the message never repeats the code).</exception>
    public LeaderboardCodes(string privateCode, string publicCode)
    {
        if (!IsValidPrivateCode(privateCode))
        {
            throw new ArgumentException(
                $"The write code must be {PrivateCodeLength} characters, each an ASCII letter, digit or '-'.",
                nameof(privateCode));
        }

        if (!IsValidPublicCode(publicCode))
        {
            throw new ArgumentException(
                $"The read code must be {PublicCodeLength} lower-case hexadecimal digits.",
                nameof(publicCode));
        }

        PrivateCode = privateCode;
        PublicCode = publicCode;
    }

    /// <summary>The write code: 44 characters of [A-Za-z0-9-]. Never log or display it.</summary>
    public string PrivateCode { get; }

    /// <summary>The read code: 24 lower-case hex digits.</summary>
    public string PublicCode { get; }

    /// <summary>
    /// Codes replaced by <see cref="Rotate"/> that clients may still use until their time runs out, so copies of the game
    /// that have the old codes keep working while the new ones are handed out. Empty unless the codes were rotated.
    /// </summary>
    public IReadOnlyList<RetiredCodes> Previous { get; private init; } = [];

    /// <summary>Makes a fresh pair from the system's cryptographic random source.</summary>
    public static LeaderboardCodes Generate()
    {
        var privateCode = RandomNumberGenerator.GetString(PrivateAlphabet, PrivateCodeLength);
        var publicCode = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(PublicCodeLength / 2));
        return new LeaderboardCodes(privateCode, publicCode);
    }

    /// <summary>True when <paramref name="code"/> has the form of a write code.</summary>
    public static bool IsValidPrivateCode(string? code) =>
        code is { Length: PrivateCodeLength } && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>True when <paramref name="code"/> has the form of a read code.</summary>
    public static bool IsValidPublicCode(string? code) =>
        code is { Length: PublicCodeLength } && code.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>
    /// Loads the codes kept in <paramref name="folder"/>/<see cref="DefaultFileName"/>, or generates
    /// and saves new ones when the file does not exist yet. This is what the game uses for its
    /// per-installation leaderboard in its data folder.
    /// </summary>
    public static LeaderboardCodes LoadOrCreate(string folder) =>
        LoadOrCreateFile(Path.Combine(folder, DefaultFileName), out _);

    /// <summary>
    /// Loads the codes kept in <paramref name="filePath"/>, or generates new ones and saves them there
    /// (readable and writable by the owner only on Unix). The folder is created when missing.
    /// </summary>
    /// <param name="filePath">The codes file.</param>
    /// <param name="created">True when the file did not exist and new codes were written.</param>
    /// <exception cref="InvalidDataException">The file exists but does not hold a valid pair.</exception>
    public static LeaderboardCodes LoadOrCreateFile(string filePath, out bool created)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var fullPath = Path.GetFullPath(filePath);

        if (File.Exists(fullPath))
        {
            created = false;
            return Load(fullPath);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var codes = Generate();

        // Written beside the target and moved into place, so a crash never leaves half a file and a concurrent first
        // start never overwrites codes another process has already handed out.
        if (!TryWriteFile(fullPath, codes, overwrite: false))
        {
            created = false;
            return Load(fullPath);
        }

        created = true;
        return codes;
    }

    /// <summary>
    /// Replaces the codes kept in <paramref name="filePath"/> with new ones, keeping the old pair (and any earlier pair
    /// still in its time) in the file as <see cref="Previous"/>, accepted until <paramref name="now"/> +
    /// <paramref name="overlap"/>. Pairs whose time has run out are dropped from the file.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no codes file to rotate.</exception>
    /// <exception cref="InvalidDataException">The file does not hold a valid pair.</exception>
    public static LeaderboardCodes Rotate(string filePath, TimeSpan overlap, DateTimeOffset now)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(overlap, TimeSpan.Zero);
        var fullPath = Path.GetFullPath(filePath);
        if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException($"There is no codes file at '{fullPath}' to rotate.", fullPath);
        }

        var current = Load(fullPath);
        var fresh = Generate();
        var rotated = new LeaderboardCodes(fresh.PrivateCode, fresh.PublicCode)
        {
            Previous =
            [
                new RetiredCodes(current.PrivateCode, current.PublicCode, now + overlap),
                .. current.Previous.Where(pair => pair.AcceptedUntil > now),
            ],
        };
        TryWriteFile(fullPath, rotated, overwrite: true);
        return rotated;
    }

    /// <summary>The previous pairs still accepted at <paramref name="now"/>.</summary>
    public IReadOnlyList<RetiredCodes> PreviousAt(DateTimeOffset now) => [.. Previous.Where(pair => pair.AcceptedUntil > now)];

    /// <summary>Describes the pair without revealing the write code.</summary>
    public override string ToString() => $"LeaderboardCodes {{ PublicCode = {PublicCode}, PrivateCode = (hidden) }}";

    /// <summary>Writes the codes to a temporary file (owner-only on Unix) and moves it to <paramref name="fullPath"/>; false when the target exists and <paramref name="overwrite"/> is not set.</summary>
    private static bool TryWriteFile(string fullPath, LeaderboardCodes codes, bool overwrite)
    {
        var json = ToJson(codes);
        var tempPath = $"{fullPath}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.tmp";
        try
        {
            var streamOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(tempPath, streamOptions))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }

            if (!OperatingSystem.IsWindows())
            {
                // The create mode is subject to the umask; make sure it is exactly owner-only.
                File.SetUnixFileMode(tempPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            try
            {
                File.Move(tempPath, fullPath, overwrite);
            }
            catch (IOException) when (!overwrite && File.Exists(fullPath))
            {
                return false;
            }
        }
        finally
        {
            File.Delete(tempPath);
        }

        return true;
    }

    private static byte[] ToJson(LeaderboardCodes codes) =>
        JsonSerializer.SerializeToUtf8Bytes(
            new CodesFileContent
            {
                PrivateCode = codes.PrivateCode,
                PublicCode = codes.PublicCode,
                // A file never rotated stays in the form every release reads; a release before rotation reads the
                // current pair of a rotated file and ignores the rest.
                Previous = codes.Previous.Count == 0 ? null : [.. codes.Previous.Select(pair => new RetiredCodesContent
                {
                    PrivateCode = pair.PrivateCode,
                    PublicCode = pair.PublicCode,
                    AcceptedUntil = pair.AcceptedUntil,
                })],
            },
            CodesFileJson.Default.CodesFileContent);

    /// <summary>
    /// Writes the codes (the previous pairs of a rotation too) as a codes file that must not exist yet, readable and
    /// writable by its owner only on Unix: a backup's copy of the codes file.
    /// </summary>
    internal void SaveNew(string filePath)
    {
        var streamOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(filePath, streamOptions);
        stream.Write(ToJson(this));
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Reads the codes kept in an existing codes file.</summary>
    /// <exception cref="InvalidDataException">The file does not hold a valid pair.</exception>
    internal static LeaderboardCodes Load(string fullPath)
    {
        CodesFileContent? content;
        try
        {
            content = JsonSerializer.Deserialize(File.ReadAllBytes(fullPath), CodesFileJson.Default.CodesFileContent);
        }
        catch (JsonException)
        {
            content = null;
        }

        if (content is null || !IsValidPrivateCode(content.PrivateCode) || !IsValidPublicCode(content.PublicCode))
        {
            throw new InvalidDataException(
                $"The leaderboard codes file '{fullPath}' is damaged: it must hold a valid \"privateCode\" and \"publicCode\". " +
                "Fix it, or delete it to have new codes made (clients using the old codes will then be refused).");
        }

        if (content.Previous?.Any(pair => pair is null || !IsValidPrivateCode(pair.PrivateCode) || !IsValidPublicCode(pair.PublicCode) || pair.AcceptedUntil is null) == true)
        {
            throw new InvalidDataException(
                $"The leaderboard codes file '{fullPath}' is damaged: each entry of \"previous\" must hold a valid \"privateCode\", \"publicCode\" and \"acceptedUntil\". " +
                "Fix it, or remove \"previous\" to accept only the current codes.");
        }

        return new LeaderboardCodes(content.PrivateCode!, content.PublicCode!)
        {
            Previous = [.. (content.Previous ?? []).Select(pair => new RetiredCodes(pair!.PrivateCode!, pair.PublicCode!, pair.AcceptedUntil!.Value))],
        };
    }
}

/// <summary>A pair of codes replaced by a rotation, accepted until <paramref name="AcceptedUntil"/>.</summary>
public sealed record RetiredCodes(string PrivateCode, string PublicCode, DateTimeOffset AcceptedUntil)
{
    /// <summary>Describes the pair without revealing the write code.</summary>
    public override string ToString() => $"RetiredCodes {{ PublicCode = {PublicCode}, PrivateCode = (hidden), AcceptedUntil = {AcceptedUntil:O} }}";
}

internal sealed class CodesFileContent
{
    public string? PrivateCode { get; set; }

    public string? PublicCode { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<RetiredCodesContent?>? Previous { get; set; }
}

internal sealed class RetiredCodesContent
{
    public string? PrivateCode { get; set; }

    public string? PublicCode { get; set; }

    public DateTimeOffset? AcceptedUntil { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(CodesFileContent))]
internal sealed partial class CodesFileJson : JsonSerializerContext;
