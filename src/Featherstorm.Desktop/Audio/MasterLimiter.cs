using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Featherstorm.Desktop.Audio;

/// <summary>
/// The last stage before the sound card: Raylib sums every playing sound and the music in floating point, and a
/// burst of explosions over the music can add up past full scale, which the device would clip. This limiter runs
/// on that sum (Raylib's mixed-audio processor, on the audio thread): the moment a frame would pass
/// <see cref="Ceiling"/> the gain drops just enough, then it recovers over about 0.15 s. Quiet play is untouched.
/// </summary>
internal static unsafe class MasterLimiter
{
    public const float Ceiling = 0.95f;

    /// <summary>Raylib's playback device: stereo, 32-bit float, 44.1 kHz.</summary>
    private const int Channels = 2;
    private const float Release = 1f / (0.15f * 44100f);

    /// <summary>The gain now; only the audio thread touches it once attached.</summary>
    private static float gain = 1f;

    private static bool attached;

    public static void Attach()
    {
        if (attached) return;
        gain = 1f;
        Raylib.AttachAudioMixedProcessor(&Process);
        attached = true;
    }

    public static void Detach()
    {
        if (!attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        attached = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames) =>
        Limit(new Span<float>(buffer, (int)frames * Channels), Channels, ref gain);

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place; <paramref name="level"/> carries over between calls.</summary>
    public static void Limit(Span<float> samples, int channels, ref float level)
    {
        for (var frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[frame + c]));
            if (peak * level > Ceiling) level = Ceiling / peak;
            else level = MathF.Min(1f, level + Release);
            for (var c = 0; c < channels; c++) samples[frame + c] = Math.Clamp(samples[frame + c] * level, -Ceiling, Ceiling);
        }
    }
}
