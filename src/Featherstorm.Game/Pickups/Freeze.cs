using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>
/// The freeze pickup: when the craft catches it, every enemy on screen stops where it is, stops animating and
/// turns icy for <see cref="freezeTime"/> seconds, then flies on. The pickup hides at once but its entity
/// lives on for a while, because the freeze's clock runs here.
/// </summary>
public sealed class Freeze : Component
{
    public float freezeTime = PickupTuning.FreezeTime;
    public Color freezeColor;
    public Entity? freezeVFX;
    public SoundClip? pickupSound;
    public Enemy[] enemies = [];
    public float timer;
    public bool hit;
    public bool done;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!PickupEffects.IsCraft(other)) return;
        PickupEffects.PlaySound(this, pickupSound);
        PickupEffects.ShowEffect(this, freezeVFX);
        hit = true;
        // Only those on screen now: enemies that arrive later fly normally and are never touched.
        enemies = FindObjectsOfType<Enemy>().ToArray();
        foreach (var enemy in enemies)
        {
            var body = enemy.GetComponent<Rigidbody2D>();
            if (body != null) body.Constraints = RigidbodyConstraints2D.FreezeAll;
            var animator = enemy.GetComponent<Animator>();
            if (animator != null) animator.Enabled = false;
            Tint(enemy.Entity, freezeColor);
        }
        Hide();
        Destroy(Entity, PickupTuning.FreezeHiddenLifetime);
    }

    protected override void Update()
    {
        if (!hit) return;
        timer += Time.DeltaTime;
        if (timer >= freezeTime && !done) stopFreeze(enemies);
    }

    /// <summary>Releases the given enemies (those killed meanwhile are skipped) and sends them on their way.</summary>
    private void stopFreeze(Enemy[] frozen)
    {
        foreach (var enemy in frozen)
        {
            if (!enemy.Exists()) continue;
            var animator = enemy.GetComponent<Animator>();
            if (animator != null) animator.Enabled = true;
            Tint(enemy.Entity, Color.White);
            var body = enemy.GetComponent<Rigidbody2D>();
            if (body != null) body.Constraints = RigidbodyConstraints2D.None;
            SetMoving(enemy, body);
        }
        done = true;
    }

    private static void SetMoving(Enemy enemy, Rigidbody2D? body)
    {
        var course = enemy.GetComponent<MoveObject>();
        if (course != null)
        {
            course.move();
            return;
        }
        var shot = enemy.GetComponent<EnemyProjectileMovement>();
        if (shot != null)
        {
            shot.moveAgain();
            return;
        }
        // The enemy cannon: nudge its body awake; its own routines give it its motion back.
        if (body != null && !body.IsKinematic)
        {
            body.IsKinematic = true;
            body.IsKinematic = false;
        }
    }

    /// <summary>Colours the enemy's sprite and its first child's (the parts that show on screen).</summary>
    private static void Tint(Entity enemy, Color colour)
    {
        var own = enemy.GetComponent<SpriteRenderer>();
        if (own != null) own.Color = colour;
        if (enemy.ChildCount == 0) return;
        var child = enemy.GetChild(0).GetComponent<SpriteRenderer>();
        if (child != null) child.Color = colour;
    }

    /// <summary>Vanishes and can no longer be caught, while the entity keeps the freeze's clock.</summary>
    private void Hide()
    {
        foreach (var collider in Entity.GetComponents<Collider2D>()) collider.Enabled = false;
        var look = GetComponent<SpriteRenderer>();
        if (look != null) look.Enabled = false;
        var trail = GetComponent<TrailRenderer>();
        if (trail != null) trail.Enabled = false;
    }
}
