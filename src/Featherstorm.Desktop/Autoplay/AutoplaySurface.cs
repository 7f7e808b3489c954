using Featherstorm.Autoplay.Pilot;
using Featherstorm.Autoplay.Soak;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Autoplay;

/// <summary>
/// Puts the autopilot's hands on a surface (the window or the headless one): after the surface has read the
/// frame's input the pilot writes its own, and after the frame is shown the monitor checks the game.
/// </summary>
internal sealed class AutoplaySurface(IFrameSurface inner, AutoPilot pilot, SoakMonitor monitor) : IFrameSurface
{
    public bool CloseRequested => inner.CloseRequested;

    public float LastFrameSeconds => inner.LastFrameSeconds;

    public void BeforeStep(Engine engine)
    {
        inner.BeforeStep(engine);
        pilot.Drive();
    }

    public void AfterStep(Engine engine)
    {
        inner.AfterStep(engine);
        monitor.AfterFrame();
    }

    public void Dispose() => inner.Dispose();
}
