using Featherstorm.Game.Ads;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    static partial void ResetAds() => AdsManager.ResetStatics();
}
