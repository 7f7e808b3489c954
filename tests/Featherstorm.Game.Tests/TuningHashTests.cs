/*
 * Checks that the fingerprint of the game's tuning covers the tuned values and reacts when one
 * changes. TunedMembers lists the members by reflection, independently of TuningHash, and the
 * first test looks for each of them among the paths of TuningHash.Values(). The second test lets
 * Changed alter one value at a time and hashes the list again. So a constant missing from the list
 * fails the first test, and one that is listed but not hashed fails the second.
 */
using System.Reflection;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Replays;

namespace Featherstorm.Game.Tests;

public class TuningHashTests
{
    /// <summary>
    /// Every static member of the tuning's classes and every constant of the types named beside them, found by a
    /// walk of the test's own (not the fingerprint's), as "Type.Member".
    /// </summary>
    private static List<string> TunedMembers()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Reflection shows a static class as abstract and sealed together. A name with '<' cannot
        // be declared in source; an auto-property's backing field has one.
        var tuning = typeof(EnemyTuning).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(EnemyTuning).Namespace && t.IsClass && t.IsAbstract && t.IsSealed)
            .SelectMany(t => t.GetFields(statics).Where(f => !f.Name.Contains('<', StringComparison.Ordinal)).Select(f => t.Name + "." + f.Name));
        var elsewhere = TuningHash.GameplayConstantsElsewhere
            .SelectMany(t => t.GetFields(statics).Where(f => f.IsLiteral).Select(f => t.Name + "." + f.Name));
        return [.. tuning.Concat(elsewhere)];
    }

    /// <summary>The same value, changed as little as its type allows.</summary>
    private static object Changed(object? value) => value switch
    {
        null => 0f,
        float f => MathF.BitIncrement(f),
        double d => Math.BitIncrement(d),
        int i => i + 1,
        long l => l + 1,
        bool b => !b,
        string s => s + "x",
        Enum e => Enum.ToObject(e.GetType(), Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
        _ => throw new InvalidOperationException($"no change known for a {value.GetType().Name}"),
    };

    [Fact]
    public void Every_tuned_member_reaches_the_fingerprint_down_to_the_fields_of_the_enemy_table()
    {
        var values = TuningHash.Values();
        // Ties the published Value to this list, so that a member found in the list is known to be
        // in the fingerprint.
        Assert.Equal(TuningHash.Value, TuningHash.Hash(values));
        // A plain value has the member itself as its path, a record or array has longer ones. The
        // '.' or '[' keeps a longer member name with the same beginning from counting as a match.
        foreach (var member in TunedMembers())
            Assert.True(values.Any(v => v.Path == member || v.Path.StartsWith(member + ".", StringComparison.Ordinal) || v.Path.StartsWith(member + "[", StringComparison.Ordinal)),
                $"{member} is not in the fingerprint");

        // The table's records are walked to their leaves, the last limit step of a kind included.
        var big = EnemyTuning.Big;
        Assert.Contains(new TuningHash.TunedValue($"EnemyTuning.Kinds[2].LimitSteps[{big.LimitSteps.Length - 1}].Limit", big.LimitSteps[^1].Limit), values);
        Assert.Contains(new TuningHash.TunedValue("EnemyTuning.Fast.LateSpeed", EnemyTuning.Fast.LateSpeed), values);
    }

    [Fact]
    public void Each_value_changed_alone_by_the_least_step_changes_the_fingerprint()
    {
        var values = TuningHash.Values();
        var real = TuningHash.Hash(values);
        Assert.True(values.Length > 200, $"only {values.Length} values");
        for (var i = 0; i < values.Length; i++)
        {
            // SetItem returns a new array, so each round differs from the real values in one place
            // only. A float moves to the next representable number, so a hash over rounded values
            // would fail.
            var changed = values.SetItem(i, values[i] with { Value = Changed(values[i].Value) });
            Assert.True(TuningHash.Hash(changed) != real, $"{values[i].Path} changed from {values[i].Value} leaves the fingerprint as it was");
        }
    }
}
