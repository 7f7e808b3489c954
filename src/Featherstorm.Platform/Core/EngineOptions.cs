namespace Featherstorm.Platform;

/// <summary>The services an engine runs with. Anything left empty gets a harmless headless stand-in.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    public ISettingsStore? Settings { get; init; }
    public ILog? Log { get; init; }
    public IHttpClient? Http { get; init; }

    /// <summary>
    /// When set, an exception thrown by a component is logged at error level and the frame goes on (the
    /// shipped game); when clear it propagates (tests).
    /// </summary>
    public bool CatchComponentExceptions { get; init; }
}
