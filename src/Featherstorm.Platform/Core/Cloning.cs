using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Featherstorm.Platform;

/// <summary>
/// Copies an entity tree with its components. Field values are copied as they are at the moment of cloning.
/// A reference to an entity or component inside the copied tree is remapped to the clone's own part; any
/// other reference (a sprite, a sound, another template, a scene entity) is kept. Arrays and lists are copied
/// (and remapped element by element); other collections are shared unless a component copies them in
/// <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // The bookkeeping of one clone, kept for the next one on this thread (a clone made from inside a clone's
    // OnCloned gets fresh ones).
    [ThreadStatic] private static Dictionary<object, object>? spareMap;
    [ThreadStatic] private static List<(Component Original, Component Copy, Entity Owner)>? sparePairs;

    public static Entity CloneTree(Engine engine, Entity original)
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = sparePairs ?? new List<(Component Original, Component Copy, Entity Owner)>();
        spareMap = null;
        sparePairs = null;
        try
        {
            var root = CopyEntity(engine, original, map, pairs);
            foreach (var (_, copy, _) in pairs) Remap(copy, map);
            foreach (var (_, copy, owner) in pairs)
            {
                copy.OnCloned();
                owner.AttachComponent(copy);
            }
            return root;
        }
        finally
        {
            // Emptied, so the spares hold on to nothing of this clone or its template.
            map.Clear();
            pairs.Clear();
            spareMap = map;
            sparePairs = pairs;
        }
    }

    private static Entity CopyEntity(Engine engine, Entity source, Dictionary<object, object> map, List<(Component, Component, Entity)> pairs)
    {
        var e = engine.NewCloneEntity(source.Name);
        e.Tag = source.Tag;
        engine.IndexClone(e);
        e.SetActive(source.ActiveSelf);
        e.LocalPosition = source.LocalPosition;
        e.LocalRotation = source.LocalRotation;
        map[source] = e;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneRaw();
            map[c] = copy;
            pairs.Add((c, copy, e));
        }
        foreach (var child in source.Children)
        {
            var childCopy = CopyEntity(engine, child, map, pairs);
            e.AttachChildRaw(childCopy);
        }
        return e;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in Fields(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case Entity or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType && elementType != typeof(string))
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item != null) copy.SetValue(MapValue(item, map), i);
                    }
                return copy;
            }
            case Delegate d when d.Target != null && map.TryGetValue(d.Target, out var target) && d.GetInvocationList().Length == 1:
                return Delegate.CreateDelegate(d.GetType(), target, d.Method);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elementType = value.GetType().GetGenericArguments()[0];
                foreach (var item in list)
                    copy.Add(item == null || elementType.IsValueType ? item : MapValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// The fields that may need remapping. Fields of a value type or of type string are left out: the
    /// memberwise copy already holds their values and <see cref="MapValue"/> would keep them as they are, while
    /// reading them through reflection would box every number and flag of every clone.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var field in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.FieldType.IsValueType && field.FieldType != typeof(string)) fields.Add(field);
        return fields.ToArray();
    });
}
