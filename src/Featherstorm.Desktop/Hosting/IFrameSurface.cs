using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// What the frame loop runs the engine on: a window (input, sound, drawing) or, for runs without a screen,
/// something that only keeps time. The loop steps the engine the same way either way.
/// </summary>
internal interface IFrameSurface : IDisposable
{
    /// <summary>The player asked to quit (the window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds the last frame took on the wall clock.</summary>
    float LastFrameSeconds { get; }

    /// <summary>Fills the engine's input for the coming step.</summary>
    void BeforeStep(Engine engine);

    /// <summary>Plays the step's sounds and shows its picture.</summary>
    void AfterStep(Engine engine);
}
