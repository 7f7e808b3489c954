using Featherstorm.Platform;

namespace Featherstorm.Game.Music;

/// <summary>Asks for the main menu's music when the menu scene starts (and lets go of any duck a run left).</summary>
public sealed class MenuMusic : Component
{
    public MusicCue? cue;

    protected override void Start()
    {
        Music.Duck = 1f;
        Music.Play(cue);
    }
}
