using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// The global sound switch and its button. The saved key reads the other way round: "hasSound" 1 means muted.
/// At start only the value 1 mutes; the toggle treats any non-zero value as muted, so a stray value (2, say)
/// starts with sound on and its first toggle turns sound on again, writing 0.
/// </summary>
public sealed class AudioManager : Component
{
    public Sprite? soundImage;
    public Sprite? mutedSoundImage;
    public Entity? muteButton;

    protected override void Start()
    {
        if (Settings.GetInt(SavedKeys.hasSound, 0) == 1) Apply(muted: true);
        else Apply(muted: false);
    }

    public void toggleSound()
    {
        if (Settings.GetInt(SavedKeys.hasSound, 0) != 0)
        {
            Settings.SetInt(SavedKeys.hasSound, 0);
            Apply(muted: false);
        }
        else
        {
            Settings.SetInt(SavedKeys.hasSound, 1);
            Apply(muted: true);
        }
    }

    /// <summary>The listener volume is one setting for the whole program, so it stays in force in the other scene.</summary>
    private void Apply(bool muted)
    {
        var image = muteButton?.GetComponent<UIImage>();
        if (image != null) image.Sprite = muted ? mutedSoundImage : soundImage;
        Audio.ListenerVolume = muted ? 0f : 1f;
    }
}
