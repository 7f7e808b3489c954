namespace Featherstorm.Game.Progress;

/// <summary>One game's score and stars of the run on show, and the score's display.</summary>
public sealed class ProgressState
{
    /// <summary><c>ScoreManager.currentScore</c>: set to 0 before each load of the game scene.</summary>
    public int CurrentScore { get; set; }

    /// <summary><c>Currency.currentStars</c>: the stars collected in the run.</summary>
    public int CurrentStars { get; set; }

    /// <summary><c>ScoreManager.instance</c>.</summary>
    public ScoreManager? ScoreManager { get; set; }
}
