using Featherstorm.Game.Content.Scenes;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Text that stays legible in the smallest window the game allows.</summary>
public sealed class LegibleTextTests
{
    /// <summary>The smallest window's height: the 1080-pixel view is drawn at this height over 1080.</summary>
    private const float SmallestWindowHeight = 540;

    /// <summary>On-screen pixels of the font's size in the smallest window, below which text is not legible (see <see cref="OptionsScreen.MinTextSize"/>).</summary>
    private const float FloorPixels = 20;

    private static IEnumerable<Entity> Tree(Entity root) => root.Children.SelectMany(Tree).Prepend(root);

    /// <summary>Every text of the options screen, its pages, its questions and its "press a key" panel drawn too small.</summary>
    private static List<string> TooSmall(OptionsScreen options)
    {
        var roots = new List<Entity> { options.Screen, options.Capture.panel! };
        if (options.ResetProgressPrompt?.panel is { } question) roots.Add(question);
        var small = new List<string>();
        foreach (var entity in roots.SelectMany(Tree))
        {
            var size = entity.GetComponent<UIText>()?.FontSize ?? entity.GetComponent<UIInputField>()?.FontSize;
            if (size is { } s && s * (SmallestWindowHeight / UISystem.ReferenceHeight) < FloorPixels) small.Add($"{entity.Name} ({s})");
        }
        return small;
    }

    [Fact]
    public void No_text_of_the_options_screen_falls_below_the_floor_in_the_smallest_window()
    {
        using (var menu = new MenuSceneRun())
        {
            Assert.NotNull(menu.Menu.Options.ResetProgressPrompt);
            Assert.Empty(TooSmall(menu.Menu.Options));
        }
        using var run = new GameSceneRun();
        Assert.Empty(TooSmall(run.Scene.Options));
    }
}
