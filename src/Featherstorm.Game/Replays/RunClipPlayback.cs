using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The run's recording played for the revive's video: a replay played on a game of its own, beside the paused run,
/// which it never touches.
/// </summary>
public static class RunClipPlayback
{
    /// <summary>Opens <paramref name="recording"/> (a replay file's bytes) for playing, with the player's sound and comfort choices.</summary>
    /// <param name="recording">The replay file's bytes.</param>
    /// <param name="playerChoice">The player's settings, read by key and default.</param>
    /// <param name="sessionMuted">Whether the program runs muted.</param>
    /// <param name="afterDispose">What the host does once the playback has ended (free the pictures and sounds it loaded).</param>
    /// <exception cref="InvalidReplayException">The bytes are not a replay this game plays back.</exception>
    public static IRunClip Open(byte[] recording, Func<string, int, int> playerChoice, bool sessionMuted, Action? afterDispose = null)
    {
        var replay = ReplayFormat.Read(recording);
        if (replay.TuningHash != TuningHash.Value) throw new InvalidReplayException("The recording was made with other tuning.");
        return new Clip(ReplayPlayback.WithChoices(replay, playerChoice, sessionMuted), afterDispose);
    }

    private sealed class Clip(ReplayPlayback playback, Action? afterDispose) : IRunClip
    {
        private bool disposed;

        public int Frame => playback.Frame;

        public bool Step() => !disposed && playback.Step();

        public Engine? Picture => disposed ? null : playback.Engine;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            playback.Dispose();
            afterDispose?.Invoke();
        }
    }
}
