using Featherstorm.Platform;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The run's recording played for the revive's video, called in a copy of the game of its own (the game keeps
/// class-wide state, so a playback beside a live run needs its own copy; see <c>Ads.LastMoments.IRunClips</c>). The
/// caller's copy has types of its own, so what it gets back is made of the runtime's types alone: the step, the frames
/// played, the playback's engine (the caller's own type when the two copies share the engine layer) and the end.
/// </summary>
public static class RunClipPlayback
{
    /// <summary>Opens <paramref name="recording"/> (a replay file's bytes) for playing, with the player's sound and comfort choices.</summary>
    /// <exception cref="InvalidReplayException">The bytes are not a replay this copy plays back.</exception>
    public static (Func<bool> Step, Func<int> Frame, object Engine, Action Dispose) Open(byte[] recording, Func<string, int, int> playerChoice, bool sessionMuted)
    {
        var replay = ReplayFormat.Read(recording);
        if (replay.TuningHash != TuningHash.Value) throw new InvalidReplayException("The recording was made with other tuning.");
        var playback = ReplayPlayback.WithChoices(replay, playerChoice, sessionMuted);
        Engine engine = playback.Engine;
        return (playback.Step, () => playback.Frame, engine, playback.Dispose);
    }
}
