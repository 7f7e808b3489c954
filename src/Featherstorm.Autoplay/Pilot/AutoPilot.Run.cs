using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>The autopilot in a run: flying and firing, pausing once in a while, and the end of the run.</summary>
public sealed partial class AutoPilot
{
    private enum OfferAnswer { Video, Stars, Decline }

    // This run's pilot.
    private float reaction = PilotTuning.BestReaction;
    private float lapsesPerSecond = PilotTuning.MostCarefulLapses;
    private bool fireWithFinger;
    private double pauseAt = double.MaxValue;

    // This moment's flying (game time, which stands still during a pause or a video).
    private double runStartedAt = -1;
    private double nextDecisionAt;
    private double lapseUntil;
    private Vector2 stick;

    // The revival offer and the video.
    private OfferAnswer answer;
    private bool videoTried;
    private bool skipVideo;

    private void StartRun()
    {
        Record.RunsStarted++;
        planner.Reset();
        // Care and reaction are drawn together: a careless run is also a slow one.
        // Squared, so careless runs are the common case and a careful one a rare long haul.
        var roll = (float)random.NextDouble();
        var care = Steady ? 1f : roll * roll;
        reaction = float.Lerp(PilotTuning.WorstReaction, PilotTuning.BestReaction, care);
        lapsesPerSecond = float.Lerp(PilotTuning.LeastCarefulLapses, PilotTuning.MostCarefulLapses, care);
        if (Steady) lapsesPerSecond = 0;
        fireWithFinger = Chance(PilotTuning.PointerFireShare);
        pauseAt = !Steady && Chance(PilotTuning.PauseShare)
            ? PilotTuning.PauseFrom + random.NextDouble() * (PilotTuning.PauseTo - PilotTuning.PauseFrom)
            : double.MaxValue;
        runStartedAt = -1;
        nextDecisionAt = 0;
        lapseUntil = 0;
        stick = Vector2.Zero;
        videoTried = false;
    }

    private void Fly(InputState input)
    {
        var craft = engine.FindObjectOfType<PlayerMovement>();
        if (craft == null) return;
        var time = engine.Time.Time;
        if (runStartedAt < 0) runStartedAt = time;

        if (time >= nextDecisionAt)
        {
            nextDecisionAt = time + reaction;
            // A pilot tires: lapses come more often the longer the run goes on.
            var tiredness = 1 + (time - runStartedAt) / PilotTuning.FatigueSeconds;
            if (time >= lapseUntil && random.NextDouble() < lapsesPerSecond * tiredness * reaction)
                lapseUntil = time + PilotTuning.LapseMin + random.NextDouble() * (PilotTuning.LapseMax - PilotTuning.LapseMin);
            if (time >= lapseUntil) stick = planner.Plan(engine, craft, PlayerStats.instance?.getHasShieldOn() == true);
        }
        input.MoveAxis = stick;

        var fire = buttons.Find<PlayerFire>(nameof(PlayerFire.fire));
        if (fireWithFinger && fire != null) hand.HoldFinger(BoundButtons.Centre(fire));
        else input.ActionsHeld.Add(GameAction.Fire); // whatever keys the player bound to Fire

        if (time - runStartedAt >= pauseAt)
        {
            pauseAt = double.MaxValue;
            Record.Pauses++;
            input.Press(GameAction.Pause);
        }
    }

    private void Resume()
    {
        if (Now - screenSince < PilotTuning.PauseLength) return;
        Press<PauseMenu>(nameof(PauseMenu.resume));
    }

    private void EnterOffer()
    {
        var price = OfferPrice();
        answer = !videoTried && Chance(PilotTuning.VideoShare) ? OfferAnswer.Video
            : Stars >= price && !Chance(PilotTuning.DeclineShare) ? OfferAnswer.Stars
            : OfferAnswer.Decline;
    }

    private int OfferPrice()
    {
        var offers = engine.AllOfType<BuyRespawn>();
        return offers.Count > 0 ? ((BuyRespawn)offers[0]).price : int.MaxValue;
    }

    private void AnswerOffer()
    {
        switch (answer)
        {
            case OfferAnswer.Video:
                if (!Press<AdsManager>(nameof(AdsManager.ShowRewardedAd))) return;
                videoTried = true;
                // No video ready: the notice shows and the offer stays; the next look at it picks another way.
                answer = Stars >= OfferPrice() ? OfferAnswer.Stars : OfferAnswer.Decline;
                if (!VideoReady()) Record.NoVideoReady++;
                break;
            case OfferAnswer.Stars:
                if (Press<BuyRespawn>(nameof(BuyRespawn.buy))) Record.RevivalsAskedWithStars++;
                break;
            default:
                if (Press<AdsMenu>(nameof(AdsMenu.showLoseMenu))) Record.Declines++;
                break;
        }
    }

    private static bool VideoReady() => AdsManager.instance?.rewardedAd?.IsLoaded() == true;

    private void EnterVideo()
    {
        Record.VideosStarted++;
        skipVideo = Chance(PilotTuning.SkipVideoShare);
    }

    private void WatchVideo()
    {
        var video = PilotScreens.PlayingVideo(engine);
        if (video == null || (!video.Finished && !skipVideo)) return;
        if (Press<LastMomentsScreen>(nameof(LastMomentsScreen.RequestClose)) && !video.Finished) Record.VideosSkipped++;
    }

    private void LeaveLoseMenu()
    {
        if (Chance(PilotTuning.MainMenuShare))
        {
            if (Press<SceneChanger>(nameof(SceneChanger.mainMenu))) Record.MainMenuReturns++;
        }
        else if (Press<SceneChanger>(nameof(SceneChanger.gameScene)))
        {
            Record.PlayAgains++;
        }
    }
}
