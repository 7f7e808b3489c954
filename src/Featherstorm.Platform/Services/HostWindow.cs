namespace Featherstorm.Platform;

/// <summary>
/// What the game asks of the window it runs in. The game sets these; the desktop host applies them after the
/// frame, and reports back what the player changed at the window itself (F11 sets <see cref="Fullscreen"/>).
/// Headless, nothing applies them and the values are only kept.
/// </summary>
public sealed class HostWindow
{
    public bool Fullscreen { get; set; }

    /// <summary>Frames wait for the monitor's refresh; off draws as soon as a frame is ready.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The player asked to leave the program; the host closes the window after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
