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

    public static Entity CloneTree(Engine engine, Entity original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy, Entity Owner)>();
        var root = CopyEntity(engine, original, map, pairs);
        foreach (var (orig, copy, _) in pairs) Remap(copy, map);
        foreach (var (_, copy, owner) in pairs)
        {
            copy.OnCloned();
            owner.AttachComponent(copy);
        }
        return root;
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
            var mapped = MapValue(value, field.FieldType, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, Type declared, Dictionary<object, object> map)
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
                        if (item != null) copy.SetValue(MapValue(item, elementType, map), i);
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
                    copy.Add(item == null || elementType.IsValueType ? item : MapValue(item, elementType, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });
}
