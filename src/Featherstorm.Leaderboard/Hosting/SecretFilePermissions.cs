using Microsoft.Extensions.Configuration;

namespace Featherstorm.Leaderboard.Hosting;

/// <summary>
/// Warnings for files that hold a secret (the write code, a database password) but that other users of the machine can
/// read. Only a warning: the operator may have a reason, and the service still works.
/// </summary>
internal static class SecretFilePermissions
{
    private const UnixFileMode GroupOrOthersRead = UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>The codes file should be its owner's alone (the program makes it so): any group or other read bit is warned about.</summary>
    public static string? CodesFileWarning(string codesFile) =>
        ReadableBy(codesFile, GroupOrOthersRead) is { } mode
            ? $"Warning: the codes file {codesFile} holds the write code but other users can read it (mode {Octal(mode)}); make it private: chmod 600 {codesFile}"
            : null;

    /// <summary>
    /// A settings file holding a code or a connection string with a password, readable by everyone. Group read is fine
    /// here: the unit's setup gives the service's own group read access to a root-owned file (mode 0640).
    /// </summary>
    public static IEnumerable<string> SettingsFileWarnings(ProgramSettings settings)
    {
        foreach (var file in settings.SettingsFiles)
        {
            if (HoldsSecret(file) && ReadableBy(file, UnixFileMode.OtherRead) is { } mode)
            {
                yield return $"Warning: the settings file {file} holds a code or a database password but every user can read it (mode {Octal(mode)}); " +
                    $"make it readable by its owner and the service's group only: chmod 640 {file}";
            }
        }
    }

    private static UnixFileMode? ReadableBy(string file, UnixFileMode bits)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file))
        {
            return null;
        }

        var mode = File.GetUnixFileMode(file);
        return (mode & bits) != 0 ? mode : null;
    }

    private static bool HoldsSecret(string file)
    {
        try
        {
            var configuration = new ConfigurationBuilder().AddJsonFile(file, optional: true, reloadOnChange: false).Build();
            if (!string.IsNullOrWhiteSpace(configuration["PrivateCode"]))
            {
                return true;
            }

            return configuration["Postgres"] is { Length: > 0 } postgres
                && !string.IsNullOrEmpty(new Npgsql.NpgsqlConnectionStringBuilder(postgres).Password);
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode & 0b111_111_111, 8).PadLeft(4, '0');
}
