namespace Featherstorm.Game.Replays;

/// <summary>A replay file that cannot be read: its message says why, in words a player can act on.</summary>
public sealed class InvalidReplayException : Exception
{
    public InvalidReplayException()
    {
    }

    public InvalidReplayException(string message)
        : base(message)
    {
    }

    public InvalidReplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
