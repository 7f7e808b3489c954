using System.CommandLine;

namespace Featherstorm.Desktop.Startup;

/// <summary>
/// Switches another program adds to the game's command line: the development host's benchmarks and test starts,
/// which the player's game does not take. They are parsed, checked and printed by --help with the player's own.
/// </summary>
internal interface ILaunchFlags
{
    /// <summary>Adds the switches and their checks to <paramref name="root"/>; <paramref name="player"/> has the player's options a check may read.</summary>
    void AddTo(RootCommand root, LaunchCommand player);

    /// <summary>The launch options with these switches' values in.</summary>
    LaunchOptions Read(ParseResult result, LaunchOptions options);
}
