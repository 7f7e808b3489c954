using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Pickups;
using Featherstorm.Game.Scenery;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// What falls from the sky for the craft to catch: the three weapon eggs (tagged with the kind they give) and
/// the four power-ups, with the bursts and sounds of their catch, and the sparkle a cannon shows when it
/// changes. Every pickup sinks slowly on its own body and rocks gently from side to side; its trigger sits on
/// the pickup layer, so only the craft (and the removal areas) ever meet it.
/// </summary>
public sealed partial class GameContent
{
    /// <summary>The weapon eggs, one per kind, in the catalogue's order: cannon ball, laser, ray.</summary>
    public IReadOnlyList<Entity> WeaponEggTemplates { get; private set; } = null!;

    public Entity FreezeTemplate { get; private set; } = null!;
    public Entity ShieldPickupTemplate { get; private set; } = null!;
    public Entity ExplosionPickupTemplate { get; private set; } = null!;
    public Entity ExtraCannonTemplate { get; private set; } = null!;

    /// <summary>The power-ups the sky drops at random: freeze, shield and explosion (the extra cannon has its own spawner).</summary>
    public IReadOnlyList<Entity> PowerUpTemplates { get; private set; } = null!;

    /// <summary>The twinkles round a cannon's muzzle as it takes a new look.</summary>
    public Entity CannonChangeEffect { get; private set; } = null!;

    private partial void BuildPickupTemplates()
    {
        CannonChangeEffect = PickupBurst("CannonChange", Art.CannonChangeSparkle, 1f);

        WeaponEggTemplates = new[] { WeaponTags.CannonBall, WeaponTags.Laser, WeaponTags.Ray }.Select(WeaponEgg).ToArray();

        FreezeTemplate = FallingPickup("FreezePickup", Art.FreezePickup, PickupTuning.FreezeTrail);
        FreezeTemplate.AddComponent<Freeze>(f =>
        {
            f.freezeTime = PickupTuning.FreezeTime;
            f.freezeColor = PickupTuning.FreezeColor;
            f.freezeVFX = PickupBurst("FreezeBurst", Art.FreezeBurst, PickupTuning.BurstScale);
            f.pickupSound = Sounds.Freeze;
        });

        ShieldPickupTemplate = FallingPickup("ShieldPickup", Art.ShieldPickup, PickupTuning.ShieldTrail);
        ShieldPickupTemplate.AddComponent<ShieldBall>(s =>
        {
            s.pickupSound = Sounds.ShieldUp;
            s.explosionVFX = PickupBurst("ShieldBurst", Art.ShieldBurst, PickupTuning.BurstScale);
        });

        ExplosionPickupTemplate = FallingPickup("ExplosionPickup", Art.ExplosionPickup.Frames[0], PickupTuning.ExplosionTrail);
        PickupAnimation(ExplosionPickupTemplate, "ExplosionPickupFuse", Art.ExplosionPickup);
        ExplosionPickupTemplate.AddComponent<ExplosionBall>(e =>
        {
            e.pickupSound = Sounds.ExplosionPickup;
            e.explosionVFX = PickupBurst("ExplosionBlast", Art.ExplosionBlast, PickupTuning.BlastEffectScale);
        });

        ExtraCannonTemplate = FallingPickup("ExtraCannonPickup", Art.ExtraCannonPickup, PickupTuning.ExtraCannonTrail);
        ExtraCannonTemplate.AddComponent<PlusOne>(p =>
        {
            p.powerUpVFX = PickupBurst("PowerUpSparkle", Art.PowerUpSparkle, PickupTuning.BurstScale);
            p.powerUpSFX = Sounds.ExtraCannon;
        });

        PowerUpTemplates = [FreezeTemplate, ShieldPickupTemplate, ExplosionPickupTemplate];
    }

    /// <summary>An egg that selects the projectile kind it is tagged with.</summary>
    private Entity WeaponEgg(string kind)
    {
        var egg = FallingPickup(kind + "Egg", Art.WeaponEggs[kind], trail: null);
        egg.Tag = kind;
        egg.AddComponent<BulletChange>();
        return egg;
    }

    /// <summary>The parts every pickup shares: its look, a slow sinking body that sways, its catch area and its clean-up.</summary>
    private Entity FallingPickup(string name, Sprite look, Color? trail)
    {
        var pickup = Engine.CreateTemplate(name);
        pickup.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = look;
            r.SortingOrder = SortingOrders.Pickups;
        });
        if (trail is { } colour)
            pickup.AddComponent<TrailRenderer>(t =>
            {
                t.Lifetime = PickupTuning.TrailSeconds;
                t.StartWidth = PickupTuning.TrailWidth;
                t.EndWidth = 0f;
                t.StartColor = colour;
                t.EndColor = colour.WithAlpha(0f);
                t.SortingOrder = SortingOrders.Pickups - 1;
            });
        pickup.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = PickupTuning.FallGravityScale;
            b.Drag = PickupTuning.FallDrag;
            b.Constraints = RigidbodyConstraints2D.FreezeRotation;
        });
        pickup.AddComponent<CircleCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Radius = PickupTuning.CatchRadius;
            c.Layer = Layers.Pickup;
            c.Mask = Layers.PickupMask;
        });
        pickup.AddComponent<PickupSway>(s =>
        {
            s.swayWidth = PickupTuning.SwayWidth;
            s.swayPeriod = PickupTuning.SwayPeriod;
        });
        pickup.AddComponent<DropCleanup>(d => d.removeBelowY = PickupTuning.RemoveBelowY);
        return pickup;
    }

    /// <summary>An effect that plays its clip once, then fades; the pickup that cloned it removes it later.</summary>
    private Entity PickupBurst(string name, AnimationClip clip, float scale)
    {
        var effect = Engine.CreateTemplate(name);
        effect.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = clip.Frames[0];
            r.Scale = scale;
            r.SortingOrder = SortingOrders.Effects;
        });
        PickupAnimation(effect, name, clip);
        effect.AddComponent<FadeOut>(f =>
        {
            f.delay = clip.Length;
            f.duration = PickupTuning.BurstFadeSeconds;
        });
        return effect;
    }

    /// <summary>An animator with one state that plays <paramref name="clip"/> on the entity's own renderer.</summary>
    private static void PickupAnimation(Entity entity, string name, AnimationClip clip) =>
        entity.AddComponent<Animator>(a => a.Controller = new AnimatorController(name, [new AnimatorState(name, clip)]));
}
