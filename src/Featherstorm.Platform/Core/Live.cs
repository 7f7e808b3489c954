namespace Featherstorm.Platform;

/// <summary>
/// The one test for "does this reference still point at something": a null reference and a reference to a
/// destroyed component or entity both count as empty.
/// </summary>
public static class Live
{
    public static bool Exists(this Component? component) => component != null && !component.IsDestroyed;

    public static bool Exists(this Entity? entity) => entity != null && !entity.IsDestroyed;
}
