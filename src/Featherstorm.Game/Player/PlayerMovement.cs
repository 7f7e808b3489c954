using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// Flies the craft at one speed in the direction the virtual joystick points, tells the animator whether the
/// craft heads forward, and takes the movement hint away as soon as the craft flies, whichever way.
/// </summary>
public sealed class PlayerMovement : Component
{
    public Rigidbody2D? rb;
    public Vector2 velocity;
    public Animator? anime;
    public float speed;
    public VirtualJoystick? js;
    public Entity? moveText;

    /// <summary>The run's recorder: the stick as recorded (quantized) or played back. Without one the stick is read directly.</summary>
    public Replays.RunTape? tape;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        anime = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var axis = tape != null ? tape.Axis() : new Vector2(js?.Horizontal ?? 0f, js?.Vertical ?? 0f);
        var h = axis.X;
        var v = axis.Y;
        var direction = new Vector2(h, v);
        var length = direction.Length();
        direction = length > 0.00001f ? direction / length : Vector2.Zero;
        velocity = direction * speed;
        if (velocity != Vector2.Zero && moveText != null && moveText.ActiveSelf)
        {
            moveText.SetActive(false);
            Log.Info("Flying hint gone: the craft flew");
        }
        anime?.SetBool("isGoingForward", h > 0f);
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        rb.MovePosition(rb.Position + velocity * Time.FixedDeltaTime);
    }
}
