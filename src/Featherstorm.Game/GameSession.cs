using Featherstorm.Game.Ads;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Online;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>
/// One game: everything that lives for a run or for the program's game (the score, the stars, the live enemies, the
/// registered components, the projectile catalogue, the owned skins, the leaderboard client and the ads manager),
/// held by the engine it runs in. Two engines are two games that never see each other's state. The class-wide names
/// the game's code reads (<c>ScoreManager.currentScore</c>, <c>PlayerFire.instance</c>, …) are views of
/// <see cref="Current"/>, the game of the engine this thread runs.
/// </summary>
public sealed class GameSession
{
    private GameSession(Engine engine) => Engine = engine;

    /// <summary>The engine this game runs in.</summary>
    public Engine Engine { get; }

    /// <summary>Whether <see cref="FeatherstormGame.Install"/> put the game (content and scenes) into <see cref="Engine"/>.</summary>
    public bool Installed { get; internal set; }

    public PlayerState Player { get; } = new();

    public WeaponState Weapons { get; } = new();

    public EnemyState Enemies { get; } = new();

    public ProgressState Progress { get; } = new();

    /// <summary>The skins the player owns, as the shop read or bought them (<c>Skins.hasBought</c>).</summary>
    public int[] OwnedSkins { get; set; } = [];

    /// <summary>The leaderboard client of the scene on show (<c>Leaderboard.instance</c>).</summary>
    public Leaderboard? Leaderboard { get; set; }

    /// <summary>The rewarded-video manager (<c>AdsManager.instance</c>).</summary>
    public AdsManager? Ads { get; set; }

    /// <summary>The game that runs in <paramref name="engine"/> (made with it the first time it is asked for).</summary>
    public static GameSession Of(Engine engine) => engine.Feature(static e => new GameSession(e));

    /// <summary>The game of the engine this thread runs (<see cref="Engine.Current"/>).</summary>
    public static GameSession Current => Engine.Current is { } engine
        ? Of(engine)
        : throw new InvalidOperationException("No game runs on this thread: make or step an engine first (or call its MakeCurrent).");
}
