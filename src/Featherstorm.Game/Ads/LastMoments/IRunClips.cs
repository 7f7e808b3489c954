using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>
/// How the host plays the run's recording for the revive's video: on a game and engine of its own beside the paused
/// run (<see cref="Replays.RunClipPlayback"/>), so nothing of it reaches the run; the host adds what the window needs
/// (freeing the pictures the playback loaded). Without one the video is a still of the game's art.
/// </summary>
public interface IRunClips
{
    /// <summary>A playback of <paramref name="recording"/> (a replay file's bytes) from its start, or null when the host cannot make one (it says why in its log).</summary>
    IRunClip? Open(byte[] recording);
}

/// <summary>One playback of the run's recording, on a game of its own.</summary>
public interface IRunClip : IDisposable
{
    /// <summary>Recorded frames played so far.</summary>
    int Frame { get; }

    /// <summary>Plays the next recorded frame; false once the recording has ended.</summary>
    bool Step();

    /// <summary>The playback's engine, for the window to draw; null once it has ended.</summary>
    Engine? Picture { get; }
}
