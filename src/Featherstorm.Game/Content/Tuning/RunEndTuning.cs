namespace Featherstorm.Game.Content.Tuning;

/// <summary>The end of a run: what a revival costs, and how the death and the end screens sound.</summary>
public static class RunEndTuning
{
    /// <summary>Stars a revival costs. A kill drops a star on every fifth point and a big parrot one more, so a
    /// run of some 40 points brings in about 10: one good run pays for one revival. That makes paying a real
    /// choice — the same stars buy skins in the shop — while the free video stays the easy way out.</summary>
    public const int RevivalPrice = 10;

    /// <summary>UI draw orders of the end screens: above the HUD (0), the offer under the lose menu, and the
    /// not-available notice above the offer it answers.</summary>
    public const int OfferOrder = 100;
    public const int LoseMenuOrder = 110;
    public const int NoticeOrder = 120;

    // ---- the death beat ----

    /// <summary>The camera's shake at the craft's death: longer and several times stronger than a shot's kick, so
    /// the death reads as a blow.</summary>
    public const float DeathShakeSeconds = 0.6f, DeathShakeMagnitude = 0.4f;

    /// <summary>Game speed right after the death, for how many real seconds, and how long it takes to come back:
    /// the explosion plays out slowly enough to be seen.</summary>
    public const float DeathSlowScale = 0.25f, DeathSlowSeconds = 0.35f, DeathRecoverSeconds = 0.3f;

    /// <summary>Real seconds after the death before an end screen's card slides in, and the slide's length: the
    /// player sees the craft go down first, and the buttons cannot be hit by a fire tap meant for the game.</summary>
    public const float EntranceDelay = 1f, EntranceSlideSeconds = 0.35f;

    /// <summary>Seconds the lose menu takes to count the run's score up, once its card is in.</summary>
    public const float ScoreCountSeconds = 0.8f;
}
