using Featherstorm.Game.Content;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Bench;

/// <summary>
/// --options-page N: the main menu opens with its options screen on page N (counted from 1), so a picture or the
/// drawing benchmark shows the screen with the most text at once. A page the screen does not have leaves it on the first.
/// </summary>
internal static class BenchOptionsPage
{
    public static void Apply(Engine engine, int? page)
    {
        if (page is not { } number) return;
        engine.SceneLoaded += scene =>
        {
            if (scene != SceneIndex.MainMenu || engine.FindObjectOfType<OptionsMenu>() is not { } options) return;
            options.open();
            options.showPage(number - 1);
        };
    }
}
