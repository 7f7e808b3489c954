using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Plays the run's recording for the revive's video on a game of its own beside the paused run (as
/// <see cref="ReplayWatching"/> does), which the window draws into the video's picture; the pictures and sounds it
/// loaded go when the video closes. Headless there is no window, and the clip plays all the same.
/// </summary>
internal sealed class WindowRunClips(ISettingsStore player, Func<bool> sessionMuted, ILog log) : IRunClips
{
    /// <summary>The window whose textures and sounds a clip loads (none headless); set once it is open.</summary>
    public GameWindow? Window { get; set; }

    public IRunClip? Open(byte[] recording)
    {
        var window = Window;
        var mark = window?.MarkResources();
        try
        {
            return RunClipPlayback.Open(recording, player.GetInt, sessionMuted(), () =>
            {
                if (window != null && mark is { } made) window.ReleaseResourcesMadeSince(made);
            });
        }
        // The recording is the run's own; a playback that cannot start is a fault, and the video shows its still instead.
        catch (Exception ex) when (ex is InvalidReplayException or InvalidOperationException or ArgumentException or IOException)
        {
            log.Error($"Cannot play the run's recording for the video; the still shows instead: {ex.Message}");
            return null;
        }
    }
}
