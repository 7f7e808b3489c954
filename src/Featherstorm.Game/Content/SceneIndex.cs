namespace Featherstorm.Game.Content;

/// <summary>Scene build indices.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int Game = 1;

    /// <summary>True for a build index the game registers.</summary>
    public static bool Exists(int index) => index is MainMenu or Game;
}
