using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Autoplay;

/// <summary>
/// Runs the game with no window and no sound (--headless): nothing is read, played or drawn, so frames follow
/// each other as fast as the machine steps them, each a fixed 1/60 s of game time. No Raylib call is made, so
/// it runs without a display. Ctrl+C ends the run cleanly (the soak still prints its summary).
/// </summary>
internal sealed class HeadlessSurface : IFrameSurface
{
    private volatile bool stopAsked;

    public HeadlessSurface() => Console.CancelKeyPress += OnCancel;

    public bool CloseRequested => stopAsked;

    public float LastFrameSeconds => FrameLoop.FixedStep;

    /// <summary>No player: the frame starts with no input (a bot may write some after this).</summary>
    public void BeforeStep(Engine engine) => engine.Input.Clear();

    /// <summary>Sounds asked for are dropped by the engine when nobody plays them; nothing is drawn.</summary>
    public void AfterStep(Engine engine)
    {
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The first Ctrl+C ends the loop after the current frame; a second one kills the process as usual.
        if (stopAsked) return;
        e.Cancel = true;
        stopAsked = true;
    }

    public void Dispose() => Console.CancelKeyPress -= OnCancel;
}
