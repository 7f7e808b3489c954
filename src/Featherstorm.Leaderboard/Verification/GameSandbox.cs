using System.Reflection;
using System.Runtime.Loader;

namespace Featherstorm.Leaderboard.Verification;

/// <summary>
/// A copy of the game and its engine in a load context of its own. The game keeps class-wide state, so each
/// replay being played needs a copy to itself; this also keeps the service's replays apart from a game that runs
/// the service in its own process.
/// </summary>
internal sealed class GameSandbox : AssemblyLoadContext
{
    // The program's folder, also when it is published as one file (the game's assemblies stay beside it).
    private readonly string _folder = AppContext.BaseDirectory;
    private readonly MethodInfo _check;
    private readonly MethodInfo _inspect;

    public GameSandbox()
        : base("replay verification", isCollectible: true)
    {
        var game = LoadFromAssemblyName(new AssemblyName("Featherstorm.Game"));
        var entry = game.GetType("Featherstorm.Game.Replays.ReplayVerification", throwOnError: true)!;
        _check = entry.GetMethod("Check", BindingFlags.Public | BindingFlags.Static)!;
        _inspect = entry.GetMethod("Inspect", BindingFlags.Public | BindingFlags.Static)!;
        GameVersion = (string)entry.GetProperty("GameVersion")!.GetValue(null)!;
    }

    public string GameVersion { get; }

    /// <summary>Plays the replay: [0] refusal, [1] version, [2] claimed score, [3] score, [4] stars, [5] frames, [6] matches, [7] version refusal, [8] length refusal, [9] fingerprint.</summary>
    public object?[] Check(byte[] file, int maxFrames, Func<bool> keepGoing) => (object?[])_check.Invoke(null, [file, maxFrames, keepGoing])!;

    /// <summary>
    /// Reads the replay without playing it: [0] refusal, [1] version, [2] claimed score, [3] version refusal, [4] length
    /// refusal. It touches no class-wide state, so one sandbox may inspect beside replays playing in it.
    /// </summary>
    public object?[] Inspect(byte[] file, int maxFrames) => (object?[])_inspect.Invoke(null, [file, maxFrames])!;

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name is not ("Featherstorm.Game" or "Featherstorm.Platform")) return null;
        var path = Path.Combine(_folder, name.Name + ".dll");
        // Falling back to the shared copy would mix the copies' class-wide state, so a missing file is an error.
        return File.Exists(path) ? LoadFromAssemblyPath(path) : throw new FileNotFoundException("The game's assembly is not beside the program.", path);
    }
}
