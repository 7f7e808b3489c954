using System.Collections;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// Every hostile body: parrots of every kind, the enemy cannon and its fluff balls. Holds the health, takes
/// the hits of the craft's projectiles (a ray is held off per cannon for a moment), and at zero health
/// explodes, scores, drops stars and keeps the spawner's live count right. It also carries the kind's spawn
/// parameters and, when created, removes itself if its kind is already at its limit.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Seconds the hit effect's clone lives.</summary>
    private const float HitEffectTime = 2f;

    /// <summary>Seconds the death effect's clone lives.</summary>
    private const float DeathEffectTime = 3f;

    private const float HitVolume = 4f;
    private const float ExplosionVolume = 0.6f;

    public float hp;
    public float spawnChance;
    public int scoreToSpawn;
    public int spawnLimit;
    public Entity? deathVFX;
    public SoundClip? explosionSFX;
    public SoundClip? hitSFX;
    public Entity? star;
    public SoundClip? starCollectionSound;
    public int scoreAdditionAmount = 1;

    /// <summary>Stars every scoring kill drops, with the "+points" pop-up (the big macaw's one).</summary>
    public int starsPerKill;
    public Animator? anime;
    public MoveObject? mo;
    private HitFlash? hitFlash;
    private bool hitUpper;
    private bool hitMiddle;
    private bool hitLower;

    /// <summary>
    /// Set when the enemy leaves play (it exploded, or removed itself over its limit). A destroy takes effect
    /// only at the end of the frame, so a second lethal hit in the same frame would otherwise explode it again:
    /// score, stars and the live count twice.
    /// </summary>
    private bool gone;

    protected override void Start()
    {
        removeIfOverLimit();
        mo = GetComponent<MoveObject>();
        anime = GetComponent<Animator>();
        hitFlash = GetComponent<HitFlash>();
    }

    public float getHealth() => hp;

    public float getSpawnChance() => spawnChance;

    public int getScoreToSpawn() => scoreToSpawn;

    public int getSpawnLimit() => spawnLimit;

    public void setSpawnLimit(int limit) => spawnLimit = limit;

    /// <summary>True once the enemy has exploded or been taken out of play; it is gone by the end of the frame.</summary>
    public bool isGone() => gone;

    /// <summary>
    /// Takes the enemy out of play once: true for the first caller, false afterwards. The first call also takes
    /// it off <see cref="EnemySpawner.count"/> (fluff balls were never on it), so it is never counted off twice.
    /// </summary>
    public bool leavePlay()
    {
        if (gone) return false;
        gone = true;
        if (!Entity.CompareTag(EnemyTags.FluffBall)) EnemySpawner.count--;
        return true;
    }

    /// <summary>A clone made for a kind that had already reached its limit goes again at once.</summary>
    private void removeIfOverLimit()
    {
        var alive = Engine.CountActiveWithTag(Entity.Tag);
        if (alive - 1 < spawnLimit || Entity.CompareTag(EnemyTags.FluffBall)) return;
        if (!leavePlay()) return;
        Log.Info(Entity.Tag);
        Destroy(Entity);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var shot = other.Entity;
        var projectile = shot.GetComponent<Projectile>();
        if (projectile == null) return;
        var isRay = shot.CompareTag(WeaponTags.Ray);
        // A fired ray sits under the holder of the tip that fired it; one without a holder counts as the lower.
        var holder = shot.Parent?.Tag ?? "";
        if (isRay && heldOff(holder)) return;

        if (hitFlash.Exists()) hitFlash.flash();
        var hitVFX = projectile.getHitVFX();
        var effect = hitVFX != null ? Instantiate(hitVFX, shot.Position) : null;
        Audio.PlayOneShot(hitSFX, Engine.ListenerPosition, HitVolume);
        if (isRay) countRay(shot, holder);
        else Destroy(shot);
        if (effect != null) Destroy(effect, HitEffectTime);
        recieveDamage(projectile.getDamage());
    }

    private bool heldOff(string holder) => holder switch
    {
        WeaponTags.UpperCannon => hitUpper,
        WeaponTags.MiddleCannon => hitMiddle,
        _ => hitLower,
    };

    private void countRay(Entity shot, string holder)
    {
        setHeldOff(holder, true);
        shot.GetComponent<Ray>()?.plusHit();
        StartRoutine(releaseRay(holder));
    }

    private IEnumerator releaseRay(string holder)
    {
        yield return Wait.Seconds(EnemyTuning.RayHoldOff);
        setHeldOff(holder, false);
    }

    private void setHeldOff(string holder, bool value)
    {
        switch (holder)
        {
            case WeaponTags.UpperCannon:
                hitUpper = value;
                break;
            case WeaponTags.MiddleCannon:
                hitMiddle = value;
                break;
            default:
                hitLower = value;
                break;
        }
    }

    /// <summary>Takes a hit. A survivor shakes the screen a little and recovers its course; a kill explodes.</summary>
    public void recieveDamage(float damage)
    {
        // Already exploding this frame: nothing more can happen to it.
        if (gone) return;
        hp -= damage;
        if (hp > 0)
        {
            shake(0.05f, 0.05f);
            if (mo != null && !Entity.HasComponent<EnemyCannon>() && !Entity.HasComponent<EnemyProjectileMovement>())
                StartRoutine(mo.OriginalSpeed(anime));
            return;
        }

        if (!Entity.HasComponent<EnemyProjectileMovement>() && FindObjectOfType<PlayerMovement>() != null)
        {
            // The difficulty sees the score as it was before this kill.
            if (EnemyStateChanger.instance.Exists()) EnemyStateChanger.instance.changeDifficulty();
            ScoreManager.addToScore(scoreAdditionAmount);
            var at = Entity.Position2D;
            if (starsPerKill > 0)
            {
                Currency.addStars(Engine, starsPerKill, star, at, starCollectionSound);
                if (ScoreManager.instance.Exists()) ScoreManager.instance.additionScore(scoreAdditionAmount);
            }
            if (ScoreManager.currentScore % EnemyTuning.StarEveryPoints == 0) Currency.addStars(Engine, 1, star, at, starCollectionSound);
        }
        explode();
    }

    /// <summary>Removes the enemy with its death effect and sound. Does nothing for an enemy already gone.</summary>
    public void explode()
    {
        if (!leavePlay()) return;
        PlayStatistics.Count(Settings, PlayStatistics.Downed(Entity.Tag));
        if (EnemySpawner.instance.Exists()) EnemySpawner.instance.UpdateSpawnRate();
        if (deathVFX != null) Destroy(Instantiate(deathVFX, Entity.Position), DeathEffectTime);
        Audio.PlayOneShot(explosionSFX, Engine.ListenerPosition, ExplosionVolume);
        shake(0.3f, 0.05f);
        Destroy(Entity);
    }

    private static void shake(float seconds, float magnitude)
    {
        if (PlayerFire.instance.Exists()) PlayerFire.instance.shakeCamera(seconds, magnitude);
    }
}
