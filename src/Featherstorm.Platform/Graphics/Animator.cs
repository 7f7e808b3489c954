namespace Featherstorm.Platform;

/// <summary>One state of an animation controller: a clip shown while all its conditions hold.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, params (string Parameter, bool Value)[] Conditions);

/// <summary>
/// The shared, read-only part of an animator: its states in priority order and the defaults of its boolean
/// parameters. The first state whose conditions all hold is the one that plays.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, IReadOnlyList<AnimatorState> states, IReadOnlyDictionary<string, bool>? defaults = null)
    {
        if (states.Count == 0) throw new ArgumentException($"Animator controller '{name}' has no states.");
        Name = name;
        States = states;
        Defaults = defaults ?? new Dictionary<string, bool>();
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyDictionary<string, bool> Defaults { get; }
}

/// <summary>
/// Plays the controller's states on the sprite renderer of its entity, driven by boolean parameters.
/// Frames advance in the frame step; switched off, the animator holds its current frame.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private AnimatorController? controller;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            parameters = new Dictionary<string, bool>(value?.Defaults ?? new Dictionary<string, bool>(), StringComparer.Ordinal);
            CurrentState = null;
        }
    }

    /// <summary>The renderer that shows the frames; the one on the own entity when left empty.</summary>
    public SpriteRenderer? Target { get; set; }

    public AnimatorState? CurrentState { get; private set; }

    /// <summary>Seconds the current state has been playing.</summary>
    public float StateTime { get; private set; }

    public void SetBool(string name, bool value) => parameters[name] = value;

    /// <summary>Reads a parameter; one never set reads false.</summary>
    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    protected internal override void Start() => Apply(0f);

    protected internal override void Update() => Apply(Time.DeltaTime);

    private void Apply(float dt)
    {
        if (controller == null) return;
        var wanted = Pick();
        if (wanted != CurrentState)
        {
            CurrentState = wanted;
            StateTime = 0f;
        }
        else
        {
            StateTime += dt;
        }
        var target = Target ?? Entity.GetComponent<SpriteRenderer>();
        if (target != null && CurrentState != null) target.Sprite = CurrentState.Clip.FrameAt(StateTime);
    }

    private AnimatorState Pick()
    {
        // Index loops: a foreach over the read-only list would allocate an enumerator every frame.
        var states = controller!.States;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            var ok = true;
            foreach (var (p, v) in state.Conditions)
                if (GetBool(p) != v) { ok = false; break; }
            if (ok) return state;
        }
        return states[0];
    }

    protected internal override void OnCloned()
    {
        parameters = new Dictionary<string, bool>(parameters, StringComparer.Ordinal);
        CurrentState = null;
        StateTime = 0;
    }
}
