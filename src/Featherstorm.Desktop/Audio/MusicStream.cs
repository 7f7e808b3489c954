using System.Collections.Concurrent;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Audio;

/// <summary>
/// Streams the game's music to the audio device through a Raylib audio stream. A background thread renders
/// the <see cref="MusicMixer"/> a chunk at a time, at most <see cref="ChunksAhead"/> chunks ahead (it waits for
/// the frame loop to take one before it renders the next); each frame the loop hands finished chunks to Raylib
/// as its buffers come free. Nothing is rendered before it is needed, so start-up does not wait for the
/// soundtrack, and a frame costs a copy. Without an audio device no stream is opened at all.
/// </summary>
internal sealed class MusicStream : IDisposable
{
    /// <summary>Samples per chunk, and per Raylib stream buffer (it has two): about 46 ms.</summary>
    public const int ChunkFrames = 2048;

    /// <summary>Chunks rendered ahead: with Raylib's two buffers, a change the game asks for is heard within about 0.2 s.</summary>
    public const int ChunksAhead = 2;

    /// <summary>Longest wait on quitting for the fade-out to be played.</summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromMilliseconds(600);

    private sealed class Chunk
    {
        public readonly float[] Samples = new float[ChunkFrames];
        public bool Silent;
    }

    private readonly MusicMixer mixer;
    private readonly AudioStream stream;
    private readonly BlockingCollection<Chunk> ready = new(ChunksAhead);
    private readonly ConcurrentQueue<Chunk> spare = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Thread thread;
    private readonly ILog log;
    private int silentQueued;

    private MusicStream(MusicSystem music, AudioStream stream, ILog log)
    {
        mixer = new MusicMixer(music);
        this.stream = stream;
        this.log = log;
        thread = new Thread(RenderAhead) { IsBackground = true, Name = "Music", Priority = ThreadPriority.AboveNormal };
        thread.Start();
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>A stream for the game's music, or null when there is no audio device (or Raylib cannot make one).</summary>
    public static MusicStream? Open(MusicSystem music, ILog log)
    {
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var stream = Raylib.LoadAudioStream(Song.SampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Error("The music stream could not be opened; the game plays without music.");
            return null;
        }
        return new MusicStream(music, stream, log);
    }

    /// <summary>Called every frame: gives Raylib the chunks it has room for.</summary>
    public void Update()
    {
        while (Raylib.IsAudioStreamProcessed(stream) && ready.TryTake(out var chunk)) Submit(chunk);
    }

    private unsafe void Submit(Chunk chunk)
    {
        fixed (float* samples = chunk.Samples) Raylib.UpdateAudioStream(stream, samples, ChunkFrames);
        if (chunk.Silent) silentQueued++;
        spare.Enqueue(chunk);
    }

    private void RenderAhead()
    {
        try
        {
            while (true)
            {
                var chunk = spare.TryDequeue(out var reused) ? reused : new Chunk();
                mixer.Render(chunk.Samples);
                chunk.Silent = mixer.FadedOut;
                ready.Add(chunk, stopping.Token); // waits while enough is rendered ahead
            }
        }
        catch (OperationCanceledException)
        {
            // Quitting.
        }
        catch (Exception ex)
        {
            log.Error($"The music stopped on an error: {ex.Message}");
        }
    }

    /// <summary>
    /// Stops cleanly: the music fades out over a few hundredths of a second and the stream is only stopped once
    /// both of Raylib's buffers hold the silence after it, so quitting never ends on a click.
    /// </summary>
    public void Dispose()
    {
        mixer.FadeOut();
        var deadline = DateTime.UtcNow + QuitWait;
        while (silentQueued < 2 && DateTime.UtcNow < deadline && thread.IsAlive)
        {
            Update();
            Thread.Sleep(2);
        }
        stopping.Cancel();
        thread.Join(TimeSpan.FromSeconds(1));
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        ready.Dispose();
        stopping.Dispose();
    }
}
