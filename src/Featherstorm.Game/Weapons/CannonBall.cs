using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>
/// Turns a cannon ball's hit into an area blast: every enemy around the point of impact is marked hurt, takes
/// the blast damage and is shoved away from the impact, the farther ones harder. Armored enemies and the
/// heavyweights (800 health or more) shrug it off. The ball itself is removed by the enemy it touched.
/// </summary>
public sealed class CannonBall : Component
{
    public float radius;
    public float force;
    public float areaDamage;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.Entity.HasComponent<Enemy>()) return;
        var centre = Entity.Position2D;
        // One entry per collider: an enemy with two colliders in the circle is blasted twice.
        foreach (var hit in Engine.Physics.OverlapCircleAll(centre, radius))
        {
            var target = hit.Entity;
            var enemy = target.GetComponent<Enemy>();
            var body = target.GetComponent<Rigidbody2D>();
            var offset = target.Position2D - centre;
            if (enemy == null || enemy.getHealth() >= WeaponTuning.BlastProofHealth || target.HasComponent<Armored>()) continue;
            target.GetComponent<Animator>()?.SetBool(EnemyTags.IsHurt, true);
            enemy.recieveDamage(areaDamage);
            body?.AddForce(offset * force);
        }
    }
}
