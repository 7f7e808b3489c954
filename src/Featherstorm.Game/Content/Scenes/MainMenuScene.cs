using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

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
        scene.WireShop();
        scene.BuildMusic();
        return scene;
    }

    private void BuildCamera()
    {
        Camera = SceneCamera.Create(Engine);
        Canvas = UiKit.Canvas(Engine, "MenuCanvas");
    }

    private partial void BuildSky();
    private partial void BuildMenus();
    private partial void BuildLeaderboard();
    private partial void BuildShop();
    private partial void WireMenus();
    private partial void WireShop();
    private partial void BuildMusic();
}
