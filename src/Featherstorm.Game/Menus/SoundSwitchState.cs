using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// The master mute, shared by the main menu's speaker button and the options screen. It is the saved "hasSound"
/// switch (1 = muted) carried in the listener volume; a session mute (the host's --mute) also counts as muted,
/// and turning the sound on lifts it.
/// </summary>
public static class SoundSwitchState
{
    public static bool IsMuted(Engine engine) => engine.Audio.SessionMuted || !(engine.Audio.ListenerVolume > 0f);

    /// <summary>Sound off when on, on when off; any non-zero saved value counts as off. Returns whether it is now muted.</summary>
    public static bool Toggle(Engine engine)
    {
        var settings = engine.Settings;
        var muted = !engine.Audio.SessionMuted && settings.GetInt(SavedKeys.hasSound, 0) == 0;
        engine.Audio.SessionMuted = false;
        settings.SetInt(SavedKeys.hasSound, muted ? 1 : 0);
        engine.Audio.ListenerVolume = muted ? 0f : 1f;
        return muted;
    }
}
