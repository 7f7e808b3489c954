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

    /// <summary>
    /// Draw the view only at a whole multiple of half its size (960×540 × N), centred with bars around it, so every
    /// view pixel covers the same number of window pixels; off, the view is as large as the window allows.
    /// </summary>
    public bool IntegerScaling { get; set; }

    /// <summary>The most frames drawn per second; 0 sets no cap (vsync, when on, still holds frames to the monitor).</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>The monitor the window is to be on, counted from 1; 0 leaves it where it was last.</summary>
    public int Monitor { get; set; }

    /// <summary>How many monitors are connected, as the host last saw them (1 when nothing tells).</summary>
    public int MonitorCount { get; set; } = 1;

    /// <summary>The player asked to leave the program; the host closes the window after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    private readonly List<object> requests = [];

    /// <summary>What the game asked its host to do after the frame and the host has not taken yet, oldest first.</summary>
    public IReadOnlyList<object> Requests => requests;

    /// <summary>
    /// Asks the host for something the engine knows nothing of (the request is of a type of the game's own, which says what).
    /// A request replaces a pending one of the same type, as the later ask stands, so nothing piles up in a run whose
    /// host takes no such request (headless).
    /// </summary>
    public void Request(object request)
    {
        ArgumentNullException.ThrowIfNull(request);
        requests.RemoveAll(r => r.GetType() == request.GetType());
        requests.Add(request);
    }

    /// <summary>The pending request of type <typeparamref name="T"/>, taken off the list, or null when there is none.</summary>
    public T? TakeRequest<T>() where T : class
    {
        var i = requests.FindIndex(static r => r is T);
        if (i < 0) return null;
        var taken = (T)requests[i];
        requests.RemoveAt(i);
        return taken;
    }

    /// <summary>
    /// Another engine's picture the game shows in a rectangle of its view (any engine: the game's revive video shows a
    /// playback of the run's recording so), or null. The host draws it over the view's own picture and plays its sounds; headless it is
    /// only kept.
    /// </summary>
    public ViewInset? Inset { get; set; }
}

/// <summary>The picture of <paramref name="Picture"/>'s whole view, drawn into <paramref name="Rect"/> (view pixels) of the view.</summary>
public sealed record ViewInset(Engine Picture, UIRectangle Rect);
