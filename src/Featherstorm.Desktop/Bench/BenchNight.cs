using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Bench;

/// <summary>
/// --night: every scene starts under the night sky (hills, fireflies and all) instead of waiting for the
/// day to turn, so a picture or a benchmark can show the night at once. The scene's sky keeps cycling as usual, and a
/// run's replay begins at night too.
/// </summary>
internal static class BenchNight
{
    public static void Apply(Engine engine, bool night)
    {
        if (!night) return;
        // Set before the sky's first update, so it starts in full night with no dusk to fade through.
        engine.SceneLoaded += _ => DayNight.BeginAtNight(engine);
    }
}
