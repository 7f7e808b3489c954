using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// Builds the main menu scene (build index 0): the title, the panels, the leaderboard and the shop. Each
/// subsystem builds its part in its own file.
/// </summary>
public sealed partial class MainMenuScene
{
    private MainMenuScene(Engine engine, GameContent content)
    {
        Engine = engine;
        Content = content;
    }

    public Engine Engine { get; }
    public GameContent Content { get; }
    public Entity Camera { get; private set; } = null!;

    /// <summary>The menu's full-view canvas.</summary>
    public Entity Canvas { get; private set; } = null!;

    public static MainMenuScene Build(Engine engine, GameContent content)
    {
        var scene = new MainMenuScene(engine, content);
        scene.BuildCamera();
        scene.BuildSky();
        scene.BuildMenus();
        scene.BuildLeaderboard();
        scene.BuildShop();
        scene.WireMenus();
        scene.WireLeaderboard();
        scene.WireShop();
        if (!scene.HasMenus) scene.BuildPlayButton();
        return scene;
    }

    private void BuildCamera()
    {
        Camera = Engine.CreateEntity("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.LocalPosition = new Vector3(0, 0, -10);
        Camera.AddComponent<Camera>(c => c.Background = Theme.Sky);
        Canvas = UiKit.Canvas(Engine, "MenuCanvas");
    }

    /// <summary>Set by the menus' part once it builds the real main menu.</summary>
    private bool HasMenus { get; set; }

    /// <summary>Until the menus exist: a title and a Play button that starts a run.</summary>
    private void BuildPlayButton()
    {
        UiKit.Text(Engine, "Title", Canvas, "FEATHERSTORM", Theme.TitleSize, new Vector2(0.5f, 0.3f), new Vector2(1400, 160));
        UiKit.Button(Engine, "PlayButton", Canvas, "PLAY", () => Engine.LoadScene(SceneIndex.Game),
            new Vector2(0.5f, 0.62f), new Vector2(420, 120), fontSize: 60, hotkeys: new[] { Key.Enter, Key.GamepadA });
    }

    partial void BuildSky();
    partial void BuildMenus();
    partial void BuildLeaderboard();
    partial void BuildShop();
    partial void WireMenus();
    partial void WireLeaderboard();
    partial void WireShop();
}
