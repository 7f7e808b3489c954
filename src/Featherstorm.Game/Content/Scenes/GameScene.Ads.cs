using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The rewarded-video side of the revival: the manager, its not-available notice, and the offer's video button.</summary>
public sealed partial class GameScene
{
    public AdsManager AdsManager { get; private set; } = null!;

    /// <summary>Strings.NoVideoAvailable: shown for a few seconds when the player asks for a video and none is ready.</summary>
    public Entity NoVideoNotice { get; private set; } = null!;

    private partial void BuildAds()
    {
        NoVideoNotice = UiKit.Canvas(Engine, "NoVideoNotice", RunEndTuning.NoticeOrder);
        var pill = UiKit.Element(Engine, "NoVideoPill", NoVideoNotice, new Vector2(0.5f, 0.1f), new Vector2(900, 100));
        UiKit.Panel(pill, Theme.BerryDark, Theme.Berry, 4, 50).BlocksInput = false;
        UiKit.Text(Engine, "NoVideoText", pill, Strings.NoVideoAvailable, Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(900, 100));
        NoVideoNotice.SetActive(false);

        var holder = Engine.CreateEntity("AdsManager");
        AdsManager = holder.AddComponent<AdsManager>(a =>
        {
            a.noAds = NoVideoNotice;
            a.appID = Content.Config.AdsAppId;
            a.rewardedAdID = Content.Config.AdsRewardedUnitId;
        });
    }

    private partial void WireAds() => RespawnOfferButtons.Video.OnClick = AdsManager.ShowRewardedAd;
}
