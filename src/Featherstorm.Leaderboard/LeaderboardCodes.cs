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
        var json = JsonSerializer.SerializeToUtf8Bytes(
            new CodesFileContent { PrivateCode = codes.PrivateCode, PublicCode = codes.PublicCode },
            CodesFileJson.Default.CodesFileContent);

        // Write beside the target and move into place, so a crash never leaves half a file and a
        // concurrent first start never overwrites codes another process has already handed out.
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
                File.Move(tempPath, fullPath, overwrite: false);
            }
            catch (IOException) when (File.Exists(fullPath))
            {
                created = false;
                return Load(fullPath);
            }
        }
        finally
        {
            File.Delete(tempPath);
        }

        created = true;
        return codes;
    }

    /// <summary>Writes the pair as a codes file that must not exist yet, readable and writable by its owner only on Unix.</summary>
    internal void SaveNew(string filePath)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new CodesFileContent { PrivateCode = PrivateCode, PublicCode = PublicCode }, CodesFileJson.Default.CodesFileContent);
        var streamOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(filePath, streamOptions);
        stream.Write(json);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Describes the pair without revealing the write code.</summary>
    public override string ToString() => $"LeaderboardCodes {{ PublicCode = {PublicCode}, PrivateCode = (hidden) }}";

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

        return new LeaderboardCodes(content.PrivateCode!, content.PublicCode!);
    }
}

internal sealed class CodesFileContent
{
    public string? PrivateCode { get; set; }

    public string? PublicCode { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(CodesFileContent))]
internal sealed partial class CodesFileJson : JsonSerializerContext;
