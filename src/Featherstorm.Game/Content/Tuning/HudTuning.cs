using Featherstorm.Platform;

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

    // ---- the high-contrast HUD ----

    /// <summary>The plates' canvas draws just under the HUD (order 0), over the world.</summary>
    public const int BackingsOrder = -1;

    /// <summary>A plate is nearly black and almost opaque, with a cream rim: light HUD text on it stands out at over
    /// 15:1 against any sky, day or night, and the rim sets the plate apart from a dark night sky too.</summary>
    public static readonly Color BackingFill = new(0.03f, 0.02f, 0.06f, 0.96f);
    public static readonly Color BackingRim = Color.FromHex("#fff4d6");

    /// <summary>Reference pixels: the rim's width, the plate's rounding and how far it reaches past its piece.</summary>
    public const float BackingRimWidth = 3f, BackingCorner = 16f, BackingPadding = 10f;
}
