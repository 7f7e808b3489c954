using Featherstorm.Platform;

namespace Featherstorm.Game.Online;

/// <summary>
/// Keeps requests at least a gap of real time apart. Game time runs far faster than real time in a headless
/// run, and a board counts requests in real time, so a pace kept in game time alone would flood it. Without a
/// clock (tests, and any run that gives the game none) nothing is held back.
/// </summary>
internal sealed class WallPacer(TimeProvider? clock, TimeSpan gap)
{
    private long? last;

    /// <summary>The gap has passed since the last <see cref="Mark"/> (or there was none).</summary>
    public bool Ready => clock == null || last is not { } mark || clock.GetElapsedTime(mark) >= gap;

    /// <summary>A request goes out now.</summary>
    public void Mark()
    {
        if (clock != null) last = clock.GetTimestamp();
    }

    /// <summary>A wait that ends at the first frame at which the gap has passed.</summary>
    public Wait Turn() => Wait.Until(() => Ready);
}
