using Featherstorm.Desktop.Hosting;

namespace Featherstorm.Desktop.Tests;

/// <summary>What a watched replay loaded is told apart from what the game holds, so only the replay's is freed when it ends.</summary>
public class MadeSinceTests
{
    [Fact]
    public void Only_what_was_made_after_the_mark_and_is_still_held_is_handed_back_once()
    {
        var order = new MadeSince();
        order.Made(1);
        order.Made(2);
        var mark = order.Mark();
        order.Made(10);
        order.Made(11);
        order.Made(12);
        // Freed on its own (unused for a while) during the watch: not freed twice.
        order.Freed(11);

        Assert.Equal([10, 12], order.Since(mark).Order());
        Assert.Empty(order.Since(mark));

        // The game's own, made before the mark, go only when a mark before them is asked for.
        var second = order.Mark();
        order.Made(20);
        Assert.Equal([20], order.Since(second));
        Assert.Equal([1, 2], order.Since(0).Order());
    }
}
