using Featherstorm.Desktop.Audio;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Input;
using Featherstorm.Desktop.Startup;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// The game's window: reads input into the engine, plays its sounds, and draws the fixed 1920×1080 view
/// straight into the window's back buffer, letterboxed at the size the window shows it (1:1 in a 1920×1080
/// window), so no picture is drawn twice and a smaller window costs less.
/// </summary>
internal sealed class GameWindow : IFrameSurface
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "Featherstorm";

    private readonly FrameRenderer renderer = new();
    private readonly InputReader input = new();
    private readonly AudioPlayer audio;
    private readonly ILog log;
    private readonly string dataFolder;
    private readonly bool emptyFrames;
    private HostRequests requests;

    public GameWindow(LaunchOptions options, string dataFolder, ILog log)
    {
        this.log = log;
        this.dataFolder = dataFolder;
        emptyFrames = options.BenchEmptyFrames;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // --no-vsync (and the drawing benchmark) draw as fast as the machine allows.
        var vsync = options.Uncapped ? 0 : ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(vsync | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        OpenWindowFrom(dataFolder);
        // Escape is the game's pause/back key, never "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(StartWidth / 4, StartHeight / 4);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        if (options.Fullscreen) ToggleFullscreen();
        audio = new AudioPlayer(log, options.Mute);
        log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (drawing {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels, DPI scale {Raylib.GetWindowScaleDPI().X:0.##}).");
    }

    /// <summary>
    /// Raylib has captures of its own on F12 (the window as screenshotNNN.png) and Ctrl+F12 (a GIF), written into
    /// the working directory it sees when the window opens. The window is opened from the data folder, so those
    /// land beside CameraScreenshot.png rather than wherever the game was started from (a repository, a desktop).
    /// </summary>
    private static void OpenWindowFrom(string dataFolder)
    {
        var startedIn = Environment.CurrentDirectory;
        Directory.CreateDirectory(dataFolder);
        Environment.CurrentDirectory = dataFolder;
        try
        {
            Raylib.InitWindow(StartWidth, StartHeight, Title);
        }
        finally
        {
            Environment.CurrentDirectory = startedIn;
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float LastFrameSeconds => Raylib.GetFrameTime();

    /// <summary>Where the view sits in the window, in framebuffer pixels.</summary>
    public static Letterbox CurrentLetterbox() => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// The mouse in framebuffer pixels. With high-DPI on, Raylib scales the mouse by the DPI it saw at start and
    /// keeps doing so after a resize, when its screen size has switched to pixels; so the host asks for the raw
    /// cursor and converts it itself. The cursor is in pixels on Windows and X11, and in points on macOS.
    /// </summary>
    private static System.Numerics.Vector2 MouseInFramebuffer()
    {
        Raylib.SetMouseScale(1, 1);
        var raw = Raylib.GetMousePosition();
        if (!OperatingSystem.IsMacOS()) return raw;
        var points = Raylib.GetScreenWidth();
        return points > 0 ? raw * (Raylib.GetRenderWidth() / (float)points) : raw;
    }

    public void BeforeStep(Engine engine)
    {
        requests = input.Read(engine.Input, CurrentLetterbox(), MouseInFramebuffer());
        if (requests.HasFlag(HostRequests.ToggleFullscreen)) ToggleFullscreen();
    }

    public void AfterStep(Engine engine)
    {
        audio.Update(engine);
        renderer.Prepare();
        Raylib.BeginDrawing();
        if (emptyFrames) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else DrawView(engine);
        Raylib.EndDrawing();
        renderer.EndFrame();
        if (requests.HasFlag(HostRequests.CameraScreenshot))
            Screenshot.SaveCamera(engine, renderer, Path.Combine(dataFolder, Screenshot.CameraFileName), log);
    }

    /// <summary>
    /// Saves the window's last picture, bars included, by drawing the last frame once more (the engine has not
    /// stepped since, so it is the same picture) and reading it back before it is swapped away.
    /// </summary>
    public bool SaveWindowPicture(Engine engine, string path)
    {
        Raylib.BeginDrawing();
        DrawView(engine);
        var image = Screenshot.ReadFramebuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
        return Screenshot.Export(image, path, log);
    }

    /// <summary>The view letterboxed into the window on black, drawn in framebuffer pixels.</summary>
    private void DrawView(Engine engine)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // Raylib's own screen transform goes wrong after a high-DPI window is resized (it keeps the start's
        // DPI scale on top of a pixel-sized projection), so the window is drawn with a plain pixel projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var box = Letterbox.Fit(width, height);
        if (!box.Fills(width, height)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The scissor keeps the view's clear and the sprites reaching past its edge off the bars (its y is
        // counted from the bottom).
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)box.X, height - (int)(box.Y + box.Height), (int)box.Width, (int)box.Height);
        renderer.Draw(engine, box.Scale, new System.Numerics.Vector2(box.X, box.Y));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Borderless fullscreen fills the monitor and gives the old window size back on the second call.</summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen on." : "Fullscreen off.");
    }

    public void Dispose()
    {
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
