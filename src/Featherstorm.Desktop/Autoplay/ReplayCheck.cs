using Featherstorm.Desktop.Startup;
using Featherstorm.Game.Replays;

namespace Featherstorm.Desktop.Autoplay;

/// <summary>
/// --replay FILE --headless: plays a recorded run again with no window and prints what it came to. The exit status
/// is 0 when that is what the file claims, <see cref="ExitCodes.InvariantBroken"/> when it is not, and
/// <see cref="ExitCodes.Failed"/> when the file cannot be played (unreadable, damaged, another game version).
/// </summary>
internal static class ReplayCheck
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        Replay replay;
        try
        {
            replay = ReplayFormat.ReadFile(path);
        }
        catch (InvalidReplayException ex)
        {
            error.WriteLine(ex.Message);
            return ExitCodes.Failed;
        }
        if (replay.GameVersion != LaunchCommand.Version)
        {
            error.WriteLine($"{path} was recorded by Featherstorm {replay.GameVersion}; this is {LaunchCommand.Version}, which plays back only its own runs.");
            return ExitCodes.Failed;
        }
        var verdict = ReplayPlayback.Verify(replay);
        if (verdict.Refusal != null)
        {
            error.WriteLine($"{path}: {verdict.Refusal}");
            return ExitCodes.Failed;
        }
        var result = verdict.Result;
        output.WriteLine($"Score {result.Score}, stars {result.Stars}, frames {result.Frames}");
        if (verdict.Matches)
        {
            output.WriteLine("The replay matches what it claims.");
            return ExitCodes.Ok;
        }
        error.WriteLine($"Mismatch: the file claims {replay.Claim}; playing it again gave {result}.");
        return ExitCodes.InvariantBroken;
    }
}
