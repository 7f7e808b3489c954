using Featherstorm.Game.Content;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.House;

/// <summary>
/// The rewarded-video service the desktop game ships with: no network, its own short clip advertising the game
/// itself. Its one video object is shared by every manager the program makes, as with a real ad network.
/// </summary>
public sealed class HouseVideoService : IRewardedVideoService
{
    private readonly HouseRewardedVideo video;

    public HouseVideoService(Engine engine, HouseClipArt art, HouseVideoOptions? options = null)
    {
        video = new HouseRewardedVideo(engine, art, options ?? new HouseVideoOptions());
    }

    /// <summary>The service for the game: its clip shows the craft skins, and the config may make every load fail.</summary>
    public static HouseVideoService ForGame(Engine engine, GameContent content) =>
        new(engine, HouseClipArt.ForGame(content.Art), new HouseVideoOptions { FailLoads = content.Config.AdsAlwaysFail });

    public IRewardedVideo RewardedVideo => video;

    /// <summary>The concrete video, for the game's tools and tests.</summary>
    public HouseRewardedVideo Video => video;

    public void Initialize(string appId)
    {
        ArgumentNullException.ThrowIfNull(appId);
        video.AppId = appId;
    }

    public void Tick(float unscaledDeltaTime) => video.Tick(unscaledDeltaTime);
}
