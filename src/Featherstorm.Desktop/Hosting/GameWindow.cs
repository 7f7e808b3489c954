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
    private MusicStream? music;
    private bool musicOpened;
    private object? musicOf;
    private bool mutedAtOpen;
    private readonly ILog log;
    private readonly string dataFolder;
    private readonly ISettingsStore settings;
    private readonly WindowKeeper keeper;
    private Engine? engine;
    private readonly ScreenNote note = new();
    private readonly bool emptyFrames;
    private HostRequests requests;
    private bool minimised;

    /// <param name="options">The launch options (fullscreen or windowed this run, uncapped drawing, mute).</param>
    /// <param name="dataFolder">Where Raylib's own captures land.</param>
    /// <param name="log">The game's log.</param>
    /// <param name="settings">Where the window's place is saved when it closes.</param>
    /// <param name="start">The saved choices the window opens with (<see cref="WindowKeeper.ReadStart"/>), read before the
    /// game is built on another thread, so the window reads no settings while it opens.</param>
    public GameWindow(LaunchOptions options, string dataFolder, ILog log, ISettingsStore settings, WindowKeeper.Start start)
    {
        this.log = log;
        this.dataFolder = dataFolder;
        this.settings = settings;
        emptyFrames = options.BenchEmptyFrames;
        var vsync = start.VSync;
        keeper = new WindowKeeper(log, options.Uncapped, vsync, start.FrameCap);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Vsync as the player chose; --no-vsync (and the drawing benchmark) draw as fast as the machine allows.
        // The loop runs on while the window is minimised (Raylib would otherwise wait inside its frame until the window
        // came back, and the run would never see that it had been away, nor pause), drawing nothing then.
        Raylib.SetConfigFlags((vsync ? ConfigFlags.VSyncHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        OpenWindowFrom(dataFolder);
        // Escape is the game's pause/back key, never "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : start.FrameCap);
        keeper.Open(start, StartWidth, StartHeight);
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

    /// <summary>Where the view sits in the window, in framebuffer pixels, scaled as the game asks.</summary>
    public static Letterbox CurrentLetterbox(Engine engine) =>
        Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), engine.Window.IntegerScaling);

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
        requests = input.Read(engine.Input, engine.Actions, CurrentLetterbox(engine), MouseInFramebuffer());
        NoteMinimised();
        if (requests.HasFlag(HostRequests.ToggleFullscreen)) WindowKeeper.ToggleFullscreen(engine);
    }

    /// <summary>Minimising and restoring are logged once each, for a report of what a player's desktop did.</summary>
    private void NoteMinimised()
    {
        var now = Raylib.IsWindowMinimized();
        if (now == minimised) return;
        minimised = now;
        log.Info(now ? "Window minimised" : "Window shown again");
    }

    /// <summary>
    /// The engine whose window choices hold: the game's, which reads the input. A watched replay is drawn from an engine
    /// of its own, which asks nothing of the window, so the player's fullscreen, scaling and frame cap stay as they are.
    /// </summary>
    private HostWindow Choices(Engine drawn) => (engine ?? drawn).Window;

    public void AfterStep(Engine engine)
    {
        keeper.Follow(this.engine ?? engine);
        audio.Update(engine);
        // The revive's video: the sounds of the run's recording playing in the picture.
        if (engine.Window.Inset is { } inset) audio.Update(inset.Picture);
        UpdateMusic(engine);
        renderer.Prepare();
        Raylib.BeginDrawing();
        if (emptyFrames || Raylib.IsWindowMinimized()) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else DrawView(engine);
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
        // A watched replay is another engine with music of its own: the stream follows whichever engine is shown.
        if (musicOpened && musicOf != engine.Music)
        {
            music?.Dispose();
            music = null;
            musicOpened = false;
        }
        // A --mute session opens no stream; turning the sound on in it brings the music in from then on.
        if (musicOpened && music == null && mutedAtOpen && !engine.Audio.SessionMuted) musicOpened = false;
        if (!musicOpened)
        {
            mutedAtOpen = engine.Audio.SessionMuted;
            musicOpened = true;
            musicOf = engine.Music;
            if (audio.Enabled && !engine.Audio.SessionMuted) music = MusicStream.Open(engine.Music, log);
        }
        music?.Update();
    }

    /// <summary>Shows a short line over the bottom of the window for a few seconds.</summary>
    public void ShowNote(string line) => note.Show(line);

    /// <summary>The sprite textures and sounds loaded now.</summary>
    public (int Textures, int Sounds) HeldResources => (renderer.TextureCount, audio.Count);

    /// <summary>A point to free the textures and sounds back to (<see cref="ReleaseResourcesMadeSince"/>).</summary>
    public (long Textures, long Sounds) MarkResources() => (renderer.MarkTextures(), audio.Mark());

    /// <summary>Frees the textures and sounds made after <paramref name="mark"/> (a watched replay's); returns how many of each.</summary>
    public (int Textures, int Sounds) ReleaseResourcesMadeSince((long Textures, long Sounds) mark) =>
        (renderer.ReleaseTexturesMadeSince(mark.Textures), audio.ReleaseMadeSince(mark.Sounds));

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

    /// <summary>The view letterboxed into the window on black, drawn in framebuffer pixels, with the note over it.</summary>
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
        var box = Letterbox.For(width, height, Choices(engine).IntegerScaling);
        if (!box.Fills(width, height)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The scissor keeps the view's clear and the sprites reaching past its edge off the bars (its y is
        // counted from the bottom).
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)box.X, height - (int)(box.Y + box.Height), (int)box.Width, (int)box.Height);
        renderer.Draw(engine, box.Scale, new System.Numerics.Vector2(box.X, box.Y), intoWindow: true);
        if (engine.Window.Inset is { } inset) DrawInset(inset, box, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        note.Draw(renderer.Text, width, height, Raylib.GetFrameTime());
    }

    /// <summary>
    /// Another engine's whole view drawn into a rectangle of this one's (the revive's video: the run's recording
    /// playing), on whole window pixels, with the scissor keeping it inside.
    /// </summary>
    private void DrawInset(ViewInset inset, Letterbox box, int height)
    {
        var corner = box.ViewToWindow(new System.Numerics.Vector2(inset.Rect.X, inset.Rect.Y));
        var (x, y) = (MathF.Round(corner.X), MathF.Round(corner.Y));
        var width = MathF.Round(inset.Rect.Width * box.Scale);
        var tall = MathF.Round(inset.Rect.Height * box.Scale);
        if (width < 1 || tall < 1) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor((int)x, height - (int)(y + tall), (int)width, (int)tall);
        renderer.Draw(inset.Picture, width / Letterbox.ViewWidth, new System.Numerics.Vector2(x, y), intoWindow: true);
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
            note.Show(ScreenNote.Failed);
            return;
        }
        log.Info($"Screenshot saved: {(saved ? camera : "(camera picture failed)")}{(window != null ? " and " + window : "")}.");
        note.Show(ScreenNote.Saved([.. names]));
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
        Raylib.CloseWindow();
    }
}
