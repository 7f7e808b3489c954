using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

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
    public CloudSpawner CloudSpawner { get; private set; } = null!;
    public IReadOnlyList<FireFlySpawner> FireFlySpawners { get; private set; } = null!;

    private partial void BuildSky()
    {
        var sky = SkyBuilder.Build(Engine, Content);
        DayNight = sky.DayNight;
        SkySwitch = sky.Switch;
        SkyFade = sky.Fade;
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

/// <summary>What <see cref="SkyBuilder"/> made.</summary>
public sealed record SkyParts(Entity Root, DayNight DayNight, SkyFade Fade, TestScript Switch, CloudSpawner Clouds,
    IReadOnlyList<FireFlySpawner> Fireflies);

/// <summary>
/// Builds the sky both scenes share: the backdrop (day and night states of one animator, flipped by
/// <see cref="DayNight"/> and cross-faded by <see cref="SkyFade"/>), two copies of the far hills sliding by,
/// the cloud spawner just past the right edge and the fireflies of the night.
/// </summary>
public static class SkyBuilder
{
    public static SkyParts Build(Engine engine, GameContent content)
    {
        var art = content.Art;
        var root = engine.CreateEntity("Sky");
        var backdrop = root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.DaySky;
            r.SortingOrder = SortingOrders.Sky;
            r.Scale = SceneryTuning.BackdropOverscan;
        });
        var clock = root.AddComponent<Animator>(a =>
        {
            a.Controller = content.SkyController;
            a.Target = backdrop;
        });
        var dayNight = root.AddComponent<DayNight>(d => d.timeTilNextCycle = SceneryTuning.DayNightInterval);
        var forceSwitch = root.AddComponent<TestScript>(s => s.day = true);
        forceSwitch.Enabled = false;

        var dusk = engine.CreateEntity("Dusk", root).AddComponent<SpriteRenderer>(r =>
        {
            r.SortingOrder = SortingOrders.Sky + 1;
            r.Scale = SceneryTuning.BackdropOverscan;
        });
        var nightHills = BuildHills(engine, art);
        var fade = root.AddComponent<SkyFade>(f =>
        {
            f.clock = clock;
            f.afterimage = dusk;
            f.nightLooks = nightHills;
            f.fadeSeconds = SceneryTuning.DuskSeconds;
        });

        var clouds = engine.CreateEntity("CloudSpawner");
        clouds.LocalPosition = new Vector3(SceneryTuning.CloudSpawnX, 0, 0);
        var cloudSpawner = clouds.AddComponent<CloudSpawner>(c => c.clouds = [.. content.CloudTemplates]);

        var fireflies = new[] { ("FireFlySpawnerEast", SceneryTuning.FireflyEastX), ("FireFlySpawnerMid", SceneryTuning.FireflyMidX) }
            .Select(s =>
            {
                var spawner = engine.CreateEntity(s.Item1);
                spawner.LocalPosition = new Vector3(s.Item2, 0, 0);
                return spawner.AddComponent<FireFlySpawner>(f =>
                {
                    f.fireFlyPrefab = content.FireflyTemplate;
                    f.timeTilNextFireFly = SceneryTuning.FireflyInterval;
                    f.dayNight = dayNight;
                });
            }).ToArray();

        return new SkyParts(root, dayNight, fade, forceSwitch, cloudSpawner, fireflies);
    }

    /// <summary>Two copies of the hills side by side along the bottom, day under night; returns the night renderers.</summary>
    private static SpriteRenderer[] BuildHills(Engine engine, GameArt art)
    {
        var strip = engine.CreateEntity("Hills");
        var width = art.DayHills.WorldWidth;
        strip.LocalPosition = new Vector3(0, -5f + art.DayHills.WorldHeight / 2f, 0);
        strip.AddComponent<ScrollLoop>(s =>
        {
            s.speed = SceneryTuning.HillsSpeed;
            s.length = width;
        });
        var night = new List<SpriteRenderer>();
        for (var copy = 0; copy < 2; copy++)
        {
            var x = copy * width;
            Layer(engine, strip, "DayHills", art.DayHills, x, SortingOrders.Hills);
            night.Add(Layer(engine, strip, "NightHills", art.NightHills, x, SortingOrders.Hills + 1));
        }
        return [.. night];
    }

    private static SpriteRenderer Layer(Engine engine, Entity parent, string name, Sprite look, float x, int order)
    {
        var e = engine.CreateEntity(name, parent);
        e.LocalPosition = new Vector3(x, 0, 0);
        return e.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = look;
            r.SortingOrder = order;
        });
    }

    /// <summary>A removal area: a trigger band on the remover layer with an <see cref="ObjectRemover"/> set to its flags.</summary>
    public static ObjectRemover Remover(Engine engine, string name, Vector2 center, Vector2 size, bool bullets, bool enemies, bool clouds)
    {
        var area = engine.CreateEntity(name);
        area.LocalPosition = new Vector3(center, 0);
        area.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Layer = Layers.Remover;
            c.Mask = Layers.RemoverMask;
        });
        return area.AddComponent<ObjectRemover>(r =>
        {
            r.removeBullets = bullets;
            r.removeEnemies = enemies;
            r.removeClouds = clouds;
        });
    }
}
