using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// Flies the craft at one speed in the direction the virtual joystick points, tells the animator whether the
/// craft heads forward, and takes the movement hint away at the first sideways push.
/// </summary>
public sealed class PlayerMovement : Component
{
    public Rigidbody2D? rb;
    public Vector2 velocity;
    public Animator? anime;
    public float speed;
    public VirtualJoystick? js;
    public Entity? moveText;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        anime = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var h = js?.Horizontal ?? 0f;
        var v = js?.Vertical ?? 0f;
        var direction = new Vector2(h, v);
        var length = direction.Length();
        direction = length > 0.00001f ? direction / length : Vector2.Zero;
        velocity = direction * speed;
        if (velocity.X != 0f) moveText?.SetActive(false);
        anime?.SetBool("isGoingForward", (js?.Horizontal ?? 0f) > 0f);
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        rb.MovePosition(rb.Position + velocity * Time.FixedDeltaTime);
    }
}
