using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The engine the game is installed in, for the class-wide score and star operations that no component calls
/// (<see cref="ScoreManager.compareScore()"/>, <see cref="Currency.addStars(int, Entity?, System.Numerics.Vector2, SoundClip?)"/>
/// with no star). <see cref="FeatherstormGame.Install"/> sets it once and <see cref="GameStatics.ResetAll"/>
/// clears it; components reach the settings through their own engine.
/// </summary>
public static class ProgressEngine
{
    /// <summary>The engine the game was installed in, or null before that and after a reset.</summary>
    public static Engine? Current { get; private set; }

    /// <summary>Called where the game is installed into an engine (and by hosts that build scenes by hand).</summary>
    public static void Use(Engine engine) => Current = engine;

    internal static void ResetStatics() => Current = null;
}
