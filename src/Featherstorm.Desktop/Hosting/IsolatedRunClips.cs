using System.Reflection;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Plays the run's recording for the revive's video in a second copy of the game's assembly (as
/// <see cref="ReplayWatching"/> does): the paused run's class-wide state stays untouched, and the copy shares the
/// engine layer, so the window draws its engine into the video's picture. The copy and the pictures and sounds it
/// loaded go when the video closes. Headless there is no window, and the copy plays all the same.
/// </summary>
internal sealed class IsolatedRunClips(ISettingsStore player, Func<bool> sessionMuted, ILog log) : IRunClips
{
    /// <summary>The window whose textures and sounds a clip loads (none headless); set once it is open.</summary>
    public GameWindow? Window { get; set; }

    public IRunClip? Open(byte[] recording)
    {
        var window = Window;
        var mark = window?.MarkResources();
        var copy = new IsolatedGameCopy();
        try
        {
            var open = copy.StaticMethod(typeof(RunClipPlayback).FullName!, nameof(RunClipPlayback.Open));
            var parts = ((Func<bool>, Func<int>, object, Action))open.Invoke(null, [recording, (Func<string, int, int>)player.GetInt, sessionMuted()])!;
            return new CopiedRunClip(parts, () =>
            {
                copy.Unload();
                if (window != null && mark is { } made) window.ReleaseResourcesMadeSince(made);
            });
        }
        catch (Exception ex) when (ex is TargetInvocationException or IOException or InvalidCastException)
        {
            log.Error($"Cannot play the run's recording for the video; the still shows instead: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
            copy.Unload();
            return null;
        }
    }
}
