using System.Collections.Immutable;
using Featherstorm.Game.Content.Art;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>
/// The hangar (skin shop): what each craft costs and how it is shown. Prices are weighed against the star income:
/// a kill drops a star on every fifth point and a big parrot always drops one, so a decent run of some 40 points
/// brings in about 10 stars, and a revival costs 10 (see <see cref="RunEndTuning.RevivalPrice"/>).
/// </summary>
public static class ShopTuning
{
    /// <summary>
    /// Stars per skin, in the order of <see cref="GameArt.CraftSkins"/>:
    /// Sparrow 0 — the starter craft, owned from the first launch;
    /// Gull 25 — two or three good runs: the first reward comes early, so a new player learns what stars are for;
    /// Hornet 60 — about a session of play, a little more than twice the first, so each step feels earned;
    /// Nightjar 120 — doubles again: a week-end goal, and spending on revivals delays it noticeably;
    /// Phoenix 250 — the prize, some 25 good runs: a long goal for players who stay, and a sign of skill when seen.
    /// </summary>
    public static readonly ImmutableArray<int> SkinPrices = [0, 25, 60, 120, 250];

    /// <summary>The preview craft drawn at 3× its flying size (28 px × 6 screen px × 3 ≈ 500 px wide): big enough to show
    /// every detail of the skin, small enough to leave room for the arrows beside it.</summary>
    public const float PreviewScale = 3f;

    /// <summary>World units the preview floats up and down, and seconds per float: it hovers, it does not bounce.</summary>
    public const float PreviewHover = 0.12f;
    public const float PreviewHoverPeriod = 2.4f;
}
