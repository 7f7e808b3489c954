using System.Numerics;
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// A small armed craft: the three kinds' templates (each tagged with its kind, with a kinematic body and a
/// trigger), a catalogue with one icon per kind, and a craft with three tips under holders tagged like the
/// game's (tip 0 middle, tips 1 and 2 upper and lower), its movement, stats, fire component and a camera shake.
/// </summary>
internal sealed class WeaponRig : IDisposable
{
    public readonly TestWorld World = new();
    public readonly Entity CannonBallTemplate, LaserTemplate, RayTemplate;
    public readonly SoundClip CannonSound = Sound("cannon"), LaserSound = Sound("laser"), RaySound = Sound("ray");
    public readonly Entity[] Icons;
    public readonly BulletContainer Container;
    public readonly Entity Craft, Camera;
    public readonly Entity[] Holders;
    public readonly CannonTip[] Tips;
    public readonly PlayerMovement Movement;
    public readonly PlayerStats Stats;
    public readonly PlayerFire Fire;
    public readonly UIText Label;

    public WeaponRig(Action<BulletContainer>? setup = null)
    {
        var engine = World.Engine;
        Camera = World.Camera();
        var shake = Camera.AddComponent<CameraShake>();
        CannonBallTemplate = ShotTemplate(engine, "CannonBall", 8f);
        LaserTemplate = ShotTemplate(engine, "Laser", 16f);
        RayTemplate = ShotTemplate(engine, "Ray", 11f);
        RayTemplate.AddComponent<Ray>();

        Icons = new[] { "CannonBall", "Laser", "Ray" }.Select(tag =>
        {
            var icon = World.Entity(tag + "Icon");
            icon.Tag = tag;
            return icon;
        }).ToArray();
        Container = World.Entity("Catalogue").AddComponent<BulletContainer>(c =>
        {
            c.cannonBallPrefab = CannonBallTemplate;
            c.cannonShootSFX = CannonSound;
            c.laserPrefab = LaserTemplate;
            c.laserShootSFX = LaserSound;
            c.rayPrefab = RayTemplate;
            c.rayShootSFX = RaySound;
            c.icons = Icons;
            setup?.Invoke(c);
        });

        Craft = World.Entity("Craft", new Vector3(-5, 0, 0));
        var cannons = World.Entity("Cannons", parent: Craft);
        Holders = new[] { ("MiddleCannon", 0f), ("UpperCannon", 0.3f), ("LowerCannon", -0.3f) }.Select(h =>
        {
            var holder = World.Entity(h.Item1, new Vector3(0.4f, h.Item2, 0), cannons);
            holder.Tag = h.Item1;
            return holder;
        }).ToArray();
        Tips = Holders.Select((holder, i) =>
            World.Entity("Tip", new Vector3(0.5f, 0, 0), holder).AddComponent<CannonTip>(t => t.isUsed = i == 0)).ToArray();
        Movement = Craft.AddComponent<PlayerMovement>();
        Stats = Craft.AddComponent<PlayerStats>(s => s.numberOfWeapons = 1);
        Label = World.Entity("FireLabel").AddComponent<UIText>();
        Fire = Craft.AddComponent<PlayerFire>(f =>
        {
            f.cannonTips = Tips;
            f.reservers = Holders;
            f.fireButtonText = Label;
            f.bulletContainer = Container;
            f.ps = Stats;
            f.cm = shake;
        });
        World.Frames(1);
    }

    public static Entity ShotTemplate(Engine engine, string tag, float speed)
    {
        var t = engine.CreateTemplate(tag + "Shot");
        t.Tag = tag;
        t.AddComponent<Projectile>();
        t.AddComponent<Rigidbody2D>(b => b.BodyType = BodyType.Kinematic);
        t.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        t.AddComponent<MoveBullet>(m => m.speed = speed);
        return t;
    }

    public static SoundClip Sound(string name) => new(name, new float[10]);

    /// <summary>Live projectiles in the scene, by tag.</summary>
    public List<Entity> Shots(string tag) =>
        World.Engine.FindObjectsOfType<Projectile>().Select(p => p.Entity).Where(e => e.CompareTag(tag)).ToList();

    /// <summary>Sets the weapon count the way the extra-cannon pickup does, one step at a time.</summary>
    public void SetWeapons(int count)
    {
        while (Stats.getNumberOfWeapons() < count)
        {
            Stats.incrementWeapons();
            Fire.changeNumberOfWeapons();
        }
    }

    public void Dispose() => World.Dispose();
}
