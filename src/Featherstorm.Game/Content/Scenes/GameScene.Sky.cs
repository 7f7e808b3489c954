using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Scenery;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The game scene's sky: the day/night backdrop with its hills, clouds and fireflies, and the removal areas
/// beyond the view's edges that clear away what has flown out of play.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Flips day and night; its entity's animator holds "isDay".</summary>
    public DayNight DayNight { get; private set; } = null!;

    /// <summary>A development switch on the sky, off in play: switched on, it holds "isDay" at its <c>day</c> value
    /// (so <c>SkySwitch.day = false; SkySwitch.Enabled = true</c> forces night).</summary>
    public TestScript SkySwitch { get; private set; } = null!;
    public SkyFade SkyFade { get; private set; } = null!;

    /// <summary>The sun and the moon, which set and rise with the dusk and the dawn.</summary>
    public SkyBody Sun { get; private set; } = null!;
    public SkyBody Moon { get; private set; } = null!;
    public CloudSpawner CloudSpawner { get; private set; } = null!;
    public IReadOnlyList<FireFlySpawner> FireFlySpawners { get; private set; } = null!;

    private partial void BuildSky()
    {
        var sky = SkyBuilder.Build(Engine, Content);
        DayNight = sky.DayNight;
        SkySwitch = sky.Switch;
        SkyFade = sky.Fade;
        Sun = sky.Sun;
        Moon = sky.Moon;
        CloudSpawner = sky.Clouds;
        FireFlySpawners = sky.Fireflies;
        BuildRemovers();
    }

    /// <summary>
    /// Four bands just outside the view, long enough to overlap at the corners. Right: shots. Left: enemies and
    /// clouds. Top: shots climbing out, and enemies knocked or aimed out of the sky (the sky drops are cloned
    /// inside it and pass). Bottom: the same, and pickups nobody caught; pickups meet removal areas too, and a
    /// <see cref="Destroy"/> there takes them.
    /// </summary>
    private void BuildRemovers()
    {
        const float t = SceneryTuning.RemoverThickness;
        const float wide = 60f;
        SkyBuilder.Remover(Engine, "RemoveShotsRight", new Vector2(SceneryTuning.RemoveShotsRightOfX + t / 2, 0), new Vector2(t, wide),
            bullets: true, enemies: false, clouds: false);
        SkyBuilder.Remover(Engine, "RemoveLeft", new Vector2(SceneryTuning.RemoveLeftOfX - t / 2, 0), new Vector2(t, wide),
            bullets: false, enemies: true, clouds: true);
        SkyBuilder.Remover(Engine, "RemoveTop", new Vector2(0, SceneryTuning.RemoveAboveY + t / 2), new Vector2(wide, t),
            bullets: true, enemies: true, clouds: false);
        var bottom = SkyBuilder.Remover(Engine, "RemoveBottom", new Vector2(0, SceneryTuning.RemoveBelowY - t / 2), new Vector2(wide, t),
            bullets: true, enemies: true, clouds: false);
        // Added after the remover, so an enemy reaching the floor comes off the live count before it goes.
        bottom.Entity.AddComponent<Destroy>();
    }
}
