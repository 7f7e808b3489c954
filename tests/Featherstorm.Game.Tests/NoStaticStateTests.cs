using System.CodeDom.Compiler;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// A game is an object (<see cref="GameSession"/>, one per engine): nothing in the game's assembly is static and
/// changeable, tables included, so two games in one process can never see each other's state. The class-wide names
/// the game reads are views of the game of the engine the thread runs.
/// </summary>
public class NoStaticStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The static fields of <paramref name="assembly"/> that can change, or hold something that can: a field that is
    /// not readonly (a property's hidden field included), or a readonly one holding a changeable object (an array, a
    /// list, a class with a settable member). The compiler's own caches and tool-generated classes are no state of ours.
    /// </summary>
    internal static IReadOnlyList<string> ChangeableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !IsMadeByTools(t))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !IsCompilerCache(f))
            .Where(f => !f.IsInitOnly || !IsImmutable(f.FieldType, f.GetValue(null), []))
            .Select(f => f.DeclaringType!.Name + "." + f.Name)
            .Order(StringComparer.Ordinal)
            .ToList();

    private static bool IsMadeByTools(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.IsDefined(typeof(GeneratedCodeAttribute))
        || (t.DeclaringType != null && IsMadeByTools(t.DeclaringType));

    /// <summary>Names in angle brackets are the compiler's; of those only a property's hidden field is our state.</summary>
    private static bool IsCompilerCache(FieldInfo f) =>
        f.Name.StartsWith('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    /// <summary>Whether nothing reachable from a value of <paramref name="type"/> (holding <paramref name="value"/>) can be changed.</summary>
    private static bool IsImmutable(Type type, object? value, HashSet<Type> seen)
    {
        var actual = value?.GetType() ?? type;
        if (actual.IsPrimitive || actual.IsEnum || actual == typeof(string) || actual == typeof(decimal) || actual == typeof(TimeSpan)
            || actual == typeof(DateTime) || actual == typeof(Guid) || typeof(Delegate).IsAssignableFrom(actual) || typeof(Type).IsAssignableFrom(actual))
            return true;
        if (actual.IsArray) return false;
        if (actual.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen"
            || (actual.IsGenericType && actual.GetGenericTypeDefinition() == typeof(Lazy<>))
            || actual == typeof(System.Text.CompositeFormat) || actual == typeof(System.Globalization.CultureInfo))
            return true;
        // A collection expression for a read-only interface makes a read-only list of the compiler's.
        if (actual.IsDefined(typeof(CompilerGeneratedAttribute)) && actual.Name.StartsWith("<>z__ReadOnly", StringComparison.Ordinal)) return true;
        if (actual.Assembly != typeof(GameSession).Assembly && actual.Assembly != typeof(Engine).Assembly && !actual.IsValueType) return false;
        if (!seen.Add(actual)) return true;
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return actual.GetFields(instance).All(f =>
            (f.IsInitOnly || actual.IsValueType) && IsImmutable(f.FieldType, value == null || f.FieldType.IsValueType ? null : f.GetValue(value), seen));
    }

    [Fact]
    public void Nothing_in_the_game_is_static_and_changeable()
    {
        var changeable = ChangeableStatics(typeof(GameSession).Assembly);
        Assert.True(changeable.Count == 0, "static and changeable, so shared by every game of a process: " + string.Join(", ", changeable));
    }

    /// <summary>Fields of each kind the scan must catch, as a new one added to the game would be.</summary>
    public static class Shared
    {
        public static int count;
        public static readonly int[] Table = [1, 2];
        public static readonly List<int> Registry = [];
        public static int Total { get; set; }
        public static readonly IReadOnlyList<int> Fixed = [1, 2];
        public static readonly ImmutableArray<int> Frozen = [1, 2];
        public const int Constant = 3;
    }

    [Fact]
    public void The_scan_finds_each_kind_of_shared_state_and_passes_tables_that_cannot_change()
    {
        var found = ChangeableStatics(typeof(NoStaticStateTests).Assembly).Where(n => n.StartsWith("Shared.", StringComparison.Ordinal));
        Assert.Equal(["Shared.<Total>k__BackingField", "Shared.Registry", "Shared.Table", "Shared.count"], found);
    }

    [Fact]
    public void Two_games_in_one_thread_keep_their_own_score_stars_enemies_and_weapons()
    {
        using var first = new Engine();
        ScoreManager.currentScore = 10;
        Currency.currentStars = 3;
        EnemySpawner.count = 4;
        BulletContainer.projectiles.Add(null!);

        using var second = new Engine(); // made last: now the thread's game
        Assert.Equal((0, 0, 0, 0), (ScoreManager.currentScore, Currency.currentStars, EnemySpawner.count, BulletContainer.projectiles.Count));
        ScoreManager.currentScore = 99;

        first.MakeCurrent();
        Assert.Equal((10, 3, 4, 1), (ScoreManager.currentScore, Currency.currentStars, EnemySpawner.count, BulletContainer.projectiles.Count));
        Assert.Equal(99, GameSession.Of(second).Progress.CurrentScore);
    }

    [Fact]
    public void A_frame_runs_its_own_game_and_an_engine_stepped_inside_another_gives_it_back()
    {
        using var outer = new Engine();
        using var inner = new Engine();
        var seen = new List<int>();
        outer.RegisterScene(0, "Outer", e => e.CreateEntity("Probe").AddComponent<FrameProbe>(p => p.step = () =>
        {
            ScoreManager.currentScore += 1; // the outer game's
            inner.Step(1 / 60f);
            seen.Add(ScoreManager.currentScore); // still the outer game's after the inner frame
        }));
        inner.RegisterScene(0, "Inner", e => e.CreateEntity("Probe").AddComponent<FrameProbe>(p => p.step = () => ScoreManager.currentScore += 100));
        inner.LoadSceneNow(0);
        outer.LoadSceneNow(0);

        outer.Step(1 / 60f);
        outer.Step(1 / 60f);

        Assert.Equal([1, 2], seen);
        Assert.Equal(200, GameSession.Of(inner).Progress.CurrentScore);
    }

    [Fact]
    public void Games_on_different_threads_never_meet()
    {
        var scores = Enumerable.Range(1, 8).AsParallel().Select(n =>
        {
            using var engine = new Engine();
            for (var i = 0; i < 1000; i++) ScoreManager.addToScore(n);
            return ScoreManager.currentScore;
        }).Order().ToArray();

        Assert.Equal(Enumerable.Range(1, 8).Select(n => n * 1000), scores);
    }

    [Fact]
    public void Without_an_engine_the_class_wide_names_say_so()
    {
        Exception? error = null;
        var fresh = new Thread(() => error = Record.Exception(() => ScoreManager.currentScore)); // a thread that never had an engine
        fresh.Start();
        fresh.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    private sealed class FrameProbe : Component
    {
        public Action? step;

        protected override void Update() => step?.Invoke();
    }
}
