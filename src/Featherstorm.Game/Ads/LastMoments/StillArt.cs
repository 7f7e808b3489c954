using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>What the video's still shows (while the clip winds on, or when there is no recording): the player's craft in the sky, with clouds.</summary>
public sealed record StillArt(IReadOnlyList<Sprite> Crafts, Sprite? Cloud)
{
    /// <summary>Screen pixels per sprite pixel in the still: the same chunky scale as the game's world.</summary>
    public const float PixelScale = 6f;

    public static StillArt ForGame(GameArt art) => new(art.CraftSkins, art.Clouds.Count > 0 ? art.Clouds[0] : null);

    /// <summary>The craft of skin <paramref name="skin"/> (the one the player flies), or the first one for a skin it has none of.</summary>
    public Sprite? Craft(int skin) => Crafts.Count == 0 ? null : Crafts[skin >= 0 && skin < Crafts.Count ? skin : 0];
}
