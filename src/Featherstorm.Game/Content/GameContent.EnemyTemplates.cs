using System.Numerics;
using Featherstorm.Game.Content.Art.Extra;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// The six enemy kinds, their death bursts, the enemy cannon's muzzle puff, the collected star and the
/// new-highscore sparkles. Every enemy has a weightless dynamic body, a trigger on the enemy layer, an animator
/// whose "IsHurt" state blinks white and red, and an <see cref="Enemy"/> carrying its kind's values from
/// <see cref="EnemyTuning"/>. Only the marks the code looks for tell the kinds apart: the "BigParrot" and
/// "FluffBall" tags, <see cref="Armored"/>, <see cref="EnemyCannon"/> and <see cref="EnemyProjectileMovement"/>.
/// </summary>
public sealed partial class GameContent
{
    /// <summary>Share of a sprite's size its trigger area covers: a little inside the outline, so grazes feel fair.</summary>
    private const float EnemyHitBoxShare = 0.72f;

    public Entity NormalParrotTemplate { get; private set; } = null!;
    public Entity FastParrotTemplate { get; private set; } = null!;
    public Entity BigParrotTemplate { get; private set; } = null!;
    public Entity ArmoredParrotTemplate { get; private set; } = null!;
    public Entity EnemyCannonTemplate { get; private set; } = null!;
    public Entity FluffBallTemplate { get; private set; } = null!;

    /// <summary>The kinds the spawner draws from (the fluff ball is the cannon's, not the spawner's).</summary>
    public IReadOnlyList<Entity> SpawnedEnemyTemplates { get; private set; } = null!;

    /// <summary>Death bursts, cloned where an enemy explodes and removed 3 s later.</summary>
    public Entity ParrotBurstEffect { get; private set; } = null!;
    public Entity BigParrotBurstEffect { get; private set; } = null!;
    public Entity CannonBurstEffect { get; private set; } = null!;
    public Entity FluffBurstEffect { get; private set; } = null!;

    /// <summary>The enemy cannon's "pomf" at its barrel's mouth, removed 1 s after the shot.</summary>
    public Entity EnemyMuzzleEffect { get; private set; } = null!;

    /// <summary>A collected star: it floats up and fades, and is removed 2 s after the drop.</summary>
    public Entity CollectedStarTemplate { get; private set; } = null!;

    /// <summary>Sparkles over the score line the moment the run beats the saved highscore (two clones, 3 s).</summary>
    public Entity NewHighscoreEffect { get; private set; } = null!;

    private partial void BuildEnemyTemplates()
    {
        ParrotBurstEffect = EnemyBurst("ParrotBurst", Art.ParrotExplosion, 1f, Color.White);
        BigParrotBurstEffect = EnemyBurst("BigParrotBurst", Art.ParrotExplosion, 1.6f, Color.White);
        CannonBurstEffect = EnemyBurst("CannonBurst", Art.CannonExplosion, 1.3f, Color.White);
        // The fluff ball bursts into the same soft puff the cannon fires it with, in its own pink.
        FluffBurstEffect = EnemyBurst("FluffBurst", Art.EnemyMuzzlePuff, 1.6f, Color.FromHex("#ffc2e2"));
        EnemyMuzzleEffect = EnemyBurst("EnemyMuzzlePuff", Art.EnemyMuzzlePuff, 1f, Color.White);
        CollectedStarTemplate = BuildCollectedStar();
        NewHighscoreEffect = BuildHighscoreSparkles();

        // One template per kind of the table, in its order (the cannon's builds the fluff ball it fires).
        spawnedByKind = EnemyTuning.Kinds.ToDictionary(kind => kind, BuildEnemy);
        SpawnedEnemyTemplates = [.. EnemyTuning.Kinds.Select(EnemyTemplate)];
        NormalParrotTemplate = EnemyTemplate(EnemyTuning.Normal);
        FastParrotTemplate = EnemyTemplate(EnemyTuning.Fast);
        BigParrotTemplate = EnemyTemplate(EnemyTuning.Big);
        ArmoredParrotTemplate = EnemyTemplate(EnemyTuning.Armored);
        EnemyCannonTemplate = EnemyTemplate(EnemyTuning.Cannon);
    }

    private Dictionary<EnemyKind, Entity> spawnedByKind = [];

    /// <summary>The template built from <paramref name="kind"/>, one of <see cref="EnemyTuning.Kinds"/>.</summary>
    public Entity EnemyTemplate(EnemyKind kind) => spawnedByKind[kind];

    private Entity BuildEnemy(EnemyKind kind) => kind.Look switch
    {
        EnemyLook.Parrot => BuildParrot(kind, Art.ParrotController, Art.ParrotFlap, ParrotBurstEffect),
        EnemyLook.FastParrot => BuildParrot(kind, Art.FastParrotController, Art.FastParrotFlap, ParrotBurstEffect),
        EnemyLook.BigParrot => BuildParrot(kind, Art.BigParrotController, Art.BigParrotFlap, BigParrotBurstEffect),
        // Armored: blasts neither hurt nor push it.
        EnemyLook.ArmoredParrot => WithArmor(BuildParrot(kind, Art.ArmoredParrotController, Art.ArmoredParrotFlap, ParrotBurstEffect)),
        EnemyLook.Cannon => BuildEnemyCannon(kind),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind.Look, "an enemy look without drawings"),
    };

    private static Entity WithArmor(Entity enemy)
    {
        enemy.AddComponent<Armored>();
        return enemy;
    }

    /// <summary>The kind's numbers on its <see cref="Enemy"/>.</summary>
    private static Action<Enemy> KindValues(EnemyKind kind) => e =>
    {
        e.hp = kind.Health;
        e.spawnChance = kind.Chance;
        e.scoreToSpawn = kind.ScoreToSpawn;
        e.spawnLimit = kind.StartLimit;
        e.scoreAdditionAmount = kind.Points;
        e.starsPerKill = kind.Stars;
    };

    private Entity BuildParrot(EnemyKind kind, AnimatorController controller, AnimationClip flap, Entity burst)
    {
        // Each kind carries its own tag: the spawn limit counts live entities by tag.
        var parrot = EnemyBody(kind.Name, kind.Name, controller, flap.Frames[0], SortingOrders.Enemies, burst, Sounds.ParrotExplosion,
            KindValues(kind));
        EnemyBox(parrot, flap.Frames[0]);
        parrot.AddComponent<MoveObject>(m =>
        {
            m.speed = kind.Speed;
            m.towardsRight = false; // every parrot flies in from the right
        });
        return parrot;
    }

    private Entity BuildEnemyCannon(EnemyKind kind)
    {
        FluffBallTemplate = BuildFluffBall();
        var cannon = EnemyBody(kind.Name, kind.Name, Art.EnemyCannonController, Art.EnemyCannon, SortingOrders.Enemies,
            CannonBurstEffect, Sounds.CannonExplosion, KindValues(kind));
        EnemyBox(cannon, Art.EnemyCannon);
        // Iron shrugs off a cannon ball's blast (its direct hit still counts). The cannon has no recovery after
        // a hit, so a blast's push would send a parked cannon drifting off the right edge for good: still
        // counted, still holding its kind's limit, and still firing fluff balls from out of sight.
        cannon.AddComponent<Armored>();
        var tip = Engine.CreateTemplate("cannonTip", cannon);
        tip.LocalPosition = new Vector3(Art.EnemyCannonMuzzle, 0f);
        cannon.AddComponent<EnemyCannon>(c =>
        {
            c.bullet = FluffBallTemplate;
            c.shootVFX = EnemyMuzzleEffect;
            c.cannonTip = tip;
            c.shootSFX = Sounds.EnemyCannonShot;
            c.movementSpeed = kind.Speed;
            c.offset = EnemyTuning.CannonAimOffset;
            c.timeBeforeFire = EnemyTuning.CannonFireInterval;
            c.timeBeforeStopMin = EnemyTuning.CannonStopMin;
            c.timeBeforeStopMax = EnemyTuning.CannonStopMax;
            c.spacing = EnemyTuning.CannonSpacing;
            c.stopAtLatestX = EnemyTuning.CannonStopAtLatestX;
        });
        return cannon;
    }

    private Entity BuildFluffBall()
    {
        var look = Art.FluffBall.Frames[0];
        var ball = EnemyBody("FluffBall", EnemyTags.FluffBall, EnemyArtExtras.FluffBallController(Art), look, SortingOrders.EnemyShots,
            FluffBurstEffect, Sounds.EnemyHit, e =>
            {
                e.hp = EnemyTuning.FluffHealth;
                e.scoreAdditionAmount = 0;
                // Never drawn by the spawner and never removed by the limit test; these only keep it out of draws.
                e.spawnChance = 1f;
                e.spawnLimit = int.MaxValue;
            });
        ball.AddComponent<CircleCollider2D>(c =>
        {
            EnemyTrigger(c);
            c.Radius = look.WorldWidth * EnemyHitBoxShare / 2f;
        });
        ball.AddComponent<EnemyProjectileMovement>(m => m.projectileSpeed = EnemyTuning.FluffSpeed);
        return ball;
    }

    /// <summary>The parts every enemy shares: look, hurt-aware animator, weightless body and <see cref="Enemy"/>.</summary>
    private Entity EnemyBody(string name, string tag, AnimatorController controller, Sprite look, int order, Entity burst,
        SoundClip explosion, Action<Enemy> values)
    {
        var enemy = Engine.CreateTemplate(name);
        enemy.Tag = tag;
        var renderer = enemy.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = look;
            r.SortingOrder = order;
        });
        enemy.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.Target = renderer;
        });
        enemy.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = BodyType.Dynamic;
            b.GravityScale = 0f;
        });
        enemy.AddComponent<Enemy>(e =>
        {
            e.deathVFX = burst;
            e.explosionSFX = explosion;
            e.hitSFX = Sounds.EnemyHit;
            e.star = CollectedStarTemplate;
            e.starCollectionSound = Sounds.StarCollected;
            values(e);
        });
        enemy.AddComponent<HitFlash>();
        return enemy;
    }

    private static void EnemyBox(Entity enemy, Sprite look) => enemy.AddComponent<BoxCollider2D>(c =>
    {
        EnemyTrigger(c);
        c.Size = new Vector2(look.WorldWidth, look.WorldHeight) * EnemyHitBoxShare;
    });

    private static void EnemyTrigger(Collider2D collider)
    {
        collider.IsTrigger = true;
        collider.Layer = Layers.Enemy;
        collider.Mask = Layers.EnemyMask;
    }

    /// <summary>A burst that plays its clip once, then fades; the enemy that cloned it removes it.</summary>
    private Entity EnemyBurst(string name, AnimationClip clip, float scale, Color tint)
    {
        var effect = Engine.CreateTemplate(name);
        var renderer = effect.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = clip.Frames[0];
            r.SortingOrder = SortingOrders.Effects;
            r.Scale = scale;
            r.Color = tint;
        });
        PlayEnemyClip(effect, renderer, name, clip);
        effect.AddComponent<FadeOut>(f =>
        {
            f.delay = clip.Length;
            f.duration = EnemyTuning.DeathFadeTime;
        });
        return effect;
    }

    private Entity BuildCollectedStar()
    {
        var star = Engine.CreateTemplate("CollectedStar");
        var renderer = star.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Art.Star.Frames[0];
            r.SortingOrder = SortingOrders.Effects + 1;
        });
        PlayEnemyClip(star, renderer, "StarSpin", Art.Star);
        star.AddComponent<StarPop>(p =>
        {
            p.riseSpeed = EnemyTuning.StarRiseSpeed;
            p.fadeDelay = EnemyTuning.StarFadeDelay;
            p.fadeTime = EnemyTuning.StarFadeTime;
        });
        var twinkle = Engine.CreateTemplate("Twinkle", star);
        var twinkleLook = twinkle.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Art.Sparkle.Frames[0];
            r.SortingOrder = SortingOrders.Effects + 2;
            r.Scale = 1.5f;
        });
        PlayEnemyClip(twinkle, twinkleLook, "StarTwinkle", Art.Sparkle);
        return star;
    }

    /// <summary>A fountain of sparks over the score with a ring of twinkles, drawn over the HUD.</summary>
    /// <summary>
    /// The new-highscore burst, cloned at the score's place: two sparkle fountains with their twinkles, one each
    /// side of the number, so the effect frames the new best instead of hiding it.
    /// </summary>
    private Entity BuildHighscoreSparkles()
    {
        var root = Engine.CreateTemplate("NewHighscoreSparkles");
        foreach (var side in new[] { -1f, 1f })
        {
            var fountain = Engine.CreateTemplate(side < 0 ? "FountainLeft" : "FountainRight", root);
            fountain.LocalPosition = new Vector3(side * HudTuning.HighscoreSparkleSideX, 0f, 0f);
            var spray = fountain.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = Art.PowerUpSparkle.Frames[0];
                r.Scale = 2.2f;
                r.DrawOverUI = true;
            });
            PlayEnemyClip(fountain, spray, "HighscoreFountain", Art.PowerUpSparkle);
            fountain.AddComponent<FadeOut>(f =>
            {
                f.delay = Art.PowerUpSparkle.Length;
                f.duration = 0.5f;
            });
            const int twinkles = 3;
            for (var i = 0; i < twinkles; i++)
            {
                // Fanned out on the far side of the fountain, away from the digits.
                var angle = (i - 1) * 0.9f;
                var spark = Engine.CreateTemplate("Twinkle" + i, fountain);
                spark.LocalPosition = new Vector3(side * MathF.Cos(angle) * 0.9f, MathF.Sin(angle) * 0.6f, 0f);
                var look = spark.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = Art.Sparkle.Frames[0];
                    r.Scale = 2f;
                    r.DrawOverUI = true;
                });
                PlayEnemyClip(spark, look, "HighscoreTwinkle", Art.Sparkle);
            }
        }
        return root;
    }

    /// <summary>An animator with one state that plays <paramref name="clip"/> on <paramref name="renderer"/>.</summary>
    private static void PlayEnemyClip(Entity entity, SpriteRenderer renderer, string name, AnimationClip clip) =>
        entity.AddComponent<Animator>(a =>
        {
            a.Controller = new AnimatorController(name, [new AnimatorState(name, clip)]);
            a.Target = renderer;
        });
}
