namespace Featherstorm.Game;

/// <summary>Build settings and switches the host hands to the game.</summary>
public sealed class GameConfig
{
    /// <summary>Version text shown on the main menu.</summary>
    public string Version { get; init; } = "dev";
}
