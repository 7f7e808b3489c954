using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>One request to play a sound once, at <see cref="Volume"/> before the mix.</summary>
public readonly record struct SoundPlay(SoundClip Clip, Vector3 Position, float Volume, long Frame, AudioChannel Channel = AudioChannel.Effects);

/// <summary>
/// Collects one-shot sound requests. The desktop host drains <see cref="TakePending"/> each frame and plays
/// them; headless, the requests are only recorded, so tests can see what would have been heard.
/// </summary>
public sealed class AudioSystem
{
    private const int HistoryLimit = 512;
    private readonly List<SoundPlay> pending = new();
    private readonly Queue<SoundPlay> history = new();
    private readonly GameTime time;

    internal AudioSystem(GameTime time) => this.time = time;

    /// <summary>
    /// The global listener volume: 0 silences everything, 1 is full volume. Survives scene loads. The game's
    /// sound switch (the master mute) sets it to 0 or 1.
    /// </summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Master and channel volumes; survives scene loads.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>Silent for this run of the program only (the host's --mute); nothing is saved.</summary>
    public bool SessionMuted { get; set; }

    /// <summary>What a sound on the channel is multiplied by on its way to the device: 0 while muted, else listener × master × channel.</summary>
    public float VolumeOf(AudioChannel channel) =>
        SessionMuted || float.IsNaN(ListenerVolume) ? 0f : Math.Clamp(ListenerVolume, 0f, 1f) * Mix.VolumeOf(channel);

    /// <summary>Every request so far (the most recent ones are kept).</summary>
    public IReadOnlyCollection<SoundPlay> History => history;

    public long TotalPlays { get; private set; }

    public void PlayOneShot(SoundClip? clip, Vector3 position, float volume, AudioChannel channel = AudioChannel.Effects)
    {
        if (clip == null) return;
        var play = new SoundPlay(clip, position, volume, time.FrameCount, channel);
        pending.Add(play);
        history.Enqueue(play);
        if (history.Count > HistoryLimit) history.Dequeue();
        TotalPlays++;
    }

    /// <summary>The requests made since the last call; the host plays them.</summary>
    public IReadOnlyList<SoundPlay> TakePending()
    {
        if (pending.Count == 0) return Array.Empty<SoundPlay>();
        var taken = pending.ToArray();
        pending.Clear();
        return taken;
    }

    public int CountPlays(SoundClip clip) => history.Count(p => p.Clip == clip);

    public void ClearHistory() => history.Clear();

    internal void DropPendingIfUnread()
    {
        // Headless runs never drain; keep the list from growing.
        if (pending.Count > HistoryLimit) pending.RemoveRange(0, pending.Count - HistoryLimit);
    }
}
