using Featherstorm.Platform;

namespace Featherstorm.Desktop.Audio;

/// <summary>
/// Turns the game's per-play volume into Raylib's 0..1 sound volume. The game asks for volumes from about
/// 0.1 (quiet interface ticks) up to 4.0 (the heaviest hits), while Raylib stops at 1. A linear map keeps
/// the loudness of plays relative to each other: volume 2 (<see cref="FullScale"/>) plays at full scale,
/// so everything up to 2 keeps its exact ratio to everything else, and only the few hits above 2 are capped
/// there instead of distorting. Dividing by 4 instead would keep even those apart, but would leave the
/// common 0.3–0.8 sounds at 7–20 % and the game too quiet to hear over a fan.
/// </summary>
internal static class VolumeMapping
{
    /// <summary>The game volume that plays at Raylib's full volume.</summary>
    public const float FullScale = 2f;

    public static float ToSoundVolume(float gameVolume) =>
        float.IsNaN(gameVolume) || gameVolume <= 0 ? 0f : MathF.Min(1f, gameVolume / FullScale);

    /// <summary>The master volume: the game's listener volume in 0..1, or silence with --mute.</summary>
    public static float ToMasterVolume(float listenerVolume, bool muted) =>
        muted || float.IsNaN(listenerVolume) ? 0f : Math.Clamp(listenerVolume, 0f, 1f);

    /// <summary>
    /// What one play hands the device: Raylib's master volume (the sound switch and --mute, which silence what is
    /// already ringing too) and the sound's own volume, its game volume mapped above times the player's mix for
    /// its channel (master × effects or music). The device plays it at the product of the two.
    /// </summary>
    public static (float Master, float Sound) ForPlay(AudioSystem audio, SoundPlay play) =>
        (ToMasterVolume(audio.ListenerVolume, audio.SessionMuted), ToSoundVolume(play.Volume) * audio.Mix.VolumeOf(play.Channel));
}
