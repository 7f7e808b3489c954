using Featherstorm.Game.Content.Art;
using Featherstorm.Game.Content.Music;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// Everything built once per program: the entity templates (which outlive scenes; difficulty edits their
/// fields during a run) and the art and sounds they use. Each subsystem adds its templates in its own part.
/// </summary>
public sealed partial class GameContent
{
    private GameContent(Engine engine, GameConfig config)
    {
        Engine = engine;
        Config = config;
        Art = GameArt.Build();
        Sounds = GameSounds.Build();
        Music = GameMusic.Build();
    }

    /// <summary>Every sound effect of the game.</summary>
    public GameSounds Sounds { get; }

    /// <summary>The soundtrack's songs and cues.</summary>
    public GameMusic Music { get; }

    /// <summary>Every sprite, clip and animator controller of the game.</summary>
    public GameArt Art { get; }

    public Engine Engine { get; }
    public GameConfig Config { get; }

    /// <summary>
    /// The options page the next main menu opens on: a change of language builds the menu again, and the player
    /// stays where they were. Null: the menu opens as usual.
    /// </summary>
    public int? ReopenOptionsPage { get; set; }

    public static GameContent Build(Engine engine, GameConfig config)
    {
        var content = new GameContent(engine, config);
        content.BuildWeaponTemplates();
        content.BuildEnemyTemplates();
        content.BuildPickupTemplates();
        content.BuildSceneryTemplates();
        content.BuildPlayerTemplates();
        content.BuildMenuTemplates();
        return content;
    }

    private partial void BuildWeaponTemplates();
    private partial void BuildEnemyTemplates();
    private partial void BuildPickupTemplates();
    private partial void BuildSceneryTemplates();
    private partial void BuildPlayerTemplates();
    private partial void BuildMenuTemplates();
}
