namespace Featherstorm.Game.Replays;

/// <summary>
/// "Watch this run": the game asks its host (through <see cref="Platform.HostWindow.Request"/>) to play the replay at
/// <paramref name="ReplayPath"/> back and then return to the game as it was. The path is the game's own kept replay,
/// but the file is read as any replay: checked before it plays.
/// </summary>
public sealed record WatchReplayRequest(string ReplayPath);
