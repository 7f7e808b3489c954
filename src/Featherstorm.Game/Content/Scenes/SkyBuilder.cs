using System.Numerics;
using Featherstorm.Game.Content.Art;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>What <see cref="SkyBuilder"/> made.</summary>
public sealed record SkyParts(Entity Root, DayNight DayNight, SkyFade Fade, TestScript Switch, CloudSpawner Clouds,
    IReadOnlyList<FireFlySpawner> Fireflies, SkyBody Sun, SkyBody Moon);

/// <summary>
/// Builds the sky both scenes share: the backdrop (day and night states of one animator, flipped by
/// <see cref="DayNight"/> and cross-faded through twilight by <see cref="SkyFade"/>), the sun and the moon that set
/// and rise behind the hills meanwhile, two copies of the far hills sliding by, the cloud spawner just past the
/// right edge and the fireflies of the night.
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

        var twilight = engine.CreateEntity("Twilight", root).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.TwilightSky;
            r.SortingOrder = SortingOrders.Sky + 1;
            r.Scale = SceneryTuning.BackdropOverscan;
        });
        var dusk = engine.CreateEntity("Dusk", root).AddComponent<SpriteRenderer>(r =>
        {
            r.SortingOrder = SortingOrders.Sky + 2;
            r.Scale = SceneryTuning.BackdropOverscan;
        });
        var nightHills = BuildHills(engine, art);
        var fade = root.AddComponent<SkyFade>(f =>
        {
            f.clock = clock;
            f.afterimage = dusk;
            f.twilight = twilight;
            f.nightLooks = nightHills;
            f.fadeSeconds = SceneryTuning.DuskSeconds;
        });
        var sun = Body(engine, root, fade, "Sun", art.Sun, GameArt.OnBackdrop(GameArt.SunX, GameArt.SunY), byDay: true);
        var moon = Body(engine, root, fade, "Moon", art.Moon, GameArt.OnBackdrop(GameArt.MoonX, GameArt.MoonY), byDay: false);

        var clouds = engine.CreateEntity("CloudSpawner");
        clouds.LocalPosition = new Vector3(SceneryTuning.CloudSpawnX, 0, 0);
        var cloudSpawner = clouds.AddComponent<CloudSpawner>(c => c.clouds = [.. content.CloudTemplates]);
        clouds.AddComponent<CloudPrewarm>(p =>
        {
            p.spawner = cloudSpawner;
            p.count = SceneryTuning.CloudsAtStart;
            p.fromX = SceneryTuning.CloudsAtStartFromX;
            p.toX = SceneryTuning.CloudsAtStartToX;
        });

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

        return new SkyParts(root, dayNight, fade, forceSwitch, cloudSpawner, fireflies, sun, moon);
    }

    /// <summary>The sun or the moon at its place on the backdrop; it sets straight down until it is wholly under the
    /// view's bottom edge, behind the hills, which are drawn over it.</summary>
    private static SkyBody Body(Engine engine, Entity sky, SkyFade fade, string name, Sprite look, Vector2 onBackdrop, bool byDay)
    {
        var overscan = SceneryTuning.BackdropOverscan;
        var body = engine.CreateEntity(name, sky);
        body.LocalPosition = new Vector3(onBackdrop * overscan, 0);
        body.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = look;
            r.SortingOrder = SortingOrders.Sky + 3;
            r.Scale = overscan;
        });
        return body.AddComponent<SkyBody>(b =>
        {
            b.sky = fade;
            b.byDay = byDay;
            b.risenY = onBackdrop.Y * overscan;
            b.setY = SceneryTuning.ViewBottom - look.WorldHeight * overscan / 2f;
        });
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
            s.reducedMotionPace = SceneryTuning.HillsReducedMotionPace;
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
