/*
 * Checks how a channel's volume is worked out and which channel a one-shot sound is given. Each
 * test builds its own world, sets the mix, the listener volume or the session mute on the engine's
 * audio object, and reads the result back through VolumeOf or TakePending.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class AudioMixTests
{
    /// <summary>
    /// In the third row the effects give 0.5 × 1 × 1 = 0.5 and the music 0.5 × 0.3 × 1 = 0.15, so
    /// neither channel's own volume leaks into the other.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 1f, 0.25f, 0.5f)]
    [InlineData(0.5f, 1f, 0.3f, 1f, 0.5f, 0.15f)]
    [InlineData(1f, 0f, 1f, 1f, 0f, 1f)]
    [InlineData(0.8f, 0.5f, 0.5f, 0f, 0f, 0f)]   // the sound switch off: the listener volume 0 mutes everything
    [InlineData(2f, -1f, float.NaN, 1f, 0f, 0f)] // out of range is clamped, NaN is silence
    public void A_channel_plays_at_listener_times_master_times_its_own_volume(float master, float effects, float music, float listener,
        float effectsOut, float musicOut)
    {
        using var world = new TestWorld();
        var audio = world.Engine.Audio;
        audio.Mix.Master = master;
        audio.Mix.Effects = effects;
        audio.Mix.Music = music;
        audio.ListenerVolume = listener;

        Assert.Equal(effectsOut, audio.VolumeOf(AudioChannel.Effects), 5);
        Assert.Equal(musicOut, audio.VolumeOf(AudioChannel.Music), 5);
    }

    [Fact]
    public void A_session_mute_silences_every_channel_without_touching_the_mix()
    {
        using var world = new TestWorld();
        var audio = world.Engine.Audio;
        audio.Mix.Effects = 0.7f;

        audio.SessionMuted = true;

        Assert.Equal(0f, audio.VolumeOf(AudioChannel.Effects));
        Assert.Equal(0f, audio.VolumeOf(AudioChannel.Music));
        Assert.Equal(0.7f, audio.Mix.Effects);
        // The mute is a separate switch, so lifting it brings back the 0.7 without setting the mix
        // again.
        audio.SessionMuted = false;
        Assert.Equal(0.7f, audio.VolumeOf(AudioChannel.Effects), 5);
    }

    [Fact]
    public void One_shots_are_effects_unless_they_say_otherwise()
    {
        using var world = new TestWorld();
        var clip = new SoundClip("tick", new float[10]);

        world.Engine.Audio.PlayOneShot(clip, Vector3.Zero, 0.5f);
        world.Engine.Audio.PlayOneShot(clip, Vector3.Zero, 0.5f, AudioChannel.Music);

        // Pending sounds come back in the order they were played.
        Assert.Equal([AudioChannel.Effects, AudioChannel.Music], world.Engine.Audio.TakePending().Select(p => p.Channel));
    }
}
