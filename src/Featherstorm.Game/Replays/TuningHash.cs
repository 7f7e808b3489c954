using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Text;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Scenery;

namespace Featherstorm.Game.Replays;

/// <summary>
/// A fingerprint of every number that can change a run: each static value of <c>Content/Tuning</c> (constants,
/// tables such as <see cref="EnemyTuning.Kinds"/> down to each record's fields, vectors and colours), and the few
/// gameplay constants that live beside the code they steer (<see cref="GameplayConstantsElsewhere"/>). A replay only
/// plays back the same way with the same numbers, so a replay made with other numbers is refused rather than played
/// wrong.
/// </summary>
public static class TuningHash
{
    /// <summary>
    /// Types outside <c>Content/Tuning</c> whose constants steer a run: the stick's quantization and the time scale's
    /// ceiling a replay holds (<see cref="StepInput"/>), and the heights clouds and fireflies draw random numbers for.
    /// </summary>
    internal static readonly ImmutableArray<Type> GameplayConstantsElsewhere = [typeof(StepInput), typeof(CloudSpawner), typeof(FireFlySpawner)];

    private static readonly Lazy<ulong> Current = new(() => Hash(Values()));

    /// <summary>The hash of this build's tuning.</summary>
    public static ulong Value => Current.Value;

    /// <summary>One number (or text, or switch) the fingerprint covers, named by its path from its type.</summary>
    internal readonly record struct TunedValue(string Path, object? Value);

    /// <summary>Every value the fingerprint covers, in a fixed order: composites are walked down to their leaves.</summary>
    internal static ImmutableArray<TunedValue> Values()
    {
        var values = ImmutableArray.CreateBuilder<TunedValue>();
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in TuningTypes())
        {
            foreach (var field in type.GetFields(statics).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                if (field.IsSpecialName || field.Name.Contains('<', StringComparison.Ordinal)) continue;
                var value = field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null);
                Walk(values, type.Name + "." + field.Name, value, depth: 0);
            }
            foreach (var property in type.GetProperties(statics).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null).OrderBy(p => p.Name, StringComparer.Ordinal))
                Walk(values, type.Name + "." + property.Name, property.GetValue(null), depth: 0);
        }
        foreach (var type in GameplayConstantsElsewhere)
        {
            foreach (var field in type.GetFields(statics).Where(f => f.IsLiteral).OrderBy(f => f.Name, StringComparer.Ordinal))
                Walk(values, type.Name + "." + field.Name, field.GetRawConstantValue(), depth: 0);
        }
        return values.ToImmutable();
    }

    /// <summary>The static classes of <c>Content/Tuning</c>, in name order.</summary>
    internal static IEnumerable<Type> TuningTypes() => typeof(PlayerTuning).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(PlayerTuning).Namespace && t.IsClass && t.IsAbstract && t.IsSealed)
        .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>The fingerprint of <paramref name="values"/>: their paths and values as text, hashed.</summary>
    internal static ulong Hash(IEnumerable<TunedValue> values) => Fnv1a64(Encoding.UTF8.GetBytes(Text(values)));

    internal static string Text(IEnumerable<TunedValue> values)
    {
        var text = new StringBuilder();
        foreach (var (path, value) in values) text.Append(path).Append('=').Append(Format(value)).Append('\n');
        return text.ToString();
    }

    private static void Walk(ImmutableArray<TunedValue>.Builder values, string path, object? value, int depth)
    {
        if (value is null || value is string || value.GetType().IsPrimitive || value is Enum || value is decimal)
        {
            values.Add(new TunedValue(path, value));
            return;
        }
        if (depth > 4) throw new InvalidOperationException($"The tuning value {path} nests too deep for its fingerprint.");
        if (value is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items) Walk(values, $"{path}[{i++}]", item, depth + 1);
            values.Add(new TunedValue(path + ".Count", i));
            return;
        }
        // A value of several parts (a vector, a colour, a record): its public fields and properties, in name order.
        var type = value.GetType();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.Name, StringComparer.Ordinal))
            Walk(values, path + "." + field.Name, field.GetValue(value), depth + 1);
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                     .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null && p.DeclaringType == type && p.Name != "EqualityContract")
                     .OrderBy(p => p.Name, StringComparer.Ordinal))
            Walk(values, path + "." + property.Name, property.GetValue(value), depth + 1);
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Enum e => e.GetType().Name + "." + e,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static ulong Fnv1a64(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037ul;
        // Relies on unchecked ulong multiplication, which wraps modulo 2^64.
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211ul;
        return hash;
    }
}
