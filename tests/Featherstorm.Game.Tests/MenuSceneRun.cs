using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The real game (both scenes) in a headless engine, starting in the main menu. <see cref="Menu"/> and
/// <see cref="Game"/> are the scenes built last. Settings come from the given store (a file store for restarts).
/// </summary>
internal sealed class MenuSceneRun : IDisposable
{
    public readonly Engine Engine;
    public readonly MemoryLog Log = new();
    public readonly GameContent Content;
    public MainMenuScene Menu = null!;
    public GameScene? Game;

    public MenuSceneRun(MemorySettingsStore? settings = null, IHttpClient? http = null, GameConfig? config = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Engine = new Engine(new EngineOptions { Seed = 1, Log = Log, Settings = Settings, Http = http });
        Content = FeatherstormGame.Install(Engine, config ?? new GameConfig());
        Engine.RegisterScene(SceneIndex.MainMenu, "MainMenu", e => Menu = MainMenuScene.Build(e, Content));
        Engine.RegisterScene(SceneIndex.Game, "Game", e => Game = GameScene.Build(e, Content));
        Engine.LoadSceneNow(SceneIndex.MainMenu);
        Engine.RunFrames(1);
    }

    public MemorySettingsStore Settings { get; }

    public void Frames(int n) => Engine.RunFrames(n);

    public void Seconds(float s) => Engine.RunSeconds(s);

    /// <summary>A mouse click (press, then release a frame later) in the middle of a button, as a player would.</summary>
    public void Click(UIButton button)
    {
        var at = button.Entity.GetComponent<UIRect>()!.ScreenRect.Center;
        Engine.Input.SetMouse(at, down: true, pressed: true, released: false);
        Engine.RunFrames(1);
        Engine.Input.SetMouse(at, down: false, pressed: false, released: true);
        Engine.RunFrames(1);
        Engine.Input.Clear();
    }

    /// <summary>One key tap: down for one frame.</summary>
    public void Tap(Key key)
    {
        Engine.Input.Pressed.Add(key);
        Engine.Input.Held.Add(key);
        Engine.RunFrames(1);
        Engine.Input.Clear();
    }

    /// <summary>Typing on a real keyboard: the characters, and the keys that made them go down too.</summary>
    public void Type(string text, params Key[] keys)
    {
        Engine.Input.TypedText = text;
        foreach (var key in keys)
        {
            Engine.Input.Pressed.Add(key);
            Engine.Input.Held.Add(key);
        }
        Engine.RunFrames(1);
        Engine.Input.Clear();
    }

    public void Dispose()
    {
        Engine.Dispose();
    }
}
