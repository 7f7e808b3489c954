using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The real game scene, built once, with helpers to hold keys down for a while.</summary>
internal sealed class GameSceneRun : IDisposable
{
    public readonly TestWorld World = new();
    public readonly GameScene Scene;

    public GameSceneRun()
    {
        var content = FeatherstormGame.Install(World.Engine, new GameConfig());
        GameScene? built = null;
        World.Engine.RegisterScene(SceneIndex.Game, "Game", e => built = GameScene.Build(e, content));
        World.Engine.LoadSceneNow(SceneIndex.Game);
        Scene = built!;
        World.Frames(1);
    }

    public Engine Engine => World.Engine;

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

    public void Dispose() => World.Dispose();
}
