using System.CommandLine;

namespace Featherstorm.Desktop;

/// <summary>The game's command-line flags that point it at a remote leaderboard (see <see cref="LeaderboardConfiguration"/>).</summary>
public sealed class LeaderboardFlags
{
    public Option<string?> Url { get; } = new("--leaderboard-url")
    {
        Description = "Base address of a remote leaderboard service, ending in /lb/ (default: the game's own, on this computer)",
    };

    public Option<string?> WriteCode { get; } = new("--leaderboard-write-code")
    {
        Description = "The remote leaderboard's write code (prefer FEATHERSTORM_LEADERBOARD_WRITE_CODE: command lines are visible to other users)",
    };

    public Option<string?> ReadCode { get; } = new("--leaderboard-read-code")
    {
        Description = "The remote leaderboard's read code",
    };

    /// <summary>Adds the three flags to a command.</summary>
    public void AddTo(Command command)
    {
        command.Options.Add(Url);
        command.Options.Add(WriteCode);
        command.Options.Add(ReadCode);
    }

    /// <summary>The values given on the command line.</summary>
    public LeaderboardValues Read(ParseResult result) => new(result.GetValue(Url), result.GetValue(WriteCode), result.GetValue(ReadCode));
}
