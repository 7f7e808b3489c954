using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// The headless, deterministic game loop: owns the current scene's entities, the templates, the services,
/// and steps frames. See the engine README for the frame order.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly Dictionary<int, (string Name, Action<Engine> Build)> scenes = new();
    private readonly List<Entity> roots = new();
    private readonly List<Component> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> fixedUpdaters = new();
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<string, HashSet<Entity>> byTag = new(StringComparer.Ordinal);
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<Entity> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    // The destroys being carried out, apart from the queues that their OnDestroy handlers may add to.
    private readonly List<Entity> destroyBatch = new();
    private readonly List<Component> componentDestroyBatch = new();
    private readonly List<(Entity Entity, double At)> delayedDestroys = new();
    private readonly List<Entity> templates = new();
    private readonly bool catchExceptions;
    private long sequence;
    private int buildDepth;
    private int? pendingScene;
    private bool needsCompact;
    private int destroyedSinceCompact;

    /// <summary>
    /// Destroyed components are swept out of the lists once they make up this share of them (or at a scene
    /// load): every loop over the lists skips destroyed ones anyway, and sweeping all of them after every frame
    /// with a destroy would cost a pass over every component each frame.
    /// </summary>
    private const int CompactEveryShare = 8, CompactAtLeast = 256;
    private bool needsRootCompact;
    private float physicsAccumulator;
    private Camera? mainCamera;
    private readonly Dictionary<Type, object> features = new();

    // The engine whose code this thread runs; see Current.
    [ThreadStatic] private static Engine? current;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Random = new GameRandom(options.Seed);
        Log = options.Log ?? new MemoryLog();
        Settings = options.Settings ?? new MemorySettingsStore();
        Http = options.Http ?? new FakeHttpClient(_ => (null, "No network in this run"));
        catchExceptions = options.CatchComponentExceptions;
        Audio = new AudioSystem(Time);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        UI = new UISystem(this);
        current = this;
    }

    /// <summary>
    /// The engine this thread runs: the one whose frame, scene build or component call is under way (an engine stepped
    /// inside another's frame gives it back when it is done), else the one this thread made, stepped or made current
    /// last. Null on a thread that never had one, and after that engine is disposed. Class-wide operations of the game
    /// above the engine (which carry no engine of their own) act on this engine's <see cref="Feature{T}"/>s.
    /// </summary>
    public static Engine? Current => current;

    /// <summary>Makes this the thread's <see cref="Current"/> engine (a host between frames, or a test that drives several).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// The one <typeparamref name="T"/> this engine holds for what runs on it (the game keeps its state for a run and
    /// for the program here), made by <paramref name="create"/> the first time it is asked for.
    /// </summary>
    public T Feature<T>(Func<Engine, T> create) where T : class
    {
        if (features.TryGetValue(typeof(T), out var held)) return (T)held;
        var made = create(this);
        features[typeof(T)] = made;
        return made;
    }

    /// <summary>The <typeparamref name="T"/> this engine holds, or null when none was made.</summary>
    public T? FindFeature<T>() where T : class => features.TryGetValue(typeof(T), out var held) ? (T)held : null;

    // Code of this engine runs with it as the thread's current one; an engine run inside another's code gives it back.
    private Engine? Enter()
    {
        var outer = current;
        current = this;
        return outer;
    }

    private static void Leave(Engine? outer, Engine self) => current = outer ?? self;

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public ILog Log { get; }
    public ISettingsStore Settings { get; }
    public IHttpClient Http { get; }

    /// <summary>
    /// What the code above the engine has it tick each frame, after the UI input and before the physics, in this
    /// order (see <see cref="IFrameService"/>).
    /// </summary>
    public List<IFrameService> FrameServices { get; } = [];
    public AudioSystem Audio { get; }

    /// <summary>The music the game asks for; the host's mixer plays it.</summary>
    public MusicSystem Music { get; } = new();
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public UISystem UI { get; }

    /// <summary>This frame's input; the host fills it before each <see cref="Step(float)"/>.</summary>
    public InputState Input { get; } = new();

    /// <summary>The player's bindings of keys and buttons to actions; the host reads it to fill <see cref="Input"/>'s actions.</summary>
    public ActionMap Actions { get; } = new();

    /// <summary>What the game asks of its window (fullscreen, vsync, quit).</summary>
    public HostWindow Window { get; } = new();

    public int CurrentSceneIndex { get; private set; } = -1;
    public string CurrentSceneName => scenes.TryGetValue(CurrentSceneIndex, out var s) ? s.Name : "";

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<int>? SceneLoaded;

    public IReadOnlyList<Entity> Roots => roots;
    public IReadOnlyList<Entity> Templates => templates;

    /// <summary>Live components in the scene (templates excluded).</summary>
    public int ComponentCount => all.Count - destroyedSinceCompact;

    internal bool CatchesComponentExceptions => catchExceptions;

    internal long NextSequence() => ++sequence;

    // ---- scenes ----

    public void RegisterScene(int buildIndex, string name, Action<Engine> build) => scenes[buildIndex] = (name, build);

    /// <summary>Asks for a scene; it replaces the current one after the current frame's work.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        pendingScene = buildIndex;
    }

    /// <summary>Builds a scene at once (for start-up and tests, outside a frame step).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var scene)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        pendingScene = null;
        foreach (var root in roots.ToArray())
            if (root.InRootList && root.IsRootMember && !root.SurvivesSceneLoad) DestroyNow(root);
        delayedDestroys.RemoveAll(static d => d.Entity.IsDestroyed);
        Compact();
        CurrentSceneIndex = buildIndex;
        mainCamera = null;
        var outer = Enter();
        BeginBuild();
        try
        {
            scene.Build(this);
            SceneLoaded?.Invoke(buildIndex);
        }
        finally
        {
            EndBuild();
            Leave(outer, this);
        }
    }

    // ---- entities ----

    /// <summary>A new entity in the current scene (under <paramref name="parent"/> when given).</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        if (parent != null && parent.IsTemplate) throw new InvalidOperationException("Use CreateTemplate for parts of a template.");
        var e = new Entity(this, name, isTemplate: false);
        AddToTagIndex(e);
        if (parent != null) parent.AttachChildRaw(e);
        else AddRoot(e);
        return e;
    }

    /// <summary>A new template entity (or part of one): a live tree kept outside every scene; it outlives scene loads.</summary>
    public Entity CreateTemplate(string name, Entity? parent = null)
    {
        if (parent != null && !parent.IsTemplate) throw new InvalidOperationException("A template part must sit under a template.");
        var e = new Entity(this, name, isTemplate: true);
        if (parent != null) parent.AttachChildRaw(e);
        else templates.Add(e);
        return e;
    }

    internal void AddRoot(Entity e)
    {
        e.IsRootMember = true;
        if (e.InRootList) return;
        e.InRootList = true;
        roots.Add(e);
    }

    internal void RemoveRoot(Entity e)
    {
        e.IsRootMember = false;
        needsRootCompact = true;
    }

    private void AddToTagIndex(Entity e)
    {
        if (!byTag.TryGetValue(e.Tag, out var set)) byTag[e.Tag] = set = new HashSet<Entity>();
        set.Add(e);
    }

    internal void OnTagChanged(Entity e, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var old)) old.Remove(e);
        if (!e.IsDestroyed) AddToTagIndex(e);
    }

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Awake may create more components; they join the list and are woken in turn.
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.IsDestroyed || c.Awoken) continue;
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }
        pendingAwake.Clear();
    }

    internal void RegisterComponent(Component c)
    {
        all.Add(c);
        var traits = ComponentTraits.Of(c);
        if (traits.HasUpdate) updaters.Add(c);
        if (traits.HasFixedUpdate) fixedUpdaters.Add(c);
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(c);
        }
        pendingStart.Add(c);
        if (buildDepth > 0)
        {
            pendingAwake.Add(c);
        }
        else
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }
    }

    /// <summary>
    /// Clones an entity tree (normally a template) into the current scene at <paramref name="position"/> with no
    /// rotation. Components get the original's field values as they are now; references to parts of the
    /// original tree point to the clone's own parts, other references are kept.
    /// </summary>
    public Entity Instantiate(Entity original, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot clone destroyed {original}.");
        BeginBuild();
        try
        {
            var root = Cloning.CloneTree(this, original);
            AddRoot(root);
            root.LocalPosition = position;
            root.LocalRotation = 0;
            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    internal Entity NewCloneEntity(string name) => new(this, name, isTemplate: false);

    internal void IndexClone(Entity e) => AddToTagIndex(e);

    // ---- destruction ----

    /// <summary>Destroys an entity and its children at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(Entity? entity, float delay = 0f)
    {
        if (entity == null || entity.IsDestroyed || entity.IsTemplate) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((entity, Time.Time + delay));
            return;
        }
        if (entity.DestroyQueued) return;
        entity.DestroyQueued = true;
        destroyQueue.Add(entity);
    }

    /// <summary>Removes one component (its entity stays) at the end of this frame.</summary>
    public void DestroyComponent(Component? component)
    {
        if (component == null || component.IsDestroyed || component.DestroyQueued || component.Entity.IsTemplate) return;
        component.DestroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    private void DestroyNow(Entity e)
    {
        if (e.IsDestroyed) return;
        for (var i = e.ChildCount - 1; i >= 0; i--) DestroyNow(e.GetChild(i));
        foreach (var c in e.Components) DestroyComponentNow(c);
        e.IsDestroyed = true;
        if (byTag.TryGetValue(e.Tag, out var set)) set.Remove(e);
        if (e.Parent != null) e.DetachFromParentRaw();
        else RemoveRoot(e);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Call(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        destroyedSinceCompact++;
        RoutineRunner.StopAll(c);
        Physics.Unregister(c);
        if (c == mainCamera) mainCamera = null;
        needsCompact = true;
    }

    /// <summary>Sweeps the destroyed out of the lists; <paramref name="force"/> even when only a few are.</summary>
    private void Compact(bool force = true)
    {
        if (needsRootCompact)
        {
            needsRootCompact = false;
            roots.RemoveAll(static r =>
            {
                if (r.IsRootMember && !r.IsDestroyed) return false;
                r.InRootList = false;
                return true;
            });
        }
        if (!needsCompact) return;
        if (!force && destroyedSinceCompact < Math.Max(CompactAtLeast, all.Count / CompactEveryShare)) return;
        needsCompact = false;
        destroyedSinceCompact = 0;
        all.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in byType.Values) list.RemoveAll(static c => c.IsDestroyed);
        Physics.Compact();
    }

    // ---- searches ----

    /// <summary>The first component of type T in the scene on an active entity, switched on or not.</summary>
    public T? FindObjectOfType<T>() where T : class => Search<T>(results: null);

    /// <summary>Every component of type T in the scene on an active entity, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        Search(results);
        return results;
    }

    /// <summary>
    /// <see cref="FindObjectsOfType{T}()"/> into a list the caller keeps (it is cleared first), so a search made
    /// every frame allocates nothing.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        Search(results);
    }

    /// <summary>
    /// The one search behind the three above: components of type T that are not destroyed and sit on an active
    /// entity, in creation order. Every found one is added to <paramref name="results"/>; without a list the first
    /// found is returned. A concrete type is looked up in its own index; an interface means a walk of them all.
    /// </summary>
    private T? Search<T>(List<T>? results) where T : class
    {
        List<Component> candidates;
        if (byType.TryGetValue(typeof(T), out var list)) candidates = list;
        else if (typeof(T).IsInterface) candidates = all;
        else return null;
        foreach (var c in candidates)
        {
            if (c is not T found || c.IsDestroyed || !c.Entity.ActiveInHierarchy) continue;
            if (results == null) return found;
            results.Add(found);
        }
        return null;
    }

    /// <summary>Components of type T in the scene whatever their entity's state (for drawing and tools).</summary>
    public IReadOnlyList<Component> AllOfType<T>() where T : Component =>
        byType.TryGetValue(typeof(T), out var list) ? list : Array.Empty<Component>();

    /// <summary>Active entities whose tag equals <paramref name="tag"/> exactly.</summary>
    public int CountActiveWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var set)) return 0;
        var n = 0;
        foreach (var e in set)
            if (!e.IsDestroyed && e.ActiveInHierarchy) n++;
        return n;
    }

    public Camera? MainCamera
    {
        get
        {
            if (mainCamera != null && !mainCamera.IsDestroyed && mainCamera.IsMain && mainCamera.Entity.ActiveInHierarchy) return mainCamera;
            mainCamera = null;
            foreach (var c in FindObjectsOfType<Camera>())
                if (c.IsMain) return mainCamera = c;
            return null;
        }
    }

    /// <summary>Where one-shot sounds are played: the main camera's position, or the origin without one.</summary>
    public Vector3 ListenerPosition => MainCamera?.Entity.Position ?? Vector3.Zero;

    /// <summary>Counts live scene entities (templates excluded).</summary>
    public int EntityCount()
    {
        var n = 0;
        foreach (var set in byTag.Values)
            foreach (var e in set)
                if (!e.IsDestroyed) n++;
        return n;
    }

    // ---- the frame ----

    /// <summary>One frame of <paramref name="deltaTime"/> seconds (unscaled).</summary>
    public void Step(float deltaTime)
    {
        var outer = Enter();
        try
        {
            StepFrame(deltaTime);
        }
        finally
        {
            Leave(outer, this);
        }
    }

    private void StepFrame(float deltaTime)
    {
        Time.UnscaledDeltaTime = deltaTime;
        Time.UnscaledTime += deltaTime;
        Time.FrameTimeScale = Time.TimeScale;
        Time.DeltaTime = deltaTime * Time.TimeScale * Time.Pace;
        Time.Time += Time.DeltaTime;
        Time.FrameCount++;

        RunPendingStarts();
        Input.ResolveActions(Actions);
        ProcessUIInput();
        TickFrameServices(deltaTime);

        physicsAccumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        var steps = 0;
        while (physicsAccumulator + 1e-5f >= fixedDt && steps < 8)
        {
            physicsAccumulator -= fixedDt;
            steps++;
            RunPendingStarts();
            var n = fixedUpdaters.Count;
            for (var i = 0; i < n; i++)
            {
                var c = fixedUpdaters[i];
                if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.FixedUpdate());
            }
            Physics.Step(fixedDt);
        }
        if (steps == 8) physicsAccumulator = 0;

        RunPendingStarts();
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.Update());
        }

        Routines.ResumeDue();
        EndOfFrame();
        UI.Layout();
    }

    /// <summary>
    /// Sets the game clock (<see cref="GameTime.Time"/>) before any frame has run: a re-simulation starts at the
    /// game time its recording started at, so every sum of frame times rounds exactly as it did then.
    /// </summary>
    public void StartClockAt(double gameTime)
    {
        if (Time.FrameCount != 0) throw new InvalidOperationException("The clock can only be set before the first frame.");
        Time.Time = gameTime;
    }

    /// <summary>
    /// Moves the game clock (<see cref="GameTime.Time"/>) to <paramref name="gameTime"/> between frames, for a scene
    /// that must start at the same clock however long the program ran before it (a run, so its replay adds its frame
    /// times up the same). Whatever waits on the clock (timed routines, delayed destroys) is moved with it, so it still
    /// comes due after the same game time. The fixed step starts afresh too: time left over from before, less than a
    /// step (a slow motion or a pause leaves such a rest), is dropped, so the scene's physics steps on the same frames
    /// as in an engine that has just started.
    /// </summary>
    public void RestartClock(double gameTime)
    {
        if (!double.IsFinite(gameTime)) throw new ArgumentOutOfRangeException(nameof(gameTime), "The clock must be a finite time.");
        physicsAccumulator = 0;
        var shift = gameTime - Time.Time;
        if (shift == 0) return;
        Time.Time = gameTime;
        for (var i = 0; i < delayedDestroys.Count; i++) delayedDestroys[i] = (delayedDestroys[i].Entity, delayedDestroys[i].At + shift);
        Routines.ShiftTimedWaits(shift);
    }

    /// <summary>Steps frames of the fixed step length.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step(Time.FixedDeltaTime);
    }

    /// <summary>Steps fixed frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Time.Time + seconds - 1e-6;
        while (Time.Time < end) Step(Time.FixedDeltaTime);
    }

    private void RunPendingStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.Started) continue;
            if (!c.Awoken || !c.Enabled || !c.Entity.ActiveInHierarchy) continue;
            c.Started = true;
            Call(c, static x => x.Start());
        }
        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.Time + 1e-6;
            for (var i = 0; i < delayedDestroys.Count; i++)
                if (delayedDestroys[i].At <= now) Destroy(delayedDestroys[i].Entity);
            // Keep the ones still waiting, in order (a loop rather than RemoveAll: its predicate would capture now).
            var kept = 0;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                var d = delayedDestroys[i];
                if (d.At <= now || d.Entity.IsDestroyed) continue;
                delayedDestroys[kept++] = d;
            }
            delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
        }
        // OnDestroy handlers may destroy more; run until nothing is left.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var e in destroyBatch) DestroyNow(e);
            destroyBatch.Clear();
            componentDestroyBatch.Clear();
            componentDestroyBatch.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            foreach (var c in componentDestroyBatch)
            {
                DestroyComponentNow(c);
                c.Entity.RemoveComponentRaw(c);
            }
            componentDestroyBatch.Clear();
        }
        Compact(force: false);
        Settings.Flush();
        Audio.DropPendingIfUnread();
        if (pendingScene is { } next) LoadSceneNow(next);
    }

    /// <summary>Turns the frame's input into presses; a failing button operation is logged like a component's.</summary>
    private void ProcessUIInput() => Guarded(this, static e => e.UI.ProcessInput(e.Input), static _ => "A UI operation failed");

    /// <summary>Lets the frame services raise their events on the game loop, under the component exception rule.</summary>
    private void TickFrameServices(float deltaTime)
    {
        // By index: a service added during a tick is ticked from the next frame on.
        var n = FrameServices.Count;
        for (var i = 0; i < n && i < FrameServices.Count; i++)
            Guarded((Service: FrameServices[i], deltaTime), static s => s.Service.Tick(s.deltaTime), static s => $"{s.Service.Name} failed");
    }

    /// <summary>Delivers one trigger contact under the same exception rule as every other component call.</summary>
    internal void CallTrigger(Component c, Collider2D other) =>
        Guarded((c, other), static s => s.c.OnTriggerEnter(s.other), static s => Failed(s.c));

    private void Call(Component c, Action<Component> call) => Guarded(c, call, Failed);

    private static string Failed(Component c) => $"{c.GetType().Name} on '{c.Entity.Name}' failed";

    /// <summary>
    /// The component exception rule: with <see cref="EngineOptions.CatchComponentExceptions"/> a failing call is
    /// logged (what failed, then the exception) and the frame goes on; without it the exception propagates.
    /// </summary>
    private void Guarded<TState>(TState state, Action<TState> call, Func<TState, string> failure)
    {
        var outer = Enter();
        try
        {
            call(state);
        }
        catch (Exception ex) when (catchExceptions)
        {
            Log.Error($"{failure(state)}: {ex}");
        }
        finally
        {
            Leave(outer, this);
        }
    }

    /// <summary>Ends everything: every scene entity is destroyed at once and references to them count as empty.</summary>
    public void Dispose()
    {
        foreach (var root in roots.ToArray())
            if (!root.IsDestroyed) DestroyNow(root);
        Compact();
        Routines.Clear();
        Physics.Clear();
        Settings.Flush();
        if (current == this) current = null;
    }
}
