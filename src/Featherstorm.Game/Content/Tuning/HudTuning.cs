namespace Featherstorm.Game.Content.Tuning;

/// <summary>How the HUD keeps out of the action's way.</summary>
public static class HudTuning
{
    /// <summary>How much of a HUD piece still shows while something in play is under it: enough to find the
    /// stick or the fire button, little enough that the parrot behind it is plain to see.</summary>
    public const float CoveredOpacity = 0.25f;

    /// <summary>Real seconds a HUD piece takes to fade out or back: quick, but not a flicker.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>World units from the score's middle to each of the new-highscore fountains: just past the ends of a
    /// four-digit score (about 2.3 units wide at its 96 px), so the sparkles frame the number and never cover it.</summary>
    public const float HighscoreSparkleSideX = 2.1f;
}
