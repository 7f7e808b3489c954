namespace Featherstorm.Game.Replays;

/// <summary>What a run came to: the score the lose menu showed, the stars collected in it, and its length in frames.</summary>
public readonly record struct RunResult(int Score, int Stars, int Frames)
{
    public override string ToString() => $"score {Score}, stars {Stars}, {Frames} frames";
}
