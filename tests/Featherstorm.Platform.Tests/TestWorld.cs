using System.Numerics;

namespace Featherstorm.Platform.Tests;

/// <summary>
/// A headless engine for one test: memory log, the given settings and HTTP client, seed 1, and one empty scene
/// (index 0) loaded, so entities can be made at once. Frames are stepped at the fixed 1/60 s.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(ISettingsStore? settings = null, IHttpClient? http = null, bool catchExceptions = false)
    {
        Engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Log = Log,
            Settings = settings ?? new MemorySettingsStore(),
            Http = http,
            CatchComponentExceptions = catchExceptions,
        });
        Engine.RegisterScene(0, "Test", _ => { });
        Engine.LoadSceneNow(0);
    }

    public Engine Engine { get; }
    public MemoryLog Log { get; } = new();
    public Journal Journal { get; } = new();

    public Entity Entity(string name, float x = 0, float y = 0, Entity? parent = null)
    {
        var e = Engine.CreateEntity(name, parent);
        e.LocalPosition = new Vector3(x, y, 0);
        return e;
    }

    /// <summary>An entity with a trigger circle and a probe that writes "Name &lt;- Other" for each contact.</summary>
    public Entity Circle(string name, float x, float y, float radius = 0.5f)
    {
        var e = Entity(name, x, y);
        e.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        e.AddComponent<Probe>(p => p.Journal = Journal);
        return e;
    }

    /// <summary>An entity with a trigger box and a contact probe.</summary>
    public Entity Box(string name, float x, float y, float width = 1, float height = 1)
    {
        var e = Entity(name, x, y);
        e.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, height));
        e.AddComponent<Probe>(p => p.Journal = Journal);
        return e;
    }

    public void Frames(int n) => Engine.RunFrames(n);

    /// <summary>One frame with this input only (the host fills the input afresh every frame).</summary>
    public void Frame(Action<InputState>? input = null)
    {
        Engine.Input.Clear();
        input?.Invoke(Engine.Input);
        Engine.Step(Engine.Time.FixedDeltaTime);
        Engine.Input.Clear();
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>
/// A shared list of what happened, in order. A class rather than a List, so a clone shares its template's
/// journal instead of getting a copy.
/// </summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
}

/// <summary>Counts every lifecycle call, journals contacts and destroys, and runs optional hooks.</summary>
public class Probe : Component
{
    public Journal? Journal;
    public int Value;
    public int Awakes, Starts, Updates, FixedUpdates, Destroys;
    public long StartFrame = -1;
    public List<Collider2D> Contacts = new();
    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnFixedUpdate;
    public Action<Probe, Collider2D>? OnContact;

    public void Note(string what) => Journal?.Add(what);

    protected internal override void Awake()
    {
        Awakes++;
        OnAwake?.Invoke(this);
    }

    protected internal override void Start()
    {
        Starts++;
        StartFrame = Engine.Time.FrameCount;
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        OnFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Contacts.Add(other);
        Note($"{Entity.Name} <- {other.Entity.Name}");
        OnContact?.Invoke(this, other);
    }

    protected internal override void OnDestroy()
    {
        Destroys++;
        Note($"{Entity.Name} destroyed");
    }

    // Routine helpers, started by name or by reference in the tests.
    public int Ticks;

    public System.Collections.IEnumerator TickEveryFrame()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}
