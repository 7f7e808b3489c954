using System.Reflection;
using System.Runtime.Loader;

namespace Featherstorm.Game.Tests;

/// <summary>
/// A fresh copy of the game's assemblies (and of this test assembly) in a load context of its own. The game keeps
/// class-wide state, so two games cannot share one copy; each isolated copy has its own, and several can play at
/// once on different threads.
/// </summary>
internal sealed class IsolatedGame : AssemblyLoadContext
{
    private readonly string folder = AppContext.BaseDirectory;
    private readonly bool shareEngineLayer;

    /// <param name="name">The load context's name.</param>
    /// <param name="shareEngineLayer">The engine layer (<c>Featherstorm.Platform</c>) is the caller's, so the copy's
    /// engines are of the caller's types (as the desktop's copies are, which its window draws).</param>
    public IsolatedGame(string name, bool shareEngineLayer = false)
        : base(name, isCollectible: true)
    {
        this.shareEngineLayer = shareEngineLayer;
    }

    /// <summary>Calls a public static method of a type of this test assembly, inside the isolated copy.</summary>
    public object? Call(Type type, string method, params object[] arguments)
    {
        var assembly = LoadFromAssemblyName(type.Assembly.GetName());
        var isolated = assembly.GetType(type.FullName!, throwOnError: true)!;
        return isolated.GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, arguments);
    }

    protected override Assembly? Load(AssemblyName name)
    {
        // The game and the engine (and this test assembly, which calls them) load afresh; the runtime and packages are shared.
        if (name.Name == null || !name.Name.StartsWith("Featherstorm.", StringComparison.Ordinal)) return null;
        if (shareEngineLayer && name.Name == typeof(Platform.Engine).Assembly.GetName().Name) return null;
        var path = Path.Combine(folder, name.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
