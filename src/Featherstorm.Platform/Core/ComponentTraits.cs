using System.Collections.Concurrent;

namespace Featherstorm.Platform;

/// <summary>Which lifecycle calls a component type overrides, so the engine only calls those that do work.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasTrigger { get; private init; }

    // A delegate to a virtual method binds to the type's own override: its method is declared by Component only
    // when the type does not override it. (No lookup by name, so nothing the trimmer or native compiler cannot see.)
    public static ComponentTraits Of(Component c) => Cache.GetOrAdd(c.GetType(), static (_, c) => new ComponentTraits
    {
        HasUpdate = Overridden(c.Update),
        HasFixedUpdate = Overridden(c.FixedUpdate),
        HasTrigger = Overridden<Collider2D>(c.OnTriggerEnter),
    }, c);

    private static bool Overridden(Action call) => call.Method.DeclaringType != typeof(Component);

    private static bool Overridden<T>(Action<T> call) => call.Method.DeclaringType != typeof(Component);
}
