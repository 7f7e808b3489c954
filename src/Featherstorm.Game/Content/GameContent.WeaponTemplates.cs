using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Scenery;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// The craft's three projectile kinds and the bursts their hits leave. Each projectile carries its kind's
/// name as its tag (the catalogue and the enemies look it up by that), a kinematic body that flies where
/// <see cref="MoveBullet"/> sends it, and a trigger on the player-shot layer.
/// </summary>
public sealed partial class GameContent
{
    public Entity CannonBallTemplate { get; private set; } = null!;
    public Entity LaserTemplate { get; private set; } = null!;
    public Entity RayTemplate { get; private set; } = null!;

    /// <summary>Short bursts cloned where a shot of each kind hits; the enemy destroys them 2 s later.</summary>
    public Entity CannonBallHitEffect { get; private set; } = null!;
    public Entity LaserHitEffect { get; private set; } = null!;
    public Entity RayHitEffect { get; private set; } = null!;

    private partial void BuildWeaponTemplates()
    {
        CannonBallTemplate = ShotTemplate(WeaponTags.CannonBall, WeaponTuning.CannonBallSpeed, Art.CannonBallShot, null,
            c => c.AddComponent<CircleCollider2D>(s => { ShotLayer(s); s.Radius = WeaponTuning.CannonBallRadius; }));
        CannonBallTemplate.AddComponent<CannonBall>(b =>
        {
            b.radius = PickupTuning.BlastRadius;
            b.force = PickupTuning.BlastForce;
            b.areaDamage = PickupTuning.BlastDamage;
        });
        AddTrail(CannonBallTemplate, 0.3f, Color.FromHex("#c7bfcb").WithAlpha(0.55f));

        LaserTemplate = ShotTemplate(WeaponTags.Laser, WeaponTuning.LaserSpeed, Art.LaserShot, null,
            c => c.AddComponent<BoxCollider2D>(s => { ShotLayer(s); s.Size = new Vector2(WeaponTuning.LaserLength, WeaponTuning.LaserThickness); }));

        RayTemplate = ShotTemplate(WeaponTags.Ray, WeaponTuning.RaySpeed, Art.RayShot.Frames[0], Art.RayShot,
            c => c.AddComponent<BoxCollider2D>(s => { ShotLayer(s); s.Size = new Vector2(WeaponTuning.RayLength, WeaponTuning.RayThickness); }));
        RayTemplate.AddComponent<Ray>();
        AddTrail(RayTemplate, 0.35f, Color.FromHex("#c07af0").WithAlpha(0.45f));

        CannonBallHitEffect = Burst("CannonBallHit", Art.CannonBallHit);
        LaserHitEffect = Burst("LaserHit", Art.LaserHit);
        RayHitEffect = Burst("RayHit", Art.RayHit);
    }

    private Entity ShotTemplate(string kind, float speed, Sprite look, AnimationClip? animation, Action<Entity> addCollider)
    {
        var shot = Engine.CreateTemplate(kind + "Shot");
        shot.Tag = kind;
        var renderer = shot.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = look;
            r.SortingOrder = SortingOrders.Shots;
        });
        if (animation != null) Loop(shot, renderer, kind, animation);
        shot.AddComponent<Projectile>();
        shot.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = BodyType.Kinematic;
            b.GravityScale = 0f;
        });
        addCollider(shot);
        shot.AddComponent<MoveBullet>(m => m.speed = speed);
        return shot;
    }

    private static void ShotLayer(Collider2D collider)
    {
        collider.IsTrigger = true;
        collider.Layer = Layers.PlayerShot;
        collider.Mask = Layers.PlayerShotMask;
    }

    private static void AddTrail(Entity shot, float width, Color colour)
    {
        shot.AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = WeaponTuning.TrailSeconds;
            t.StartWidth = width;
            t.EndWidth = 0f;
            t.StartColor = colour;
            t.EndColor = colour.WithAlpha(0f);
            t.SortingOrder = SortingOrders.Shots - 1;
        });
    }

    /// <summary>A burst that plays its clip once and fades away; the enemy that cloned it destroys it later.</summary>
    private Entity Burst(string name, AnimationClip clip)
    {
        var effect = Engine.CreateTemplate(name);
        var renderer = effect.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = clip.Frames[0];
            r.SortingOrder = SortingOrders.Effects;
        });
        Loop(effect, renderer, name, clip);
        effect.AddComponent<FadeOut>(f =>
        {
            f.delay = clip.Length;
            f.duration = WeaponTuning.HitFadeSeconds;
        });
        return effect;
    }

    /// <summary>An animator with a single state that plays <paramref name="clip"/> on <paramref name="renderer"/>.</summary>
    private static void Loop(Entity entity, SpriteRenderer renderer, string name, AnimationClip clip)
    {
        entity.AddComponent<Animator>(a =>
        {
            a.Controller = new AnimatorController(name, [new AnimatorState(name, clip)]);
            a.Target = renderer;
        });
    }
}
