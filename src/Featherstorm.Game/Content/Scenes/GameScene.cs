using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// Builds the game scene (build index 1). Each subsystem builds its part in its own file; the order below is
/// the order the parts are made in, and the Wire steps then connect parts that refer to each other.
/// </summary>
public sealed partial class GameScene
{
    private GameScene(Engine engine, GameContent content)
    {
        Engine = engine;
        Content = content;
    }

    public Engine Engine { get; }
    public GameContent Content { get; }

    /// <summary>The main camera entity (it carries the shake).</summary>
    public Entity Camera { get; private set; } = null!;

    /// <summary>The HUD's full-view canvas.</summary>
    public Entity Hud { get; private set; } = null!;

    public static GameScene Build(Engine engine, GameContent content)
    {
        var scene = new GameScene(engine, content);
        scene.BuildReplay();
        scene.BuildCamera();
        scene.BuildSky();
        scene.BuildPlayer();
        scene.BuildWeapons();
        scene.BuildEnemies();
        scene.BuildProgress();
        scene.BuildPickups();
        scene.BuildRunEnd();
        scene.BuildAds();
        scene.BuildShop();
        scene.BuildMenus();
        scene.WireProgress();
        scene.WirePickups();
        scene.WireRunEnd();
        scene.WireAds();
        scene.WireMenus();
        scene.WireMusic();
        scene.WireHud();
        scene.WireReplay();
        return scene;
    }

    private void BuildCamera()
    {
        Camera = SceneCamera.Create(Engine);
        Hud = UiKit.Canvas(Engine, "HUD", order: 0);
    }

    private partial void BuildReplay();
    private partial void WireReplay();
    private partial void BuildSky();
    private partial void BuildPlayer();
    private partial void BuildWeapons();
    private partial void BuildEnemies();
    private partial void BuildProgress();
    private partial void BuildPickups();
    private partial void BuildRunEnd();
    private partial void BuildAds();
    private partial void BuildShop();
    private partial void BuildMenus();
    private partial void WireProgress();
    private partial void WirePickups();
    private partial void WireRunEnd();
    private partial void WireAds();
    private partial void WireMenus();
    private partial void WireMusic();
    private partial void WireHud();
}
