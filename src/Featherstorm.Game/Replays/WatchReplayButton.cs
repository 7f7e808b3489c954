using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// "Watch this run" and "Best run": asks the host to play a kept replay back. The button shows only when its
/// replay is there when its screen opens (the lose menu's run is kept as the menu opens).
/// </summary>
public sealed class WatchReplayButton : Component
{
    /// <summary>Where the replay is, asked when the button's screen opens; null hides the button.</summary>
    public Func<string?> findReplay = () => null;

    private string? path;

    protected override void Start()
    {
        path = findReplay();
        if (path == null) Entity.SetActive(false);
        Log.Info(path == null ? $"{Entity.Name} hidden: no run to watch" : $"{Entity.Name} shown: a run to watch");
    }

    /// <summary>The button's operation.</summary>
    public void watch()
    {
        if (path != null) Engine.Window.Request(new WatchReplayRequest(path));
    }
}
