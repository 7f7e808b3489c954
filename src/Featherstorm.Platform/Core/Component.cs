using System.Collections;
using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// Base of every behaviour. The engine calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="Awake"/> once when the component is created (for a scene build or a clone: after the
/// whole tree exists and its fields are set), whether or not its entity is active;</item>
/// <item><see cref="Start"/> once, at the first frame step where the component is enabled and its entity is
/// active in the hierarchy, before any other per-frame or per-step call;</item>
/// <item><see cref="FixedUpdate"/> every physics step and <see cref="Update"/> every frame, while enabled and
/// active;</item>
/// <item><see cref="OnTriggerEnter"/> when one of the entity's colliders starts to overlap another (enabled
/// components only);</item>
/// <item><see cref="OnDestroy"/> once, when its destroy takes effect at the end of a frame. Its timed routines
/// end with it.</item>
/// </list>
/// The full frame order is in the engine's README.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool Started;
    internal bool Awoken;
    internal bool DestroyQueued;
    internal List<Routine>? Routines;

    public Entity Entity { get; internal set; } = null!;
    public Engine Engine => Entity.Engine;

    /// <summary>True once the destroy has taken effect; such a reference counts as empty (see <see cref="Live"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A switched-off component gets no frame, step or contact calls; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Enabled, not destroyed, and on an entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Entity.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh clone after its fields were copied and remapped. Override to copy mutable state
    /// (collections other than arrays and lists) that must not be shared with the original.
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.Entity = null!;
        copy.Started = false;
        copy.Awoken = false;
        copy.DestroyQueued = false;
        copy.IsDestroyed = false;
        copy.Routines = null;
        return copy;
    }

    // Shortcuts to the engine's services, so game code reads plainly.
    protected GameTime Time => Engine.Time;
    protected GameRandom Random => Engine.Random;
    protected ILog Log => Engine.Log;
    protected ISettingsStore Settings => Engine.Settings;
    protected AudioSystem Audio => Engine.Audio;
    protected MusicSystem Music => Engine.Music;

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopAllRoutines() => RoutineRunner.StopAll(this);

    protected Entity Instantiate(Entity template, Vector3 position) => Engine.Instantiate(template, position);

    protected Entity Instantiate(Entity template, Vector2 position) => Engine.Instantiate(template, new Vector3(position, 0));

    /// <summary>Destroys an entity at the end of this frame, or <paramref name="delay"/> seconds later.</summary>
    protected void Destroy(Entity? entity, float delay = 0f) => Engine.Destroy(entity, delay);

    /// <summary>Removes a component alone (its entity stays) at the end of this frame.</summary>
    protected void Destroy(Component? component) => Engine.DestroyComponent(component);

    protected T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();

    protected List<T> FindObjectsOfType<T>() where T : class => Engine.FindObjectsOfType<T>();

    public override string ToString() => $"{GetType().Name} on {Entity?.Name ?? "(none)"}";
}
