using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// A headless engine for one test: memory log and settings, a seeded random, the game's class-wide state
/// reset and pointed at this engine, and one empty scene (index 0) to build entities in. Dispose ends the scene.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, MemorySettingsStore? settings = null, IHttpClient? http = null, IRewardedVideoService? ads = null)
    {
        Log = new MemoryLog();
        Settings = settings ?? new MemorySettingsStore();
        Engine = new Engine(new EngineOptions { Seed = seed, Log = Log, Settings = Settings, Http = http });
        if (ads != null) Engine.Ads = ads;
        // As installing the game does: the class-wide score and star operations work in this engine.
        ProgressEngine.Use(Engine);
        Engine.RegisterScene(0, "Test", _ => { });
        Engine.LoadSceneNow(0);
    }

    public Engine Engine { get; }
    public MemoryLog Log { get; }
    public MemorySettingsStore Settings { get; }

    /// <summary>A scene entity at a position.</summary>
    public Entity Entity(string name = "Entity", Vector3 position = default, Entity? parent = null)
    {
        var e = Engine.CreateEntity(name, parent);
        e.LocalPosition = position;
        return e;
    }

    /// <summary>A main camera at (0, 0, -10), as the game scenes have.</summary>
    public Entity Camera()
    {
        var cam = Entity("Main Camera", new Vector3(0, 0, -10));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        return cam;
    }

    public void Frames(int n) => Engine.RunFrames(n);

    public void Seconds(float s) => Engine.RunSeconds(s);

    public void Dispose()
    {
        Engine.Dispose();
    }
}
