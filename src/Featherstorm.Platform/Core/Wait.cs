namespace Featherstorm.Platform;

/// <summary>
/// What a timed routine can yield. Yielding null (or <see cref="NextFrame"/>) resumes it in the next frame;
/// <see cref="Seconds"/> resumes it at the first frame whose game time has reached the end of the wait;
/// an <see cref="IWaitCondition"/> (such as an HTTP request) resumes it at the first frame where the condition
/// holds; a nested routine (an <see cref="System.Collections.IEnumerator"/>) runs to its end first.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class FrameWait : Wait;

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class ConditionWait(Func<bool> condition) : Wait, IWaitCondition
    {
        public bool IsComplete => condition();
    }
}

/// <summary>Something a routine can wait for; it is polled once per frame on the game loop.</summary>
public interface IWaitCondition
{
    bool IsComplete { get; }
}
