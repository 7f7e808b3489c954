using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The engine the game is installed in, for the class-wide score and star operations that no component calls
/// (<see cref="ScoreManager.compareScore()"/>, <see cref="Currency.addStars(int, Entity?, System.Numerics.Vector2, SoundClip?)"/>
/// with no star): the engine this thread runs, once <see cref="FeatherstormGame.Install"/> (or <see cref="Use"/>)
/// put the game into it. Components reach the settings through their own engine.
/// </summary>
public static class ProgressEngine
{
    /// <summary>The engine this thread runs when the game was installed in it, else null.</summary>
    public static Engine? Current => Engine.Current is { } engine && GameSession.Of(engine).Installed ? engine : null;

    /// <summary>Called where the game is installed into an engine (and by hosts that build scenes by hand).</summary>
    public static void Use(Engine engine) => GameSession.Of(engine).Installed = true;
}
