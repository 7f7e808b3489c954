using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Audio;

/// <summary>
/// Plays the engine's one-shot sounds. Each clip becomes a Raylib sound on first use, with a few aliases
/// (sharing its samples) so the same sound can overlap itself. Without an audio device the game runs
/// silently and this makes no audio calls at all.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    /// <summary>Voices per clip: a sound can ring this many times at once before the oldest restarts. Three keep rapid
    /// fire and chains of explosions lively without a pile of copies of one sound adding up past full scale.</summary>
    private const int VoicesPerClip = 3;

    private readonly Dictionary<int, Voices> sounds = new();
    private readonly HashSet<int> unplayable = new();
    private readonly MadeSince order = new();
    private readonly ILog log;

    private sealed class Voices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;
        public int Next { get; set; }
    }

    public AudioPlayer(ILog log)
    {
        this.log = log;
        Raylib.InitAudioDevice();
        Enabled = Raylib.IsAudioDeviceReady();
        if (!Enabled) log.Info("No audio device was found; the game runs silently.");
    }

    public bool Enabled { get; }

    /// <summary>Clips loaded as sounds now.</summary>
    public int Count => sounds.Count;

    /// <summary>A point to free the sounds back to with <see cref="ReleaseMadeSince"/>.</summary>
    public long Mark() => order.Mark();

    /// <summary>Stops and frees every sound loaded after <paramref name="mark"/> (a watched replay's, when it ends); returns how many.</summary>
    public int ReleaseMadeSince(long mark)
    {
        var ids = order.Since(mark);
        foreach (var id in ids)
        {
            Unload(sounds[id]);
            sounds.Remove(id);
        }
        return ids.Count;
    }

    private static void Unload(Voices voices)
    {
        foreach (var voice in voices.Sounds) Raylib.StopSound(voice);
        for (var i = 1; i < voices.Sounds.Length; i++) Raylib.UnloadSoundAlias(voices.Sounds[i]);
        Raylib.UnloadSound(voices.Sounds[0]);
    }

    /// <summary>Plays what the engine asked for this frame through its mix, and follows the sound switch and --mute.</summary>
    public void Update(Engine engine)
    {
        var audio = engine.Audio;
        var pending = audio.TakePending();
        if (!Enabled) return;
        Raylib.SetMasterVolume(VolumeMapping.ToMasterVolume(audio.ListenerVolume, audio.SessionMuted));
        for (var i = 0; i < pending.Count; i++)
        {
            var (master, volume) = VolumeMapping.ForPlay(audio, pending[i]);
            if (master > 0) Play(pending[i], volume);
        }
    }

    private void Play(SoundPlay play, float volume)
    {
        if (volume <= 0 || play.Clip.Samples.Length == 0) return;
        var voices = VoicesFor(play.Clip);
        if (voices == null) return;
        var voice = PickVoice(voices);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    /// <summary>A free voice if there is one, else the one started longest ago.</summary>
    private static Sound PickVoice(Voices voices)
    {
        var all = voices.Sounds;
        for (var i = 0; i < all.Length; i++)
        {
            var index = (voices.Next + i) % all.Length;
            if (!Raylib.IsSoundPlaying(all[index]))
            {
                voices.Next = (index + 1) % all.Length;
                return all[index];
            }
        }
        var oldest = all[voices.Next];
        voices.Next = (voices.Next + 1) % all.Length;
        return oldest;
    }

    private unsafe Voices? VoicesFor(SoundClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var found)) return found;
        if (unplayable.Contains(clip.Id)) return null;
        var bytes = WavEncoder.Encode(clip);
        Sound main;
        fixed (byte* data = bytes)
        fixed (byte* type = ".wav\0"u8)
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
            main = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        // An alias of an invalid sound crashes the process, so a clip that failed to load plays not at all.
        if (!Raylib.IsSoundValid(main))
        {
            log.Error($"Sound '{clip.Name}' could not be loaded; it will not play.");
            unplayable.Add(clip.Id);
            return null;
        }
        var all = new Sound[VoicesPerClip];
        all[0] = main;
        for (var i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(main);
        var voices = new Voices(all);
        sounds[clip.Id] = voices;
        order.Made(clip.Id);
        return voices;
    }

    public void Dispose()
    {
        if (!Enabled) return;
        foreach (var voices in sounds.Values) Unload(voices);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
