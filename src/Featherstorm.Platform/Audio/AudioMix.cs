namespace Featherstorm.Platform;

/// <summary>The mixer's channels: every one-shot sound is an effect; the soundtrack plays on music.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// The player's volume settings, each 0..1: a master volume and one per channel. A sound reaches the device
/// at its own volume × master × its channel (see <see cref="AudioSystem.VolumeOf"/>), so master 50 % and
/// effects 50 % play an effect at a quarter. Values outside 0..1 are clamped, and NaN counts as 0.
/// </summary>
public sealed class AudioMix
{
    private float master = 1f, effects = 1f, music = 1f;

    public float Master { get => master; set => master = Clamp(value); }
    public float Effects { get => effects; set => effects = Clamp(value); }
    public float Music { get => music; set => music = Clamp(value); }

    /// <summary>Master × the channel's volume.</summary>
    public float VolumeOf(AudioChannel channel) => master * (channel == AudioChannel.Music ? music : effects);

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
