using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>Installs the game into an engine: content and templates (once), and the two scenes.</summary>
public static class FeatherstormGame
{
    /// <summary>
    /// The settings keys a store judges one by one (the options and the statistics): a damaged value there reads as its
    /// default alone, where a damaged saved-progress value sets the whole file aside.
    /// </summary>
    public static readonly IReadOnlyList<string> LenientSettingsPrefixes = [OptionKeys.Prefix, PlayStatistics.Prefix];

    public static GameContent Install(Engine engine, GameConfig config)
    {
        // The class-wide score and star operations reach the settings through the running engine.
        ProgressEngine.Use(engine);
        // The saved mix, bindings and window choices are in force from the first frame.
        GameOptions.ApplyToEngine(engine);
        var content = GameContent.Build(engine, config);
        engine.RegisterScene(SceneIndex.MainMenu, "MainMenu", e => MainMenuScene.Build(e, content));
        engine.RegisterScene(SceneIndex.Game, "Game", e => GameScene.Build(e, content));
        return content;
    }
}
