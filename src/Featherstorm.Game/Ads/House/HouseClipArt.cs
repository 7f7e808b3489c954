using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.House;

/// <summary>What the house clip shows: the craft skins flying across the sky, clouds, and the game's name.</summary>
public sealed record HouseClipArt(IReadOnlyList<Sprite> Crafts, Sprite? Cloud, string Title)
{
    /// <summary>Screen pixels per sprite pixel in the clip: the same chunky scale as the game's world.</summary>
    public const float PixelScale = 6f;

    /// <summary>The game's own advert: every skin the shop sells, so the clip doubles as a shop window.</summary>
    public static HouseClipArt ForGame(GameArt art) => new(art.CraftSkins, art.Clouds.Count > 0 ? art.Clouds[0] : null, "FEATHERSTORM");
}
