namespace Featherstorm.Platform;

/// <summary>Game time, advanced only by the engine's frame step. Nothing reads the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; internal set; } = 1f / 60f;

    /// <summary>Scaled game seconds since the engine started, at this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>1 runs the game, 0 pauses it (no physics steps, no timed waits pass).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// The game's overall speed, under <see cref="TimeScale"/>: every frame's scaled time is multiplied by both, so a
    /// pause (TimeScale 0) still stops time and a slow motion slows it further (1 by default; a player's speed
    /// assist sets it below).
    /// </summary>
    public float Pace { get; set; } = 1f;

    /// <summary>The time scale this frame was stepped with (<see cref="TimeScale"/> as the frame began; code may change
    /// TimeScale during the frame, which then holds from the next one).</summary>
    public float FrameTimeScale { get; internal set; } = 1f;
}
