using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>The decline action of the respawn-offer panel: the run ends and the lose menu opens.</summary>
public sealed class AdsMenu : Component
{
    public LoseMenu? loseMenu;
    public SoundClip? selectSound;

    /// <summary>The run's recorder: declining is the player's choice from outside the run, so its replay must know it.</summary>
    public Replays.RunTape? tape;

    public void showLoseMenu()
    {
        tape?.NoteEvent(Replays.RunEventKind.Declined);
        var newScore = ScoreManager.compareScore(Settings, Time);
        loseMenu?.showLoseMenu(newScore);
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, 0.3f);
        Entity.SetActive(false);
    }
}
