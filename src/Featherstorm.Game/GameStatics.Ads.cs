/*
 * Resets the ad side of the class-wide state by delegating to AdsManager.
 */
using Featherstorm.Game.Ads;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    private static partial void ResetAds() => AdsManager.ResetStatics();
}
