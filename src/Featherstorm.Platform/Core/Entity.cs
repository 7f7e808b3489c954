using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a place under a parent, a local position and a
/// rotation about z, and a list of components. Entities are made by <see cref="Engine.CreateEntity"/>,
/// <see cref="Engine.CreateTemplate"/> or <see cref="Engine.Instantiate"/>.
/// </summary>
public sealed class Entity
{
    /// <summary>The tag a new entity carries; it matches none of the game's tags.</summary>
    public const string DefaultTag = "Untagged";

    private readonly List<Entity> children = new();
    private readonly List<Component> components = new();
    private string tag = DefaultTag;
    private Vector3 localPosition;

    internal Entity(Engine engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Sequence = engine.NextSequence();
    }

    public Engine Engine { get; }
    public string Name { get; set; }

    /// <summary>Templates live outside every scene: no lifecycle calls, no physics, not drawn.</summary>
    public bool IsTemplate { get; }

    /// <summary>Creation order, used to order contact delivery (younger entities first).</summary>
    public long Sequence { get; internal set; }

    /// <summary>True once the destroy has taken effect (end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }
    internal bool InRootList { get; set; }
    internal bool IsRootMember { get; set; }

    /// <summary>Kept alive when the engine loads another scene.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            if (!IsTemplate) Engine.OnTagChanged(this, old);
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
                if (!e.ActiveSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value) => ActiveSelf = value;

    /// <summary>Marks this entity (a root) to survive scene loads.</summary>
    public void MarkSurvivesSceneLoad()
    {
        if (Parent != null) throw new InvalidOperationException($"Only a root entity can survive scene loads ('{Name}' has a parent).");
        SurvivesSceneLoad = true;
    }

    public Entity? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Entity GetChild(int index) => children[index];
    public IReadOnlyList<Entity> Children => children;

    /// <summary>Moves this entity under <paramref name="parent"/> (or to the scene root for null).</summary>
    public void SetParent(Entity? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become its own descendant.");
        if (parent != null && parent.IsTemplate != IsTemplate)
            throw new InvalidOperationException("Templates and scene entities cannot be mixed in one tree.");
        var world = Position;
        var worldRotation = Rotation;
        if (Parent != null) Parent.children.Remove(this);
        else if (!IsTemplate) Engine.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else if (!IsTemplate) Engine.AddRoot(this);
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = worldRotation;
        }
    }

    internal void AttachChildRaw(Entity child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void DetachFromParentRaw()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get; set; }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World position: the parent's position plus the local position turned by the parent's rotation.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            var p = Parent.Position;
            var r = Parent.Rotation;
            var local = r == 0 ? new Vector2(localPosition.X, localPosition.Y) : Rotate(new Vector2(localPosition.X, localPosition.Y), r);
            return new Vector3(p.X + local.X, p.Y + local.Y, p.Z + localPosition.Z);
        }
        set
        {
            if (Parent == null)
            {
                localPosition = value;
                return;
            }
            var p = Parent.Position;
            var r = Parent.Rotation;
            var d = new Vector2(value.X - p.X, value.Y - p.Y);
            if (r != 0) d = Rotate(d, -r);
            localPosition = new Vector3(d.X, d.Y, value.Z - p.Z);
        }
    }

    /// <summary>World position on the x/y plane.</summary>
    public Vector2 Position2D
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var (s, c) = ExactMath.SinCos(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component. On a scene entity its created call runs at once (or when the scene build ends).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component and sets it up before its created call runs.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        Engine.BeginBuild();
        try
        {
            AttachComponent(c);
            setup(c);
        }
        finally
        {
            Engine.EndBuild();
        }
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Entity = this;
        components.Add(c);
        if (!IsTemplate) Engine.RegisterComponent(c);
    }

    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    /// <summary>The first component of type T on this entity, or null. Destroyed components are skipped.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public bool HasComponent<T>() where T : class => GetComponent<T>() != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Searches this entity, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by name (depth first).</summary>
    public Entity? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => $"Entity '{Name}' [{tag}]";
}
