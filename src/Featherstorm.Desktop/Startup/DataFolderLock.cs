namespace Featherstorm.Desktop.Startup;

/// <summary>Another copy of the game holds the data folder (<paramref name="inUse"/>), or it cannot be locked at all.</summary>
internal sealed class DataFolderLockException(string message, bool inUse) : Exception(message)
{
    public bool InUse { get; } = inUse;
}

/// <summary>
/// One copy of the game per data folder: two copies would overwrite each other's saves (stars spent in one
/// come back from the other). The lock is an exclusive lock on <see cref="FileName"/> in the folder
/// (flock on Linux and macOS, a sharing lock on Windows), held for the whole run. The system drops it when
/// the process ends, however it ends, so a crash never leaves the folder locked. The file itself stays.
/// It is .NET's own sharing lock, so DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1 turns it off.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "featherstorm.lock";

    // "Would block" from flock (Linux, macOS) and the sharing and lock violations of Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream held;

    private DataFolderLock(FileStream held) => this.held = held;

    /// <summary>Takes the folder for this process.</summary>
    /// <exception cref="DataFolderLockException">Another copy holds it, or the lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (ex.HResult is LinuxWouldBlock or MacWouldBlock or WindowsSharingViolation or WindowsLockViolation)
        {
            throw new DataFolderLockException(
                $"Featherstorm is already running with the data folder {folder}. Close that copy first, " +
                "or start this one with its own folder (--data-dir DIR).", inUse: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderLockException($"Cannot lock the data folder {folder} ({ex.Message}).", inUse: false);
        }
    }

    public void Dispose() => held.Dispose();
}
