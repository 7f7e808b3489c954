using System.Collections;
using System.Globalization;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads;

/// <summary>
/// The game's side of the rewarded video: keeps one video loaded, shows it when the player asks, revives the
/// craft when the reward is earned and loads the next one when a video closes. Without a loaded video it shows
/// the not-available notice for a few seconds instead.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Seconds the not-available notice stays up.</summary>
    private const float NoticeSeconds = 3f;

    public Entity? noAds;
#pragma warning disable IDE1006 // the names the rest of the game reads
    /// <summary>The manager of the game this thread runs.</summary>
    public static AdsManager? instance { get => GameSession.Current.Ads; set => GameSession.Current.Ads = value; }
#pragma warning restore IDE1006
    public string appID = AdsBuildSettings.AppId;
    public IRewardedVideo? rewardedAd;
    public string rewardedAdID = AdsBuildSettings.RewardedUnitId;

    /// <summary>The run's recorder: a video's outcome is an outside event its replay must know about.</summary>
    public Replays.RunTape? tape;

    private bool rewardedSinceShown;

    protected override void Awake()
    {
        if (instance.Exists())
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        // A second manager removes itself at the end of its first frame; it must not subscribe meanwhile.
        if (instance != this) return;
        var service = Engine.Ads;
        if (service == null)
        {
            Log.Error("No rewarded video service is installed");
            return;
        }
        service.Initialize(appID);
        rewardedAd = service.RewardedVideo;
        RequestRewardedAd();
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
    }

    /// <summary>The video object is shared by every manager the program makes; an ended one must hear nothing.</summary>
    protected override void OnDestroy()
    {
        if (rewardedAd == null) return;
        rewardedAd.OnAdLoaded -= HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        rewardedAd.OnUserEarnedReward -= HandleUserEarnedReward;
        rewardedAd.OnAdClosed -= HandleRewardedAdClosed;
    }

    private bool lastLoadFailed;

    /// <summary>The last load failed and no video is ready: the offer shows its video button as unavailable.</summary>
    public bool videoUnavailable() => lastLoadFailed && !(rewardedAd?.IsLoaded() ?? false);

    public void RequestRewardedAd() => rewardedAd?.LoadAd(rewardedAdID, AdRequest.Default());

    /// <summary>The watch-video action of the respawn-offer panel.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedSinceShown = false;
            rewardedAd.Show();
            return;
        }
        Log.Info("Rewarded Ad Not Loaded");
        noAds?.SetActive(true);
        StartRoutine(removeText());
    }

    /// <summary>Hides the notice a few seconds later; every press runs its own, and the first to end hides it.</summary>
    public IEnumerator removeText()
    {
        yield return Wait.Seconds(NoticeSeconds);
        noAds?.SetActive(false);
    }

    public void HandleRewardedAdLoaded()
    {
        lastLoadFailed = false;
        Log.Info("Rewarded Video ad loaded successfully");
    }

    /// <summary>Only logged: the next load is asked for when a video closes or a new manager begins.</summary>
    public void HandleRewardedAdFailedToLoad(string message)
    {
        lastLoadFailed = true;
        Log.Info("Failed to load rewarded video ad : " + message);
    }

    public void HandleUserEarnedReward(Reward reward)
    {
        Log.Info("You have been rewarded with  " + reward.Amount.ToString(CultureInfo.CurrentCulture) + " " + reward.Type);
        // The video plays over the game; by its end the craft may be gone with its scene.
        rewardedSinceShown = true;
        if (!PlayerStats.instance.Exists()) return;
        tape?.NoteEvent(Replays.RunEventKind.RevivedByVideo);
        PlayerStats.instance.respawn();
    }

    public void HandleRewardedAdClosed()
    {
        Log.Info("Rewarded video has closed");
        if (!rewardedSinceShown) tape?.NoteEvent(Replays.RunEventKind.VideoWithoutReward);
        rewardedSinceShown = true;
        RequestRewardedAd();
    }
}
