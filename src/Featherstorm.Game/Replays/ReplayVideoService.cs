using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// A replay's stand-in for the video service. It never has a video; what came from outside the run (a revival
/// bought with stars or earned with a video, a declined one) is applied at the point of the frame where the video
/// service reports its outcome, after the frame's clicks and before its physics, as in the recorded run. A bought
/// revival takes its price from the stars the run began with (when the file knows them), for the counter only.
/// </summary>
public sealed class ReplayVideoService(Engine engine, Replay replay) : IRewardedVideoService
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
            if (e.Revives && PlayerStats.instance.Exists())
            {
                // A replay that knows the stars the player had pays for the revival from them, as the run did.
                if (e.Kind == RunEventKind.RevivedWithStars && replay.StartStars != null) engine.FindObjectOfType<BuyRespawn>()?.pay();
                PlayerStats.instance.respawn();
            }
            if (e.Kind == RunEventKind.Declined) engine.FindObjectOfType<AdsMenu>()?.showLoseMenu();
        }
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
