/*
 * Turns the static fields and properties of the classes in PlayerTuning's namespace into one text
 * and hashes that text to 64 bits. Compute gathers the members in a fixed order, Append writes
 * each value and calls itself for the parts of compound ones, and Fnv1a64 reduces the UTF-8 bytes
 * to the number that Value hands out. RunTape stamps that number on a recording, and
 * ReplayVerification refuses a replay whose number differs.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Featherstorm.Game.Content.Tuning;

namespace Featherstorm.Game.Replays;

/// <summary>
/// A fingerprint of the tuning data (every number of <c>Content/Tuning</c>): a replay only plays back the same
/// way with the same numbers, so a replay made with other tuning is refused rather than played wrong.
/// </summary>
public static class TuningHash
{
    /// <summary>
    /// Computed on the first read of Value and then kept, so a tuning field changed later in the
    /// process does not alter the hash.
    /// </summary>
    private static readonly Lazy<ulong> Current = new(Compute);

    /// <summary>The hash of this build's tuning.</summary>
    public static ulong Value => Current.Value;

    private static ulong Compute()
    {
        var text = new StringBuilder();
        // Reflection promises no order of types or members, so each list is sorted by ordinal
        // name; otherwise equal tuning could hash differently.
        var types = typeof(PlayerTuning).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(PlayerTuning).Namespace && t.IsClass)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            foreach (var field in type.GetFields(statics).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                // An auto-property's backing field has '<' in its name; its value is read through
                // the property in the next loop instead.
                if (field.IsSpecialName || field.Name.Contains('<', StringComparison.Ordinal)) continue;
                // A const is read from metadata, which gives an enum const as its underlying
                // number, while a static readonly enum is written by name.
                var value = field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null);
                text.Append(type.Name).Append('.').Append(field.Name).Append('=');
                Append(text, value, depth: 0);
                text.Append('\n');
            }
            foreach (var property in type.GetProperties(statics).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null).OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                text.Append(type.Name).Append('.').Append(property.Name).Append('=');
                Append(text, property.GetValue(null), depth: 0);
                text.Append('\n');
            }
        }
        return Fnv1a64(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>
    /// Any change to the text written here, even a separator, changes the hash and makes replays
    /// kept earlier be refused.
    /// </summary>
    private static void Append(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            // Must stay ahead of the IEnumerable case, since a string is also a sequence of
            // characters.
            case string s:
                text.Append('"').Append(s).Append('"');
                break;
            case float f:
                // Round-trip format in the invariant culture: neighbouring floats stay distinct,
                // and 0.5 never becomes "0,5" on another machine.
                text.Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                text.Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case IFormattable formattable when value.GetType().IsPrimitive || value is Enum || value is decimal:
                text.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            // Elements keep their own order, so swapping two changes the hash; the floats 1 and
            // 2.5 give "[1,2.5,]".
            case IEnumerable items:
                text.Append('[');
                foreach (var item in items)
                {
                    Append(text, item, depth + 1);
                    text.Append(',');
                }
                text.Append(']');
                break;
            default:
                // A value of several parts (a vector, a colour, a record): its public fields and properties, in name order.
                if (depth > 4)
                {
                    // Ends the descent for compound values from depth 5 on, such as a property
                    // that keeps returning its own type; numbers and strings that deep are still
                    // written.
                    text.Append('…');
                    break;
                }
                var type = value.GetType();
                text.Append(type.Name).Append('{');
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    text.Append(field.Name).Append(':');
                    Append(text, field.GetValue(value), depth + 1);
                    text.Append(';');
                }
                foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                             .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null && p.DeclaringType == type)
                             .OrderBy(p => p.Name, StringComparer.Ordinal))
                {
                    text.Append(property.Name).Append(':');
                    Append(text, property.GetValue(value), depth + 1);
                    text.Append(';');
                }
                text.Append('}');
                break;
        }
    }

    private static ulong Fnv1a64(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037ul;
        // Relies on unchecked ulong multiplication, which wraps modulo 2^64.
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211ul;
        return hash;
    }
}
