namespace Featherstorm.Game.Content;

/// <summary>Scene build indices.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int Game = 1;
}
