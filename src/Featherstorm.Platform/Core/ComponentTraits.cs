/*
 * Finds by reflection which lifecycle methods a component type overrides and caches the answer per
 * type; Engine reads it when registering a component, to put it only in the per-frame and per-step
 * lists it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Featherstorm.Platform;

/// <summary>Which lifecycle calls a component type overrides, so the engine only calls those that do work.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasTrigger { get; private init; }

    public static ComponentTraits Of(Component c) => Cache.GetOrAdd(c.GetType(), static t => new ComponentTraits
    {
        HasUpdate = Overrides(t, "Update"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasTrigger = Overrides(t, "OnTriggerEnter"),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The lookup yields the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
