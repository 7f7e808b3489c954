using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// One window, the smallest the game allows (960×540), open for all of a class's tests: the pixel font exists only
/// while a window does, and measuring text needs nothing more. Opened once rather than per case, since each window
/// opened in the test process is one more round with the display.
/// </summary>
public sealed class FontWindow : IDisposable
{
    public const int Width = 960, Height = 540;

    public FontWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "text");
    }

    public void Dispose() => Raylib.CloseWindow();
}
