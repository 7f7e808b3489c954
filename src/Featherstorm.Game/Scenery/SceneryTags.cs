namespace Featherstorm.Game.Scenery;

/// <summary>The scenery tags the code gives rules of their own.</summary>
public static class SceneryTags
{
    /// <summary>Clouds: the left removal area takes them (<see cref="ObjectRemover.removeClouds"/>).</summary>
    public const string Cloud = "Cloud";
}
