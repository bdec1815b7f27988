using System.Reflection;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Kivora.Engine.Audio;

/// <summary>
/// Plays a streamed clip through a short ring of device buffers, refilled from its packed samples as they play, so
/// the device never holds more than <see cref="BufferCount"/> × <see cref="ChunkSamples"/> samples of it. The source
/// is one MonoGame reserved for a dynamic sound that MonoGame itself never plays; the queue is driven here, on the
/// main thread, and a refill allocates nothing.
/// </summary>
internal sealed unsafe class StreamedVoice : IDisposable
{
    public const int BufferCount = 4;

    /// <summary>186 ms at 44.1 kHz: the ring holds most of a second, so a long frame never starves it.</summary>
    public const int ChunkSamples = 8192;

    private static readonly FieldInfo SourceField =
        typeof(SoundEffectInstance).GetField("SourceId", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly DynamicSoundEffectInstance _holder;
    private readonly int _source;
    private readonly int[] _buffers = new int[BufferCount];
    private readonly short[] _chunk = new short[ChunkSamples];
    private readonly CompactPcmReader _reader = new();
    private int _sampleRate;
    private bool _loop, _ended, _paused;

    private StreamedVoice(DynamicSoundEffectInstance holder, int source)
    {
        _holder = holder;
        _source = source;
        fixed (int* ids = _buffers) OpenAl.GenBuffers(BufferCount, ids);
    }

    public bool Playing { get; private set; }

    /// <summary>Paused with the rest of the sound for focus loss.</summary>
    public bool PausedForFocus => Playing && _paused;

    public int Plays { get; set; }

    /// <summary>The back end's play counter at this voice's last start (the oldest stream is the one cut).</summary>
    public long StartedAt { get; set; }

    /// <summary>A voice on a source of MonoGame's, or null (logged) where MonoGame keeps its sources elsewhere.</summary>
    public static StreamedVoice TryCreate()
    {
        DynamicSoundEffectInstance holder = null;
        try
        {
            if (SourceField == null) throw new MissingFieldException(nameof(SoundEffectInstance), "SourceId");
            holder = new DynamicSoundEffectInstance(44100, AudioChannels.Mono);
            var voice = new StreamedVoice(holder, (int)SourceField.GetValue(holder));
            if (OpenAl.GetError() != 0) throw new InvalidOperationException("OpenAL refused the stream's buffers");
            return voice;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            holder?.Dispose();
            Log.Warn("audio: music cannot stream (" + e.GetType().Name + ": " + e.Message + "); it plays from whole buffers");
            return null;
        }
    }

    public void Start(AudioClip clip, float volume, float pitch, bool loop, bool paused)
    {
        StopSource();
        _reader.Start(clip.Packed);
        _sampleRate = clip.SampleRate;
        _loop = loop;
        _ended = false;
        _paused = paused;
        OpenAl.Source(_source, OpenAl.SourceRelative, 1);
        OpenAl.Source(_source, OpenAl.Position, 0f, 0f, -1f);
        OpenAl.Source(_source, OpenAl.Velocity, 0f, 0f, 0f);
        OpenAl.Source(_source, OpenAl.Looping, 0);
        // An octave either way, as MonoGame's own voices.
        OpenAl.Source(_source, OpenAl.Pitch, Math.Clamp(pitch, 0.5f, 2f));
        SetVolume(volume);
        for (int i = 0; i < BufferCount && !_ended; i++) Queue(_buffers[i]);
        Playing = true;
        if (!paused) OpenAl.SourcePlay(_source);
    }

    public void SetVolume(float volume) => OpenAl.Source(_source, OpenAl.Gain, Math.Clamp(volume, 0f, 1f) * SoundEffect.MasterVolume);

    /// <summary>Refills the buffers that played (every frame); a sound played once ends when its last buffer has.</summary>
    public void Update()
    {
        if (!Playing || _paused) return;
        OpenAl.GetSource(_source, OpenAl.BuffersProcessed, out int played);
        for (int i = 0; i < played; i++)
        {
            int id;
            OpenAl.SourceUnqueueBuffers(_source, 1, &id);
            if (!_ended) Queue(id);
        }
        OpenAl.GetSource(_source, OpenAl.SourceState, out int state);
        if (state != OpenAl.Stopped) return;
        OpenAl.GetSource(_source, OpenAl.BuffersQueued, out int queued);
        // A frame long enough to play the whole ring stops the source: it goes on with the refilled buffers.
        if (queued > 0) OpenAl.SourcePlay(_source);
        else Playing = false;
    }

    public void Pause()
    {
        if (!Playing || _paused) return;
        _paused = true;
        OpenAl.SourcePause(_source);
    }

    public void Resume()
    {
        if (!Playing || !_paused) return;
        _paused = false;
        OpenAl.SourcePlay(_source);
    }

    public void Stop()
    {
        StopSource();
        Playing = false;
        _paused = false;
    }

    private void StopSource()
    {
        OpenAl.SourceStop(_source);
        // Detaching the buffer list unqueues every buffer of a stopped source.
        OpenAl.Source(_source, OpenAl.Buffer, 0);
    }

    private void Queue(int buffer)
    {
        int n = _reader.Read(_chunk, _loop);
        if (n < _chunk.Length) _ended = !_loop;
        if (n == 0) return;
        fixed (short* samples = _chunk) OpenAl.BufferData(buffer, OpenAl.FormatMono16, samples, n * sizeof(short), _sampleRate);
        OpenAl.SourceQueueBuffers(_source, 1, &buffer);
    }

    public void Dispose()
    {
        Stop();
        fixed (int* ids = _buffers) OpenAl.DeleteBuffers(BufferCount, ids);
        _holder.Dispose();
    }
}
