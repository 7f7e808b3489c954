using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The few bodies the pickup, blast and sky-drop tests need, built the way the game builds them: a craft
/// that a pickup can touch, enemies with bodies, looks and colliders, and pickups on the pickup layer.
/// </summary>
internal static class PickupRig
{
    /// <summary>A craft (the thing pickups react to): trigger area on the player layer, no gravity.</summary>
    public static Entity Craft(TestWorld world, Vector3 position = default)
    {
        var craft = world.Entity("Craft", position);
        craft.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
        craft.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.2f, 0.6f);
            c.Layer = Layers.Player;
            c.Mask = Layers.PlayerMask;
        });
        craft.AddComponent<PlayerMovement>();
        return craft;
    }

    /// <summary>
    /// An enemy at rest (no gravity) with a body, an animator, a sprite and a child sprite, and one trigger
    /// circle. A high spawn limit keeps the limit test from removing it.
    /// </summary>
    public static Enemy Enemy(TestWorld world, Vector3 position, float hp = 50f, float radius = 0.25f, string name = "Enemy")
    {
        var e = world.Entity(name, position);
        e.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
        e.AddComponent<SpriteRenderer>();
        e.AddComponent<Animator>();
        world.Entity("Wing", parent: e).AddComponent<SpriteRenderer>();
        AddCircle(e, radius);
        return e.AddComponent<Enemy>(x =>
        {
            x.hp = hp;
            x.spawnLimit = 99;
        });
    }

    /// <summary>A parrot flying its straight course leftwards at <paramref name="speed"/>.</summary>
    public static Enemy Parrot(TestWorld world, Vector3 position, float speed = 3f)
    {
        var enemy = Enemy(world, position);
        enemy.Entity.AddComponent<MoveObject>(m =>
        {
            m.speed = speed;
            m.towardsRight = false;
        });
        return enemy;
    }

    public static CircleCollider2D AddCircle(Entity e, float radius, Vector2 offset = default) =>
        e.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = radius;
            c.Offset = offset;
            c.Layer = Layers.Enemy;
            c.Mask = Layers.EnemyMask;
        });

    /// <summary>A pickup entity: a trigger circle on the pickup layer, a sprite and a trail.</summary>
    public static Entity Pickup(TestWorld world, Vector3 position, string name = "Pickup")
    {
        var e = world.Entity(name, position);
        e.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = 0.5f;
            c.Layer = Layers.Pickup;
            c.Mask = Layers.PickupMask;
        });
        e.AddComponent<SpriteRenderer>();
        e.AddComponent<TrailRenderer>();
        return e;
    }

    /// <summary>A template with a sprite: an effect to clone.</summary>
    public static Entity Effect(TestWorld world, string name = "Effect")
    {
        var t = world.Engine.CreateTemplate(name);
        t.AddComponent<SpriteRenderer>();
        return t;
    }

    public static SoundClip Sound(string name) => new(name, new float[64]);

    /// <summary>Live clones of a template (found by name among the scene roots).</summary>
    public static List<Entity> Clones(TestWorld world, string name) =>
        world.Engine.Roots.Where(r => r.Name == name && !r.IsDestroyed).ToList();
}
