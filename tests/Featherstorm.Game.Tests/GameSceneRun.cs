using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The real game scene, built once, with the game's video service, and helpers to press keys, hold them down for a
/// while, and put an enemy on the craft.
/// </summary>
internal sealed class GameSceneRun : IDisposable
{
    public readonly TestWorld World;
    public readonly GameScene Scene;
    public readonly GameContent Content;

    /// <param name="settings">The player's settings; fresh ones when null.</param>
    /// <param name="clips">How the revive's video plays the run's recording; without, it is the still.</param>
    public GameSceneRun(MemorySettingsStore? settings = null, IRunClips? clips = null)
    {
        World = new TestWorld(settings: settings);
        var content = Content = FeatherstormGame.Install(World.Engine, new GameConfig());
        World.Engine.Ads ??= LastMomentsVideoService.ForGame(World.Engine, content, clips);
        GameScene? built = null;
        World.Engine.RegisterScene(SceneIndex.Game, "Game", e => built = GameScene.Build(e, content));
        World.Engine.LoadSceneNow(SceneIndex.Game);
        Scene = built!;
        World.Frames(1);
    }

    public Engine Engine => World.Engine;

    /// <summary>Presses each key for one frame, one after the other.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Engine.Input.Pressed.Add(key);
            World.Frames(1);
            Engine.Input.Clear();
        }
    }

    /// <summary>An enemy appears on the craft, touches it (the contact comes in the next physics step) and goes.</summary>
    public void EnemyOnCraft()
    {
        var parrot = World.Entity("Parrot", Scene.Player.Position);
        parrot.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = Vector2.One;
            c.Layer = Layers.Enemy;
            c.Mask = Layers.EnemyMask;
        });
        parrot.AddComponent<Enemy>(e => e.spawnLimit = 100);
        World.Frames(2);
        Engine.Destroy(parrot);
    }

    /// <summary>Holds a key down for a number of frames, as a player keeping it pressed would.</summary>
    public void Hold(Key key, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (i == 0) Engine.Input.Pressed.Add(key);
            Engine.Input.Held.Add(key);
            World.Frames(1);
            Engine.Input.Clear();
        }
    }

    public List<Entity> Shots() => Engine.FindObjectsOfType<Projectile>().Select(p => p.Entity).Where(e => e.Parent != null).ToList();

    /// <summary>The frames a resume's countdown lasts (it counts real time, while game time stands still), and one to spare.</summary>
    public static int CountdownFrames => (int)MathF.Ceiling(Menus.PauseMenu.CountdownBeats * Menus.PauseMenu.CountdownBeatSeconds * 60f) + 1;

    public void Dispose() => World.Dispose();
}
