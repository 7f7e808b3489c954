using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>The screens the autopilot tells apart, topmost first.</summary>
internal enum PilotScreen
{
    /// <summary>A scene change's curtain is falling: nothing can be pressed.</summary>
    Curtain,
    Video,
    Paused,
    LoseMenu,
    RevivalOffer,
    Flying,

    /// <summary>The craft is down and no panel is up yet.</summary>
    Down,
    MainMenu,
    Shop,
    Leaderboard,
    InfoBoard,

    /// <summary>None of the above (a scene the pilot does not know).</summary>
    Unknown,
}

/// <summary>Reads which screen is up from what the scene shows: panels shown, the craft's state.</summary>
internal static class PilotScreens
{
    public static PilotScreen Look(Engine engine)
    {
        if (CurtainFalling(engine)) return PilotScreen.Curtain;
        if (PlayingVideo(engine) != null) return PilotScreen.Video;
        return engine.CurrentSceneIndex switch
        {
            SceneIndex.Game => InRun(engine),
            SceneIndex.MainMenu => InMenu(engine),
            _ => PilotScreen.Unknown,
        };
    }

    /// <summary>The revive's video on screen, if one plays.</summary>
    public static LastMomentsScreen? PlayingVideo(Engine engine)
    {
        var screens = engine.AllOfType<LastMomentsScreen>();
        for (var i = 0; i < screens.Count; i++)
            if (screens[i] is LastMomentsScreen { IsDestroyed: false } screen && screen.Entity.ActiveInHierarchy) return screen;
        return null;
    }

    private static bool CurtainFalling(Engine engine)
    {
        var curtains = engine.AllOfType<TransitionOverlay>();
        for (var i = 0; i < curtains.Count; i++)
            if (curtains[i] is TransitionOverlay { IsDestroyed: false, reveal: false } curtain && curtain.Entity.ActiveInHierarchy) return true;
        return false;
    }

    private static PilotScreen InRun(Engine engine)
    {
        // Searches find components on shown entities only, so finding a panel's component means it is up.
        if (engine.FindObjectOfType<PauseMenu>()?.isPaused() == true) return PilotScreen.Paused;
        if (engine.FindObjectOfType<LoseMenu>() != null) return PilotScreen.LoseMenu;
        if (engine.FindObjectOfType<AdsMenu>() != null) return PilotScreen.RevivalOffer;
        var craft = engine.FindObjectOfType<PlayerMovement>();
        return craft is { Enabled: true } ? PilotScreen.Flying : PilotScreen.Down;
    }

    private static PilotScreen InMenu(Engine engine)
    {
        if (engine.FindObjectOfType<ShopEntrance>() != null) return PilotScreen.Shop;
        var panels = engine.FindObjectOfType<MainMenuPanels>();
        if (panels == null) return PilotScreen.Unknown;
        if (panels.leaderboardCanvas?.ActiveInHierarchy == true) return PilotScreen.Leaderboard;
        if (panels.infoBoardCanvas?.ActiveInHierarchy == true) return PilotScreen.InfoBoard;
        return panels.mainMenuCanvas?.ActiveInHierarchy == true ? PilotScreen.MainMenu : PilotScreen.Unknown;
    }
}
