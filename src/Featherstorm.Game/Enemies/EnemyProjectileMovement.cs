using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// A fluff ball's flight: a straight line towards where the craft was when it was fired. It does not home in.
/// </summary>
public sealed class EnemyProjectileMovement : Component
{
    public float projectileSpeed = EnemyTuning.FluffSpeed;
    public Rigidbody2D? rb;
    public Vector2 direction;
    public PlayerMovement? player;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        player = FindObjectOfType<PlayerMovement>();
        move();
    }

    /// <summary>Aims at the craft and sets off. Without a craft (or sitting right on it) the ball flies left.</summary>
    public void move()
    {
        var towards = player.Exists() ? player.Entity.Position - Entity.Position : Vector3.Zero;
        var aim = towards.LengthSquared() > 1e-12f ? Vector3.Normalize(towards) : -Vector3.UnitX;
        direction = new Vector2(aim.X, aim.Y) * projectileSpeed;
        moveAgain();
    }

    /// <summary>Flies on along the stored line (after a freeze).</summary>
    public void moveAgain()
    {
        if (rb != null) rb.Velocity = direction;
    }
}
