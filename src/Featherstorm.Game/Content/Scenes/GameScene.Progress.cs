using System.Numerics;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The run's HUD: the score at the top centre with its "+N" pop-up below it, the saved stars with a star icon at
/// the top right, and the cannon count at the top left (hidden until the craft has a second cannon).
/// </summary>
public sealed partial class GameScene
{
    private const float ScoreFontSize = 96f;
    private const float StarsFontSize = 60f;

    public ScoreManager ScoreManager { get; private set; } = null!;
    public Currency Currency { get; private set; } = null!;

    /// <summary>Counts the run into the player's statistics.</summary>
    public RunStatistics RunStatistics { get; private set; } = null!;

    private partial void BuildProgress()
    {
        var score = UiKit.Text(Engine, "Score", Hud, "0", ScoreFontSize, new Vector2(0.5f, 0f), new Vector2(600, 120), new Vector2(0, 75));

        var popUp = UiKit.Text(Engine, "ScorePopUp", Hud, "+1", Theme.HeadingSize, new Vector2(0.5f, 0f), new Vector2(300, 90),
            new Vector2(0, 165), Theme.Gold);
        popUp.Entity.SetActive(false);

        var weapons = UiKit.Text(Engine, "WeaponCount", Hud, "x1", StarsFontSize, new Vector2(0f, 0f), new Vector2(160, 90),
            new Vector2(215, 70), align: TextAlign.Left);
        UiKit.Image(Engine, "WeaponCountIcon", weapons.Entity, Content.Art.CannonBallCannon, new Vector2(0f, 0.5f), new Vector2(90, 90),
            new Vector2(-60, 0));
        weapons.Entity.SetActive(false);

        UiKit.Image(Engine, "StarsIcon", Hud, Content.Art.StarIcon, new Vector2(1f, 0f), new Vector2(80, 80), new Vector2(-250, 70));
        var stars = UiKit.Text(Engine, "Stars", Hud, "0", StarsFontSize, new Vector2(1f, 0f), new Vector2(180, 90), new Vector2(-110, 70),
            align: TextAlign.Left);

        var keeper = Engine.CreateEntity("Progress");
        ScoreManager = keeper.AddComponent<ScoreManager>(m =>
        {
            m.scoreText = score;
            m.newScoreVFX = Content.NewHighscoreEffect;
            m.newScoreSFX = Content.Sounds.NewHighscore;
            m.AdditionAnimation = popUp.Entity;
            m.numberOfWeaponsText = weapons.Entity;
        });
        Currency = keeper.AddComponent<Currency>(c => c.starsText = stars);
        RunStatistics = keeper.AddComponent<RunStatistics>();
    }

    private partial void WireProgress() => ScoreManager.ps = PlayerStats;
}
