using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// The global sound switch and its button. The saved key reads the other way round: "hasSound" 1 means muted.
/// At start only the value 1 mutes; the toggle treats any non-zero value as muted, so a stray value (2, say)
/// starts with sound on and its first toggle turns sound on again, writing 0. A session mute (--mute) shows as
/// muted too, and the picture follows a change made on the options screen.
/// </summary>
public sealed class AudioManager : Component
{
    public Sprite? soundImage;
    public Sprite? mutedSoundImage;
    public Entity? muteButton;

    protected override void Start()
    {
        Audio.ListenerVolume = Settings.GetInt(SavedKeys.hasSound, 0) == 1 ? 0f : 1f;
        ShowPicture();
    }

    public void toggleSound()
    {
        SoundSwitchState.Toggle(Engine);
        ShowPicture();
    }

    protected override void Update() => ShowPicture();

    /// <summary>The listener volume is one setting for the whole program, so it stays in force in the other scene.</summary>
    private void ShowPicture()
    {
        var image = muteButton?.GetComponent<UIImage>();
        var picture = SoundSwitchState.IsMuted(Engine) ? mutedSoundImage : soundImage;
        if (image != null && image.Sprite != picture) image.Sprite = picture;
    }
}
