using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Featherstorm.Game.Progress;

namespace Featherstorm.Game.Tests;

/// <summary>
/// <see cref="GameStatics.ResetAll"/> must clear every piece of class-wide state, including fields added after
/// it was written: each changeable static field of the game assembly is given a value, and after the reset
/// every one must be back to what a fresh start has.
/// </summary>
public class GameStaticsTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Static fields that can change: every non-readonly field (auto-property backing fields included), and
    /// readonly ones that hold a growable collection (a registry). Constants and readonly values or arrays are
    /// tables set once; the compiler's own caches (lambdas, closures) are no state of ours.
    /// </summary>
    internal static IReadOnlyList<FieldInfo> ChangeableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !IsCompilerCache(f))
            .Where(f => !f.IsInitOnly || IsGrowable(f.FieldType))
            .OrderBy(f => f.DeclaringType!.FullName + "." + f.Name, StringComparer.Ordinal)
            .ToList();

    private static bool IsCompilerMade(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute)) || (t.DeclaringType != null && IsCompilerMade(t.DeclaringType));

    /// <summary>Names in angle brackets are the compiler's; of those only a property's hidden field is our state.</summary>
    private static bool IsCompilerCache(FieldInfo f) =>
        f.Name.StartsWith('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static bool IsGrowable(Type type) =>
        !type.IsArray && (typeof(IList).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)
                          || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    [Fact]
    public void The_reset_clears_every_changeable_static_field_of_the_game()
    {
        var missed = MissedByReset(ChangeableStatics(typeof(GameStatics).Assembly));
        Assert.True(missed.Count == 0, "GameStatics.ResetAll leaves these as they were: " + string.Join(", ", missed));
    }

    [Fact]
    public void A_field_the_reset_misses_is_found_and_named()
    {
        var field = typeof(Unreset).GetField(nameof(Unreset.count), Statics)!;
        var resetOne = typeof(ScoreManager).GetField(nameof(ScoreManager.currentScore), Statics)!;

        Assert.Contains(field, ChangeableStatics(typeof(GameStaticsTests).Assembly));
        Assert.Equal(new[] { "Unreset.count" }, MissedByReset([field, resetOne]));
        Assert.Equal(0, Unreset.count); // put back afterwards
    }

    /// <summary>A class-wide counter that nothing resets, as a new field forgotten in the reset would be.</summary>
    public static class Unreset
    {
        public static int count;
    }

    /// <summary>
    /// Resets, notes each field's fresh value, changes every field, resets again, and names the fields that did
    /// not go back. Every field is put back to its fresh value afterwards, so a miss does not leak into other tests.
    /// </summary>
    private static List<string> MissedByReset(IReadOnlyList<FieldInfo> fields)
    {
        GameStatics.ResetAll();
        var fresh = fields.ToDictionary(f => f, Snapshot);
        try
        {
            foreach (var f in fields) Disturb(f);
            Assert.All(fields, f => Assert.False(Same(fresh[f], Snapshot(f)), $"{Name(f)} could not be changed by the test"));
            GameStatics.ResetAll();
            return fields.Where(f => !Same(fresh[f], Snapshot(f))).Select(Name).ToList();
        }
        finally
        {
            foreach (var f in fields) Restore(f, fresh[f]);
        }
    }

    [Fact]
    public void The_field_scan_sees_the_state_the_game_is_known_to_keep()
    {
        var names = ChangeableStatics(typeof(GameStatics).Assembly).Select(Name).ToList();

        // One of each kind: a counter, an instance, a registry, an array, a property's hidden field.
        Assert.Contains("ScoreManager.currentScore", names);
        Assert.Contains("ScoreManager.instance", names);
        Assert.Contains("BulletContainer.projectiles", names);
        Assert.Contains("Skins.hasBought", names);
        Assert.Contains("ProgressEngine.<Current>k__BackingField", names);
        // Tables and constants are no state.
        Assert.DoesNotContain(names, n => n.StartsWith("Theme.", StringComparison.Ordinal));
        Assert.DoesNotContain(names, n => n.StartsWith("ShopTuning.", StringComparison.Ordinal));
        Assert.DoesNotContain(names, n => n.Contains("<>", StringComparison.Ordinal));
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>What a field holds now: the value, or a copy of a collection's items.</summary>
    private static object? Snapshot(FieldInfo f)
    {
        var value = f.GetValue(null);
        return value is IEnumerable items and not string ? new Items(value, items.Cast<object?>().ToList()) : value;
    }

    private sealed record Items(object Collection, List<object?> Contents);

    private static bool Same(object? a, object? b) => (a, b) switch
    {
        (Items x, Items y) => x.Contents.SequenceEqual(y.Contents),
        _ => Equals(a, b),
    };

    /// <summary>Gives the field a value a fresh start does not have.</summary>
    private static void Disturb(FieldInfo f)
    {
        var type = f.FieldType;
        if (f.IsInitOnly)
        {
            var collection = f.GetValue(null)!;
            var item = Sample(type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object));
            if (collection is IList list) list.Add(item);
            else type.GetMethod("Add", [item!.GetType()])!.Invoke(collection, [item]);
            return;
        }
        f.SetValue(null, Sample(type, f.GetValue(null)));
    }

    private static object? Sample(Type type, object? current = null)
    {
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(bool)) return !(bool)(current ?? false);
        if (plain == typeof(string)) return "changed by the test";
        if (plain.IsEnum) return Enum.ToObject(plain, Convert.ToInt64(current ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (plain.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 7, plain, System.Globalization.CultureInfo.InvariantCulture);
        if (plain.IsArray) return Array.CreateInstance(plain.GetElementType()!, 3);
        if (plain.IsAbstract || plain.IsInterface) throw new InvalidOperationException($"No sample for a field of type {type}: give the test one.");
        // Components, engines, records: an object of the type whose constructor never ran is enough to tell
        // a reset field from one left alone.
        return RuntimeHelpers.GetUninitializedObject(plain);
    }

    private static void Restore(FieldInfo f, object? fresh)
    {
        if (fresh is Items items)
        {
            var value = f.GetValue(null);
            if (f.IsInitOnly)
            {
                if (value is IList list)
                {
                    list.Clear();
                    foreach (var item in items.Contents) list.Add(item);
                }
                return;
            }
            f.SetValue(null, items.Collection);
            return;
        }
        if (!f.IsInitOnly) f.SetValue(null, fresh);
    }
}
