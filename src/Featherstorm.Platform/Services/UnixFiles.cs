using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Featherstorm.Platform;

/// <summary>
/// The two POSIX calls the settings store needs and .NET does not offer: opening a file without waiting on a
/// named pipe, and syncing a folder so a rename in it survives a power cut. Linux and macOS only.
/// </summary>
public static partial class UnixFiles
{
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // The flag values differ between the two systems.
    private static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    private const int ReadOnly = 0;
    private const int NoSuchFile = 2;
    private const int InvalidArgument = 22;
    private const int NotSupported = 95;
    private const int NotSupportedMac = 45;

    /// <summary>
    /// Opens a file for reading without blocking: a FIFO with no writer would otherwise hang the caller in
    /// open(). Null when nothing is there; <see cref="IOException"/> for any other failure.
    /// </summary>
    public static FileStream? OpenForReading(string path)
    {
        var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile) return null;
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a file renamed into it is there after a power cut. A file
    /// system that cannot sync folders is taken as it is.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        var fd = Open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) throw new IOException($"cannot open the folder to sync it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            if (Sync(fd) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is not (InvalidArgument or NotSupported or NotSupportedMac))
                    throw new IOException($"cannot sync the folder: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
