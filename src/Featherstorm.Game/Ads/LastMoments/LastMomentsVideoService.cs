using Featherstorm.Game.Content;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>
/// The rewarded-video service the game ships with: no network and no advertising; its video is the player's own
/// last moments before the craft went down (<see cref="LastMomentsVideo"/>). Its one video object is shared by every
/// manager the program makes, as with any video service.
/// </summary>
public sealed class LastMomentsVideoService : IRewardedVideoService
{
    private readonly LastMomentsVideo video;

    /// <param name="engine">The run's engine.</param>
    /// <param name="art">The still's pictures.</param>
    /// <param name="options">How long things take; the defaults when null.</param>
    /// <param name="clips">How the host plays the run's recording; without it the video is the still.</param>
    public LastMomentsVideoService(Engine engine, StillArt art, LastMomentsOptions? options = null, IRunClips? clips = null)
    {
        video = new LastMomentsVideo(engine, art, options ?? new LastMomentsOptions(), clips);
    }

    /// <summary>The service for the game: the still from its art, and the config may make every load fail.</summary>
    public static LastMomentsVideoService ForGame(Engine engine, GameContent content, IRunClips? clips = null) =>
        new(engine, StillArt.ForGame(content.Art), new LastMomentsOptions { FailLoads = content.Config.AdsAlwaysFail }, clips);

    public IRewardedVideo RewardedVideo => video;

    /// <summary>The concrete video, for the game's tools and tests.</summary>
    public LastMomentsVideo Video => video;

    public void Initialize(string appId)
    {
        ArgumentNullException.ThrowIfNull(appId);
        video.AppId = appId;
    }

    public void Tick(float unscaledDeltaTime) => video.Tick(unscaledDeltaTime);
}
