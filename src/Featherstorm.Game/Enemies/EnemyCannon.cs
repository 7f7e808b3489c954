using System.Collections;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// The enemy that shoots back: it flies in leftwards for a few seconds, stops, turns its barrel towards the
/// craft and fires a fluff ball from its tip every few seconds while the craft is on its left. A freeze
/// (all rigid-body constraints set) stops it aiming and firing; one frozen at the far right is taken away.
/// </summary>
public sealed class EnemyCannon : Component
{
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>Seconds the muzzle effect lives.</summary>
    private const float MuzzleEffectTime = 1f;

    private const float ShotVolume = 1f;

    public Entity? bullet;
    public Entity? shootVFX;
    public Entity? cannonTip;
    public SoundClip? shootSFX;
    public float movementSpeed = EnemyTuning.Cannon.Speed;
    public float offset;
    public float timeBeforeFire = EnemyTuning.CannonFireInterval;
    public float timeBeforeStopMin = EnemyTuning.CannonStopMin;
    public float timeBeforeStopMax = EnemyTuning.CannonStopMax;
    public PlayerMovement? player;
    public Rigidbody2D? rb;
    public bool isMoving = true;

    /// <summary>World units another stopped cannon must be away for this one to stop: cannons spread out instead
    /// of parking on one spot. 0 stops wherever the flight time ends.</summary>
    public float spacing;

    /// <summary>The x (world units) it stops at in any case, so a crowded sky cannot send it all the way across.</summary>
    public float stopAtLatestX = float.NegativeInfinity;

    private readonly List<EnemyCannon> others = new();

    protected override void Start()
    {
        player = FindObjectOfType<PlayerMovement>();
        rb = GetComponent<Rigidbody2D>();
        setVelocity(new Vector2(-movementSpeed, 0f));
        StartRoutine(moveAndStop());
    }

    private IEnumerator moveAndStop()
    {
        setVelocity(new Vector2(-movementSpeed, 0f));
        yield return Wait.Seconds(Random.Range(timeBeforeStopMin, timeBeforeStopMax));
        // Flies on while another cannon already holds this spot (a freeze meanwhile holds it where it is).
        while (crowded())
        {
            if (isFree()) setVelocity(new Vector2(-movementSpeed, 0f));
            yield return Wait.NextFrame;
        }
        isMoving = false;
        StartRoutine(shoot());
        setVelocity(Vector2.Zero);
    }

    private IEnumerator shoot()
    {
        while (true)
        {
            yield return Wait.Seconds(timeBeforeFire);
            if (player.Exists() && player.Enabled && isFree() && craftOnTheLeft()) fire();
        }
    }

    private void fire()
    {
        var at = (cannonTip ?? Entity).Position;
        var shot = bullet != null ? Instantiate(bullet, at) : null;
        var flash = shootVFX != null ? Instantiate(shootVFX, at) : null;
        Audio.PlayOneShot(shootSFX, Engine.ListenerPosition, ShotVolume);
        Destroy(shot, EnemyTuning.FluffLifetime);
        Destroy(flash, MuzzleEffectTime);
    }

    protected override void Update()
    {
        if (!player.Exists()) return;
        if (!isMoving && craftOnTheLeft() && isFree())
        {
            var d = player.Entity.Position - Entity.Position;
            var angle = ExactMath.Atan2(d.Y, d.X) * RadiansToDegrees;
            Entity.Rotation = angle + offset;
        }
        if (Entity.Position.X >= EnemyTuning.CannonFrozenRemoveX && isFrozen())
        {
            var enemy = GetComponent<Enemy>();
            if (enemy == null) EnemySpawner.count--;
            else enemy.leavePlay();
            Destroy(Entity);
        }
    }

    private bool crowded()
    {
        if (spacing <= 0f || Entity.Position.X <= stopAtLatestX) return false;
        Engine.FindObjectsOfType(others);
        var here = new Vector2(Entity.Position.X, Entity.Position.Y);
        foreach (var other in others)
        {
            if (other == this || other.isMoving || !other.Entity.ActiveInHierarchy || other.IsDestroyed) continue;
            if (Vector2.Distance(here, new Vector2(other.Entity.Position.X, other.Entity.Position.Y)) < spacing) return true;
        }
        return false;
    }

    private bool craftOnTheLeft() => player!.Entity.Position.X < Entity.Position.X;

    private bool isFree() => rb == null || rb.Constraints == RigidbodyConstraints2D.None;

    private bool isFrozen() => rb != null && (rb.Constraints & RigidbodyConstraints2D.FreezeAll) == RigidbodyConstraints2D.FreezeAll;

    private void setVelocity(Vector2 velocity)
    {
        if (rb != null) rb.Velocity = velocity;
    }
}
