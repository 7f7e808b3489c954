namespace Featherstorm.Platform;

/// <summary>
/// Something above the engine that needs a tick on the game loop every frame (a service that raises its events
/// there). The engine ticks its <see cref="Engine.FrameServices"/> after the frame's UI input and before its physics,
/// in the order they were added, under the component exception rule.
/// </summary>
public interface IFrameService
{
    /// <summary>What the service is, as a failure's log line names it ("The rewarded video service").</summary>
    string Name { get; }

    /// <summary>Called once per frame with the frame's unscaled time step.</summary>
    void Tick(float unscaledDeltaTime);
}
