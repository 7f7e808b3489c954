using System.Runtime.InteropServices;

namespace Featherstorm.Desktop.Startup;

/// <summary>
/// On Windows the game is a GUI program, so a double-click opens no console window. Started from a terminal,
/// it joins that terminal's console, so --help, --version, mistakes on the command line and the log still show
/// there. Output redirected to a file or a pipe already has somewhere to go and is left alone.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StdOutputHandle);
        if (output != IntPtr.Zero && output != new IntPtr(-1)) return;
        // Fails harmlessly when there is no parent console (started from Explorer or a shortcut).
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
