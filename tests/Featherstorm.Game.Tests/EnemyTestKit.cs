using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Small builders for the enemy, spawner and progress tests: enemies, shots, a craft, a camera shake probe.</summary>
internal static class EnemyTestKit
{
    /// <summary>An enemy body: a dynamic, weightless rigid body, a trigger area on the enemy layer, and <see cref="Enemy"/>.</summary>
    public static Entity EnemyBody(Entity entity, float hp, Action<Enemy>? setup = null, float size = 1f)
    {
        entity.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
        entity.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(size);
            c.Layer = Content.Layers.Enemy;
            c.Mask = Content.Layers.EnemyMask;
        });
        entity.AddComponent<Animator>();
        entity.AddComponent<Enemy>(e =>
        {
            e.hp = hp;
            e.spawnLimit = 100;
            setup?.Invoke(e);
        });
        return entity;
    }

    /// <summary>A live enemy standing still at <paramref name="position"/>.</summary>
    public static Enemy Enemy(TestWorld world, Vector3 position, float hp, string tag = "Parrot", Action<Enemy>? setup = null)
    {
        var e = world.Entity("Enemy " + tag, position);
        e.Tag = tag;
        EnemyBody(e, hp, setup);
        return e.GetComponent<Enemy>()!;
    }

    /// <summary>A parrot template flying left at <paramref name="speed"/>, with the given spawn parameters.</summary>
    public static Enemy ParrotTemplate(Engine engine, string tag, float chance = 0f, int scoreToSpawn = 0, int limit = 100, float speed = 2f)
    {
        var t = engine.CreateTemplate(tag);
        t.Tag = tag;
        EnemyBody(t, 1f, e =>
        {
            e.spawnChance = chance;
            e.scoreToSpawn = scoreToSpawn;
            e.spawnLimit = limit;
        });
        t.AddComponent<MoveObject>(m =>
        {
            m.speed = speed;
            m.towardsRight = false;
        });
        return t.GetComponent<Enemy>()!;
    }

    /// <summary>The craft as enemies see it: an entity with a <see cref="PlayerMovement"/>.</summary>
    public static PlayerMovement Craft(TestWorld world, Vector3 position)
    {
        var craft = world.Entity("Craft", position);
        return craft.AddComponent<PlayerMovement>();
    }

    /// <summary>
    /// A fired projectile of kind <paramref name="tag"/> under a holder tagged <paramref name="holderTag"/>, overlapping
    /// whatever is at <paramref name="position"/>: its contact comes in the next physics step.
    /// </summary>
    public static Entity Shot(TestWorld world, string tag, string holderTag, float damage, Vector3 position, Entity? hitVFX = null)
    {
        var holder = world.Entity(holderTag, position);
        holder.Tag = holderTag;
        var shot = world.Entity(tag, Vector3.Zero, holder);
        shot.Tag = tag;
        shot.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = 0;
            b.BodyType = BodyType.Kinematic;
        });
        shot.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = 0.2f;
            c.Layer = Content.Layers.PlayerShot;
            c.Mask = Content.Layers.PlayerShotMask;
        });
        shot.AddComponent<Projectile>(p =>
        {
            p.damage = damage;
            p.hitVFX = hitVFX;
        });
        if (tag == "Ray") shot.AddComponent<Ray>();
        return shot;
    }

    /// <summary>Live entities with an <see cref="Enemy"/> that the spawner counts (fluff balls are not counted).</summary>
    public static int CountedEnemies(Engine engine) =>
        engine.FindObjectsOfType<Enemy>().Count(e => !e.Entity.CompareTag(EnemyTags.FluffBall));

    public static SoundClip Clip(string name) => new(name, new float[10]);
}
