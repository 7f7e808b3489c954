using Featherstorm.Game.Ads;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// A replay's stand-in for the video service. It never has a video; what came from outside the run (a revival
/// bought with stars or earned with a video, a declined one) is applied at the point of the frame where the video
/// service reports its outcome, after the frame's clicks and before its physics, as in the recorded run. A bought
/// revival takes its price from the stars the run began with (when the file knows them), for the counter only.
/// An event the game would not have had there (a revival with no offer open, one bought with fewer stars than the
/// price, a second one) is not applied, and <paramref name="fault"/> hears why.
/// </summary>
public sealed class ReplayVideoService(Engine engine, Replay replay, Action<string>? fault = null) : IRewardedVideoService
{
    private readonly NoVideo video = new();
    private RunTape? tape;
    private int nextEvent;

    public IRewardedVideo RewardedVideo => video;

    public void Initialize(string appId)
    {
    }

    public void Tick(float unscaledDeltaTime)
    {
        if (!tape.Exists()) tape = engine.FindObjectOfType<RunTape>();
        if (tape == null) return;
        var frame = tape.Frame;
        while (nextEvent < replay.Events.Count && replay.Events[nextEvent].Frame <= frame)
        {
            var e = replay.Events[nextEvent++];
            if (e.Frame != frame) continue;
            if (Impossible(e) is { } why)
            {
                fault?.Invoke($"{why} (frame {e.Frame})");
                continue;
            }
            if (e.Revives && PlayerStats.instance.Exists())
            {
                // A replay that knows the stars the player had pays for the revival from them, as the run did.
                if (e.Kind == RunEventKind.RevivedWithStars && replay.StartStars != null) engine.FindObjectOfType<BuyRespawn>()?.pay();
                PlayerStats.instance.respawn();
            }
            if (e.Kind == RunEventKind.Declined) engine.FindObjectOfType<AdsMenu>()?.showLoseMenu();
        }
    }

    /// <summary>
    /// Why the game could not have had this event now, or null: every one comes from the revival offer, which is open
    /// from the craft's first death until it is revived or the offer declined, and a revival with stars needs the price.
    /// </summary>
    private string? Impossible(RunEvent e)
    {
        var stats = PlayerStats.instance;
        if (!stats.Exists() || stats.getHasRespawned() || stats.adsMenu is not { ActiveInHierarchy: true })
            return $"{e.Kind} while the game offers no revival";
        // A file from before the stars were kept cannot say what the player had; a current one must have had the price.
        if (replay.StartStars == null || engine.FindObjectOfType<BuyRespawn>() is not { } buy) return null;
        var enough = engine.Settings.GetInt(Progress.SavedKeys.Stars, 0) >= buy.price;
        if (e.Kind == RunEventKind.RevivedWithStars && !enough) return "a revival bought with fewer stars than its price";
        if (e.Kind == RunEventKind.TooFewStars && enough) return "too few stars for a revival the player could pay for";
        return null;
    }

    private sealed class NoVideo : IRewardedVideo
    {
        public bool IsLoaded() => false;

        public void LoadAd(string adUnitId, AdRequest request)
        {
        }

        public void Show()
        {
        }

#pragma warning disable CS0067 // A replay has no video, so nothing is ever reported.
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action<Reward>? OnUserEarnedReward;
        public event Action? OnAdClosed;
#pragma warning restore CS0067
    }
}
