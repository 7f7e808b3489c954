/*
 * Builds the cloud and firefly templates and the controller that switches the sky, from the shared
 * art and the scenery tuning values. BuildSceneryTemplates fills all three properties, which hold
 * null until it has run, so the engine and the art must be ready before it. Cloud and Firefly only
 * assemble components and hand them numbers; movement, night tint and fading happen in those
 * components. The two leave play differently: a cloud through its trigger, a firefly through its
 * own fade.
 */
using System.Numerics;
using Featherstorm.Game.Content.Art.Extra;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// The sky's drifting things: four clouds, each at its own depth and speed, and the firefly of the night.
/// Clouds carry the "Cloud" tag and a tiny trigger at their right end, so the left removal area takes them
/// only once the whole cloud has left the view.
/// </summary>
public sealed partial class GameContent
{
    public IReadOnlyList<Entity> CloudTemplates { get; private set; } = null!;
    public Entity FireflyTemplate { get; private set; } = null!;

    /// <summary>Day at the start, night while "isDay" is false: the backdrop the day/night cycle switches.</summary>
    public AnimatorController SkyController { get; private set; } = null!;

    /// <summary>
    /// List order differs from art order: the tower (art index 3) comes third and the streak (index
    /// 2) last, so an index into one list must not be used on the other.
    /// </summary>
    private partial void BuildSceneryTemplates()
    {
        // Art.Clouds: puff, bank, streak, tower.
        CloudTemplates =
        [
            Cloud("CloudPuff", Art.Clouds[0], SceneryTuning.PuffSpeed, SortingOrders.FarClouds, SceneryTuning.FarCloudAlpha),
            Cloud("CloudBank", Art.Clouds[1], SceneryTuning.BankSpeed, SortingOrders.FarClouds + 1, SceneryTuning.FarCloudAlpha),
            Cloud("CloudTower", Art.Clouds[3], SceneryTuning.TowerSpeed, SortingOrders.FarClouds + 2, SceneryTuning.FarCloudAlpha),
            Cloud("CloudStreak", Art.Clouds[2], SceneryTuning.StreakSpeed, SortingOrders.NearClouds, SceneryTuning.NearCloudAlpha),
        ];
        FireflyTemplate = Firefly();
        // The starting value of the parameter is true, which matches the condition of the Day
        // state; each state holds a one-frame clip.
        SkyController = new AnimatorController("Sky",
        [
            new AnimatorState("Day", new AnimationClip("DaySky", [Art.DaySky]), (DayNight.IsDay, true)),
            new AnimatorState("Night", new AnimationClip("NightSky", [Art.NightSky]), (DayNight.IsDay, false)),
        ], new Dictionary<string, bool> { [DayNight.IsDay] = true });
    }

    private Entity Cloud(string name, Sprite look, float speed, int order, float alpha)
    {
        var cloud = Engine.CreateTemplate(name);
        cloud.Tag = SceneryTags.Cloud;
        cloud.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = look;
            r.SortingOrder = order;
            r.Color = Color.White.WithAlpha(alpha);
        });
        // Speed is given as a positive number and negated here, so a larger value drifts faster to
        // the left.
        cloud.AddComponent<Drift>(d => d.velocity = new Vector2(-speed, 0f));
        cloud.AddComponent<NightTint>(t => t.nightColor = SceneryTuning.CloudNight);
        cloud.AddComponent<CircleCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.1f;
            // Half the width puts the trigger's centre at the right edge of a centred sprite: a
            // cloud 4 units wide gets it at x = 2.
            c.Offset = new Vector2(look.WorldWidth / 2f, 0f);
            c.Layer = Layers.Scenery;
            c.Mask = Layers.SceneryMask;
        });
        return cloud;
    }

    private Entity Firefly()
    {
        var glow = SceneryArtExtras.GlowingFirefly(Art);
        var fly = Engine.CreateTemplate("Firefly");
        var renderer = fly.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = glow.Frames[0];
            r.SortingOrder = SortingOrders.Fireflies;
            r.Scale = SceneryTuning.FireflyScale;
        });
        fly.AddComponent<Animator>(a =>
        {
            a.Controller = new AnimatorController("Firefly", [new AnimatorState("Glow", glow)]);
            a.Target = renderer;
        });
        fly.AddComponent<Drift>(d =>
        {
            d.velocity = SceneryTuning.FireflyDrift;
            d.wobble = SceneryTuning.FireflyBob;
            d.wobblePeriod = SceneryTuning.FireflyBobPeriod;
            d.reducedMotionPace = SceneryTuning.FireflyReducedMotionPace;
        });
        fly.AddComponent<FadeOut>(f =>
        {
            f.fadeIn = SceneryTuning.FireflyFadeIn;
            // The delay includes the fade-in, so a fade-in of 1 and a glow of 4 give 5, leaving 4
            // at full brightness.
            f.delay = SceneryTuning.FireflyFadeIn + SceneryTuning.FireflyGlow;
            f.duration = SceneryTuning.FireflyFadeOut;
            // The firefly has no collider for a removal area to meet, so the end of its fade must
            // remove it.
            f.destroyWhenFaded = true;
        });
        return fly;
    }
}
