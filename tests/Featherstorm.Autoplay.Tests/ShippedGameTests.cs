/*
 * Checks by reflection that the game's assembly stays separate from the one holding the autopilot
 * and the soak, comparing type names, namespaces and references.
 */
using Featherstorm.Autoplay.Pilot;
using Featherstorm.Autoplay.Soak;
using Featherstorm.Game;

namespace Featherstorm.Autoplay.Tests;

public class ShippedGameTests
{
    [Fact]
    public void The_game_assembly_holds_no_part_of_the_bot_or_the_soak()
    {
        var game = typeof(FeatherstormGame).Assembly;
        var bot = typeof(AutoPilot).Assembly;
        Assert.Same(bot, typeof(SoakMonitor).Assembly);
        Assert.NotSame(game, bot);

        var botNames = bot.GetTypes().Select(t => t.Name).Where(n => !n.StartsWith('<')).ToHashSet();
        // Proves the name set is filled; an empty one would let the next check pass without
        // comparing a name.
        Assert.Contains("FlightPlanner", botNames);
        Assert.DoesNotContain(game.GetTypes(), t => botNames.Contains(t.Name) || (t.Namespace ?? "").Contains("Autoplay", StringComparison.Ordinal));
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == bot.GetName().Name);
    }
}
