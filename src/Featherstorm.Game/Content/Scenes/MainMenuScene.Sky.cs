using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Scenery;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The main menu flies under the same sky as a run: day and night, hills, clouds and fireflies.</summary>
public sealed partial class MainMenuScene
{
    public DayNight DayNight { get; private set; } = null!;

    private partial void BuildSky()
    {
        DayNight = SkyBuilder.Build(Engine, Content).DayNight;
        // Only clouds drift out of the menu's view; nothing else flies here.
        SkyBuilder.Remover(Engine, "RemoveClouds", new Vector2(SceneryTuning.RemoveLeftOfX - SceneryTuning.RemoverThickness / 2, 0),
            new Vector2(SceneryTuning.RemoverThickness, 40f), bullets: false, enemies: false, clouds: true);
    }
}
