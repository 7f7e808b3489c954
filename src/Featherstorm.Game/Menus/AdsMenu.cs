using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>The decline action of the respawn-offer panel: the run ends and the lose menu opens.</summary>
public sealed class AdsMenu : Component
{
    public LoseMenu? loseMenu;
    public SoundClip? selectSound;

    public void showLoseMenu()
    {
        var newScore = ScoreManager.compareScore(Settings);
        loseMenu?.showLoseMenu(newScore);
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, 0.3f);
        Entity.SetActive(false);
    }
}
