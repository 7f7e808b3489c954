using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The engine the class-wide score and star operations work in. <see cref="ScoreManager.compareScore"/> and
/// <see cref="Currency.addStars"/> are called without a component to reach the settings store through, so the
/// progress components and every enemy register their engine when they are created; a host may register it
/// up front with <see cref="Use"/>.
/// </summary>
public static class ProgressEngine
{
    private static Engine? current;

    /// <summary>The engine registered last, or null while none is registered.</summary>
    public static Engine? Current => current;

    public static void Use(Engine engine) => current = engine;

    internal static void ResetStatics() => current = null;
}
