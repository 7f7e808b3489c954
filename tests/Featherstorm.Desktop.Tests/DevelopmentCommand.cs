using Featherstorm.Desktop.Startup;
using Featherstorm.DevHost;

namespace Featherstorm.Desktop.Tests;

/// <summary>The development host's command line (the player's with the benchmarks' and tests' switches), parsed in process.</summary>
internal static class DevelopmentCommand
{
    public static LaunchDecision Parse(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null) =>
        LaunchCommand.Parse(args, [new DevelopmentFlags()], DevelopmentFlags.Description, output ?? new StringWriter(), error ?? new StringWriter());
}
