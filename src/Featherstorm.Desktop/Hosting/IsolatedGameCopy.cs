using System.Reflection;
using System.Runtime.Loader;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// A second copy of the game's assembly in a load context of its own, sharing the engine layer with the running
/// game. The game keeps class-wide state (the score, the registries, the singletons), so a replay played in the
/// same copy would overwrite the paused game's; in its own copy it has its own, and the game it was started from
/// is exactly as it was when the replay ends. The engine's types are shared, so the window draws and plays the
/// copy's engine as it does the game's.
/// </summary>
internal sealed class IsolatedGameCopy : AssemblyLoadContext
{
    private const string GameAssembly = "Featherstorm.Game";

    // The program's folder, also when it is published as one file (the game's assemblies stay beside it).
    private readonly string folder = AppContext.BaseDirectory;

    public IsolatedGameCopy()
        : base("replay", isCollectible: true)
    {
    }

    /// <summary>A public static method of a type of the game's copy, by full name.</summary>
    public MethodInfo StaticMethod(string typeName, string method)
    {
        var game = LoadFromAssemblyName(new AssemblyName(GameAssembly));
        return game.GetType(typeName, throwOnError: true)!.GetMethod(method, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(typeName, method);
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name != GameAssembly) return null;
        var path = Path.Combine(folder, GameAssembly + ".dll");
        // Falling back to the shared copy would mix the copies' class-wide state, so a missing file is an error.
        return File.Exists(path) ? LoadFromAssemblyPath(path) : throw new FileNotFoundException("The game's assembly is not beside the program.", path);
    }
}
