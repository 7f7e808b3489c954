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
}
