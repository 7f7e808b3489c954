using Featherstorm.Desktop.Audio;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Input;
using Featherstorm.Desktop.Startup;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// The game's window: reads input into the engine, plays its sounds, and draws the fixed 1920×1080 view
/// into a render texture (at twice that on windows that show it larger) that is letterboxed into whatever
/// size the window has.
/// </summary>
internal sealed class GameWindow : IFrameSurface
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "Featherstorm";

    private readonly FrameRenderer renderer = new();
    private readonly InputReader input = new();
    private readonly AudioPlayer audio;
    private MusicStream? music;
    private bool musicOpened;
    private readonly ILog log;
    private readonly string dataFolder;
    private readonly ISettingsStore settings;
    private readonly WindowKeeper keeper;
    private Engine? engine;
    private readonly ScreenNote note = new();
    private RenderTexture2D view;
    private TextureFilter viewFilter = TextureFilter.Point;
    private int viewZoom;
    private HostRequests requests;

    /// <param name="options">The launch options (fullscreen or windowed this run, uncapped drawing, mute).</param>
    /// <param name="dataFolder">Where Raylib's own captures land.</param>
    /// <param name="log">The game's log.</param>
    /// <param name="settings">The saved options the window opens with (its place, fullscreen, vsync); read only here, so the
    /// game may be built on another thread meanwhile.</param>
    public GameWindow(LaunchOptions options, string dataFolder, ILog log, ISettingsStore settings)
    {
        this.log = log;
        this.dataFolder = dataFolder;
        this.settings = settings;
        var (fullscreen, vsync) = WindowKeeper.StartChoices(options, settings);
        keeper = new WindowKeeper(log, options.Uncapped, vsync);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Vsync as the player chose; --no-vsync (and the drawing benchmark) draw as fast as the machine allows.
        Raylib.SetConfigFlags((vsync ? ConfigFlags.VSyncHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        OpenWindowFrom(dataFolder);
        // Escape is the game's pause/back key, never "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        keeper.Open(settings, fullscreen, StartWidth, StartHeight);
        FitViewToWindow();
        audio = new AudioPlayer(log);
        if (audio.Enabled) MasterLimiter.Attach();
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

    /// <summary>The window's close button, or the game's own Quit.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || engine?.Window.QuitRequested == true;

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
        this.engine = engine;
        requests = input.Read(engine.Input, engine.Actions, CurrentLetterbox(), MouseInFramebuffer());
        if (requests.HasFlag(HostRequests.ToggleFullscreen)) WindowKeeper.ToggleFullscreen(engine);
    }

    public void AfterStep(Engine engine)
    {
        keeper.Follow(engine);
        audio.Update(engine);
        UpdateMusic(engine);
        FitViewToWindow();
        Raylib.BeginTextureMode(view);
        renderer.Draw(engine, viewZoom);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Present();
        Raylib.EndDrawing();
        renderer.EndFrame();
        if (requests.HasFlag(HostRequests.CameraScreenshot)) SaveScreenshots(engine);
    }

    /// <summary>
    /// The music stream opens with the first frame (it needs the engine's music; a --mute session opens none) and is
    /// fed every frame, at the mix's music volume (master × music; the sound switch mutes it with everything else).
    /// </summary>
    private void UpdateMusic(Engine engine)
    {
        // Set before the stream opens, so the music starts at the player's volume instead of gliding to it.
        engine.Music.Volume = engine.Audio.Mix.VolumeOf(AudioChannel.Music);
        if (!musicOpened)
        {
            musicOpened = true;
            if (audio.Enabled && !engine.Audio.SessionMuted) music = MusicStream.Open(engine.Music, log);
        }
        music?.Update();
    }

    /// <summary>Saves the window's last picture, bars included, by showing the last frame once more and reading it back before it is swapped away.</summary>
    public bool SaveWindowPicture(string path)
    {
        Raylib.BeginDrawing();
        Present();
        var image = Screenshot.ReadFramebuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
        return Screenshot.Export(image, path, log);
    }

    /// <summary>Keeps the view's render texture at the resolution the window shows it at (1× or 2× of 1920×1080).</summary>
    private void FitViewToWindow()
    {
        var zoom = CurrentLetterbox().RenderZoom;
        if (zoom == viewZoom) return;
        if (viewZoom != 0) Raylib.UnloadRenderTexture(view);
        viewZoom = zoom;
        view = Raylib.LoadRenderTexture((int)Letterbox.ViewWidth * zoom, (int)Letterbox.ViewHeight * zoom);
        Raylib.SetTextureFilter(view.Texture, viewFilter);
    }

    /// <summary>The view letterboxed into the window on black, drawn in framebuffer pixels.</summary>
    private void Present()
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
        // Whole-number scales stay pixel-sharp; any other scale is filtered so no pixel rows drop out.
        var scale = box.Scale / viewZoom;
        var filter = scale > 0 && MathF.Abs(scale - MathF.Round(scale)) < 1e-3f ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != viewFilter)
        {
            viewFilter = filter;
            Raylib.SetTextureFilter(view.Texture, filter);
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // A render texture is stored upside down: a negative source height flips it back.
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        note.Draw(width, height, Raylib.GetFrameTime());
    }

    /// <summary>
    /// F12: the camera's picture, beside the window's own that Raylib has just written on the same key (renamed to a
    /// name of its own, since Raylib counts from screenshot000.png again every run); both are named in the log and
    /// in a note on screen.
    /// </summary>
    private void SaveScreenshots(Engine engine)
    {
        var pressedAt = DateTime.UtcNow.AddSeconds(-2);
        var camera = Path.Combine(dataFolder, Screenshot.CameraFileName);
        var saved = Screenshot.SaveCamera(engine, renderer, camera, log);
        var window = ScreenshotFiles.KeepUnique(ScreenshotFiles.NewestWindowPicture(dataFolder, pressedAt), log);
        var names = new List<string>();
        if (saved) names.Add(Path.GetFileName(camera));
        if (window != null) names.Add(Path.GetFileName(window));
        if (names.Count == 0)
        {
            note.Show("Screenshot failed: see the log");
            return;
        }
        log.Info($"Screenshot saved: {(saved ? camera : "(camera picture failed)")}{(window != null ? " and " + window : "")}.");
        note.Show("Screenshot saved: " + string.Join(", ", names));
    }

    public void Dispose()
    {
        // The place the player left the window in, saved now: the engine's own flush has run for the last frame.
        WindowKeeper.Remember(settings);
        settings.Flush();
        // The music fades out first; the audio device closes with the sound effects.
        music?.Dispose();
        MasterLimiter.Detach();
        audio.Dispose();
        renderer.Dispose();
        Raylib.UnloadRenderTexture(view);
        Raylib.CloseWindow();
    }
}
