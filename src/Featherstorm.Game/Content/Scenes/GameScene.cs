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

    partial void BuildReplay();
    partial void WireReplay();
    partial void BuildSky();
    partial void BuildPlayer();
    partial void BuildWeapons();
    partial void BuildEnemies();
    partial void BuildProgress();
    partial void BuildPickups();
    partial void BuildRunEnd();
    partial void BuildAds();
    partial void BuildShop();
    partial void BuildMenus();
    partial void WireProgress();
    partial void WirePickups();
    partial void WireRunEnd();
    partial void WireAds();
    partial void WireMenus();
    partial void WireMusic();
    partial void WireHud();
}
