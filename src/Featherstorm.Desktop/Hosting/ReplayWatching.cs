using System.Globalization;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Game.Localization;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Watching a kept run in the window ("Watch this run", "Best run"): when the game asks for it, the game stands
/// still while the run is played back on a game of its own, drawn and heard as the game is, at 1×, 2× or 4×,
/// paused or a step at a time; leaving comes back to the very frame the player left. The playback's settings live
/// in memory, so stars, skins, the highscore and the board are never touched.
/// </summary>
internal sealed class ReplayWatching(GameWindow window, ILog log, string dataFolder) : IFrameSurface
{
    private static readonly int[] Speeds = [1, 2, 4];

    public bool CloseRequested => window.CloseRequested;

    public float LastFrameSeconds => window.LastFrameSeconds;

    public void BeforeStep(Engine engine)
    {
        window.BeforeStep(engine);
        if (engine.Window.TakeRequest<WatchReplayRequest>() is not { } request) return;
        Watch(request.ReplayPath, engine);
        // The keys that ended the playback are not the game's: the key that left is still this frame's press (and in
        // Raylib's key queue), so take in a fresh frame of input events before reading the game's input again.
        Raylib.PollInputEvents();
        window.BeforeStep(engine);
    }

    public void AfterStep(Engine engine) => window.AfterStep(engine);

    public void Dispose() => window.Dispose();

    private void Watch(string path, Engine game)
    {
        // The playback has sprites and sounds of its own: what is loaded for them goes with it, the game's stay.
        var before = window.HeldResources;
        var mark = window.MarkResources();
        try
        {
            using var watched = Open(path, game);
            if (watched == null) return;
            log.Info($"Watching the replay {path}.");
            Play(watched);
            log.Info($"Replay watched to frame {watched.Frame}{(watched.Finished ? " (its end)" : "")}: {watched.ResultText}.");
        }
        finally
        {
            var freed = window.ReleaseResourcesMadeSince(mark);
            var held = window.HeldResources;
            log.Info($"Left the replay: {freed.Textures} textures and {freed.Sounds} sounds of its own freed; {held.Textures} textures and {held.Sounds} sounds held ({before.Textures} and {before.Sounds} before it).");
        }
    }

    private ReplayPlayback? Open(string path, Engine game)
    {
        try
        {
            var playback = ReplayPlayback.ForWatching(ReplayFormat.ReadBytes(path), game.Settings, game.Audio.SessionMuted);
            game.MakeCurrent(); // the game stays the thread's between frames; the playback's frames make it current as they run
            return playback;
        }
        catch (InvalidReplayException ex)
        {
            log.Error($"Cannot play the replay {path}: {ex.Message}");
            return null;
        }
    }

    private void Play(ReplayPlayback watched)
    {
        var speed = 0;
        var paused = false;
        var keys = new HashSet<KeyboardKey>();
        while (!window.CloseRequested)
        {
            TakeKeyTaps(keys);
            bool Pressed(params KeyboardKey[] wanted) => wanted.Any(keys.Contains);
            if (Pressed(KeyboardKey.Escape, KeyboardKey.Backspace) || PadPressed(GamepadButton.RightFaceRight)) break;
            // The picture is the one on screen now: the playback has not stepped since it was drawn.
            if (Pressed(KeyboardKey.F12)) SavePicture(watched);
            if (Pressed(KeyboardKey.Space, KeyboardKey.P) || PadPressed(GamepadButton.RightFaceDown)) paused = !paused;
            if (Pressed(KeyboardKey.One, KeyboardKey.Kp1)) speed = 0;
            if (Pressed(KeyboardKey.Two, KeyboardKey.Kp2)) speed = 1;
            if (Pressed(KeyboardKey.Four, KeyboardKey.Kp4)) speed = 2;
            if (Pressed(KeyboardKey.Tab)) speed = (speed + 1) % Speeds.Length;
            var steps = paused ? (Pressed(KeyboardKey.Right, KeyboardKey.Period) ? 1 : 0) : Speeds[speed];
            for (var i = 0; i < steps && watched.Step(); i++)
            {
            }
            if (watched.Finished && !paused) watched.StepAfterEnd();
            watched.ShowCaption(Caption(watched.Frame / 60, watched.Finished, paused, Speeds[speed]));
            window.AfterStep(watched.Engine);
        }
    }

    /// <summary>
    /// The keys pressed since the last frame, from Raylib's key queue: a tap that goes down and up between two frames
    /// is in it, where <c>IsKeyPressed</c> would miss it.
    /// </summary>
    private static void TakeKeyTaps(HashSet<KeyboardKey> keys)
    {
        keys.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) keys.Add((KeyboardKey)key);
    }

    /// <summary>
    /// F12 keeps the picture as the player sees it, caption and all, as replay-frame-N.png: the window's own capture
    /// Raylib wrote on the same key is that picture, so it is taken under this name instead of a second copy; a tap too
    /// short for Raylib's capture is drawn again here. A note on screen names the file.
    /// </summary>
    private void SavePicture(ReplayPlayback watched)
    {
        var pressedAt = DateTime.UtcNow.AddSeconds(-2);
        var path = ScreenshotFiles.FreeName(Path.Combine(dataFolder, $"replay-frame-{watched.Frame.ToString(CultureInfo.InvariantCulture)}.png"));
        var saved = ScreenshotFiles.TakeAs(ScreenshotFiles.NewestWindowPicture(dataFolder, pressedAt), path, log) || window.SaveWindowPicture(watched.Engine, path);
        if (saved) log.Info($"Screenshot saved: {path}.");
        window.ShowNote(saved ? ScreenNote.Saved(Path.GetFileName(path)) : ScreenNote.Failed);
    }

    /// <summary>The line over a watched run, in the interface's language; the keys keep their names.</summary>
    public static string Caption(int seconds, bool finished, bool paused, int speed)
    {
        var state = finished ? HostStrings.ReplayOver : paused ? HostStrings.ReplayPaused : Localized.Format(HostStrings.ReplaySpeedFormat, speed);
        return Localized.Format(HostStrings.ReplayCaptionFormat, seconds, state);
    }

    private static bool PadPressed(GamepadButton button)
    {
        for (var pad = 0; pad < 4; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, button)) return true;
        return false;
    }
}
