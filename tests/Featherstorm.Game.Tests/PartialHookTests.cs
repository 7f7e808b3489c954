using System.Reflection;
using System.Text.RegularExpressions;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The scene-building and reset hooks are partial methods, one part per subsystem. A partial method without an
/// access modifier compiles away when no part gives its body, so a forgotten or misspelt part would build and
/// quietly do nothing; with one, a missing body stops the build.
/// </summary>
public partial class PartialHookTests
{
    private static readonly Assembly GameAssembly = typeof(GameSession).Assembly;

    /// <summary>Every declaration of a partial method in the game's source: its modifiers, its name, and where it is.</summary>
    private static List<(string Modifiers, string Name, string Where)> Declarations()
    {
        var source = Path.Combine(RepositoryRoot(), "src", "Featherstorm.Game");
        return Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (Match: PartialVoid().Match(line), Where: $"{Path.GetRelativePath(source, f)}:{i + 1}")))
            .Where(d => d.Match.Success)
            .Select(d => (d.Match.Groups["modifiers"].Value, d.Match.Groups["name"].Value, d.Where))
            .ToList();
    }

    [GeneratedRegex(@"^\s*(?<modifiers>(?:\w+\s+)*)partial\s+void\s+(?<name>\w+)\s*\(")]
    private static partial Regex PartialVoid();

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Featherstorm.slnx"))) return folder.FullName;
        throw new DirectoryNotFoundException("The tests run outside the repository: no Featherstorm.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_partial_hook_has_an_access_modifier_so_a_missing_body_does_not_build()
    {
        var declarations = Declarations();
        Assert.True(declarations.Count > 20, $"only {declarations.Count} partial hooks found: the scan is looking in the wrong place");

        var silent = declarations.Where(d => !Regex.IsMatch(d.Modifiers, @"\b(private|internal|public|protected)\b")).Select(d => $"{d.Where} {d.Name}");

        Assert.Empty(silent);
    }

    [Fact]
    public void Every_hook_declared_in_the_source_is_in_the_built_game()
    {
        var methods = GameAssembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Select(m => m.Name)
            .ToHashSet(StringComparer.Ordinal);

        var vanished = Declarations().Where(d => !methods.Contains(d.Name)).Select(d => $"{d.Where} {d.Name}");

        Assert.Empty(vanished);
    }
}
