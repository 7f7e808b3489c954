using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>Runs an action once, right after the first frame has been shown: work the first picture need not wait for.</summary>
internal sealed class AfterFirstFrame(IFrameSurface inner, Action action) : IFrameSurface
{
    private bool done;

    public bool CloseRequested => inner.CloseRequested;

    public float LastFrameSeconds => inner.LastFrameSeconds;

    public void BeforeStep(Engine engine) => inner.BeforeStep(engine);

    public void AfterStep(Engine engine)
    {
        inner.AfterStep(engine);
        if (done) return;
        done = true;
        action();
    }

    public void Dispose() => inner.Dispose();
}
