using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>
/// How the host plays the run's recording for the revive's video. The game keeps class-wide state and the run stands
/// paused beside the video, so the playback runs in a copy of the game of its own (the desktop's and the tests' load
/// contexts), on its own engine; nothing of it reaches the run. Without one the video is a still of the game's art.
/// </summary>
public interface IRunClips
{
    /// <summary>A playback of <paramref name="recording"/> (a replay file's bytes) from its start, or null when the host cannot make one (it says why in its log).</summary>
    IRunClip? Open(byte[] recording);
}

/// <summary>One playback of the run's recording, in a copy of the game of its own.</summary>
public interface IRunClip : IDisposable
{
    /// <summary>Recorded frames played so far.</summary>
    int Frame { get; }

    /// <summary>Plays the next recorded frame; false once the recording has ended.</summary>
    bool Step();

    /// <summary>The playback's engine, for the window to draw; null when it is of another engine layer than the run's (nothing can draw it).</summary>
    Engine? Picture { get; }
}

/// <summary>A clip made of the parts <see cref="Replays.RunClipPlayback.Open"/> handed back from another copy of the game.</summary>
/// <param name="parts">What the other copy's <c>RunClipPlayback.Open</c> returned.</param>
/// <param name="afterDispose">What the host does once the playback has ended (unload the copy, free its pictures).</param>
public sealed class CopiedRunClip((Func<bool> Step, Func<int> Frame, object Engine, Action Dispose) parts, Action? afterDispose = null) : IRunClip
{
    private bool disposed;

    public int Frame => parts.Frame();

    public bool Step() => !disposed && parts.Step();

    public Engine? Picture => disposed ? null : parts.Engine as Engine;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        parts.Dispose();
        afterDispose?.Invoke();
    }
}
