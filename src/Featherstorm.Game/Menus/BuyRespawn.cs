using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>The pay-with-stars action of the respawn-offer panel.</summary>
public sealed class BuyRespawn : Component
{
    public int price;
    public SoundClip? successSFX;
    public SoundClip? failSFX;

    /// <summary>The run's recorder: a revival is an outside event its replay must know about.</summary>
    public Replays.RunTape? tape;

    public void buy()
    {
        // No craft to revive (its scene has gone): nothing is sold.
        if (!PlayerStats.instance.Exists()) return;
        var stars = Settings.GetInt(SavedKeys.Stars, 0);
        if (stars < price)
        {
            // Too few stars: the offer stays open so the player can pick another way.
            Audio.PlayOneShot(failSFX, Engine.ListenerPosition, 0.7f);
            tape?.NoteEvent(Replays.RunEventKind.TooFewStars);
            return;
        }
        pay();
        tape?.NoteEvent(Replays.RunEventKind.RevivedWithStars);
        PlayerStats.instance.respawn();
    }

    /// <summary>The stars go and the purchase is heard (a watched replay pays so too, its revival coming from its file).</summary>
    public void pay()
    {
        Settings.SetInt(SavedKeys.Stars, Settings.GetInt(SavedKeys.Stars, 0) - price);
        PlayStatistics.Add(Settings, PlayStatistics.StarsSpent, price);
        Audio.PlayOneShot(successSFX, Engine.ListenerPosition, 0.7f);
    }
}
