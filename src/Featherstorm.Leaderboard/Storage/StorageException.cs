namespace Featherstorm.Leaderboard.Storage;

/// <summary>The board's database cannot be used; the message says why and never holds a password.</summary>
public sealed class StorageException(string message, Exception? innerException = null) : Exception(message, innerException)
{
    internal static StorageException NewerSchema(int found, int known) => new(
        $"The leaderboard database was made by a newer version of the service (schema {found}; this one knows up to {known}). " +
        "Run the newer version, or restore a backup made for this one.");
}
