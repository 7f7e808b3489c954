using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art.Extra;

/// <summary>
/// The enemy looks the main art set leaves to the enemies' own content: the fluff ball's hurt blink, and the
/// controller that switches to it while "IsHurt" is set, like every other enemy's.
/// </summary>
internal static class EnemyArtExtras
{
    public static AnimatorController FluffBallController(GameArt art)
    {
        var hurt = ArtKit.HurtClip("FluffBallHurt", art.FluffBall.Frames[0]);
        return new AnimatorController("FluffBallController",
        [
            new AnimatorState("Hurt", hurt, (EnemyTags.IsHurt, true)),
            new AnimatorState("Wobble", art.FluffBall, (EnemyTags.IsHurt, false)),
        ]);
    }
}
