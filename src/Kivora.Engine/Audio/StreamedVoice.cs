using System.Reflection;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Kivora.Engine.Audio;

/// <summary>
/// Plays a streamed clip through a short ring of device buffers, refilled from its stream as it plays, so the device
/// never holds more than <see cref="BufferCount"/> × <see cref="ChunkSamples"/> samples of it. The samples are read
/// on a worker, a chunk or two ahead (a loop made as it plays takes about a millisecond a chunk); the main thread's
/// <see cref="Update"/> only hands finished chunks to the device, and neither allocates. The source is one MonoGame
/// reserved for a dynamic sound that MonoGame itself never plays: its queue is driven here.
/// </summary>
internal sealed unsafe class StreamedVoice : IDisposable, IThreadPoolWorkItem
{
    public const int BufferCount = 6;

    /// <summary>93 ms at 44.1 kHz: the ring holds over half a second, so a long frame never starves it.</summary>
    public const int ChunkSamples = 4096;

    private static readonly FieldInfo SourceField =
        typeof(SoundEffectInstance).GetField("SourceId", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Chunks read ahead of the device.</summary>
    private const int StagedCount = 2;

    private readonly DynamicSoundEffectInstance _holder;
    private readonly int _source;
    private readonly int[] _buffers = new int[BufferCount];
    private readonly int[] _free = new int[BufferCount];
    private int _freeCount;

    // A reader for each sound this voice has played, kept: playing a loop again reads it from the top, making nothing.
    private readonly List<(IStreamedSound Sound, ISampleReader Reader)> _readers = new(2);

    // The worker reads under _reading; the chunks it hands over are counted under _gate, held only for a few fields.
    private readonly object _reading = new();
    private readonly object _gate = new();
    private readonly short[][] _staged = new short[StagedCount][];
    private readonly int[] _stagedLength = new int[StagedCount];
    private int _stagedFirst, _stagedCount, _play;
    private bool _working, _readerDone;
    private ISampleReader _reader;
    private int _sampleRate;
    private bool _loop, _paused;

    private StreamedVoice(DynamicSoundEffectInstance holder, int source)
    {
        _holder = holder;
        _source = source;
        for (int i = 0; i < StagedCount; i++) _staged[i] = new short[ChunkSamples];
        fixed (int* ids = _buffers) OpenAl.GenBuffers(BufferCount, ids);
        Array.Copy(_buffers, _free, BufferCount);
        _freeCount = BufferCount;
    }

    /// <summary>False where this MonoGame keeps its sources out of reach: streamed clips then play from whole buffers.</summary>
    public static bool Supported => SourceField != null;

    public bool Playing { get; private set; }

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
            // An error left by an earlier call is not the buffers'.
            OpenAl.GetError();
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

    /// <summary>Starts the clip from its top; it sounds from the next frame on, once the worker read its first chunk.</summary>
    public void Start(AudioClip clip, float volume, float pitch, bool loop, bool paused)
    {
        Stop();
        _paused = paused;
        _sampleRate = clip.SampleRate;
        OpenAl.Source(_source, OpenAl.SourceRelative, 1);
        OpenAl.Source(_source, OpenAl.Position, 0f, 0f, -1f);
        OpenAl.Source(_source, OpenAl.Velocity, 0f, 0f, 0f);
        OpenAl.Source(_source, OpenAl.Looping, 0);
        // An octave either way, as MonoGame's own voices.
        OpenAl.Source(_source, OpenAl.Pitch, Math.Clamp(pitch, 0.5f, 2f));
        SetVolume(volume);
        // Waits for a chunk the worker may still be reading for the last play (a millisecond at most).
        lock (_reading)
        {
            _reader = ReaderOf(clip.Stream);
            _reader.Restart();
            lock (_gate)
            {
                _loop = loop;
                _readerDone = false;
            }
        }
        Playing = true;
        ReadAhead();
    }

    private ISampleReader ReaderOf(IStreamedSound sound)
    {
        foreach (var (known, reader) in _readers)
            if (ReferenceEquals(known, sound)) return reader;
        var opened = sound.Open();
        _readers.Add((sound, opened));
        return opened;
    }

    public void SetVolume(float volume) => OpenAl.Source(_source, OpenAl.Gain, Math.Clamp(volume, 0f, 1f) * SoundEffect.MasterVolume);

    /// <summary>Hands the chunks read to the buffers that played (every frame); a sound played once ends with its last buffer.</summary>
    public void Update()
    {
        if (!Playing || _paused) return;
        OpenAl.GetSource(_source, OpenAl.BuffersProcessed, out int played);
        for (int i = 0; i < played; i++)
        {
            int id;
            OpenAl.SourceUnqueueBuffers(_source, 1, &id);
            _free[_freeCount++] = id;
        }
        while (_freeCount > 0 && QueueStaged(_free[_freeCount - 1])) _freeCount--;
        bool more = ReadAhead();
        OpenAl.GetSource(_source, OpenAl.SourceState, out int state);
        if (state == OpenAl.Playing) return;
        OpenAl.GetSource(_source, OpenAl.BuffersQueued, out int queued);
        // A source starts once its first chunk is in, and one that played its whole ring in a long frame goes on.
        if (queued > 0) OpenAl.SourcePlay(_source);
        else if (!more) Playing = false;
    }

    /// <summary>Gives the oldest chunk read to <paramref name="buffer"/> and queues it; false when none is ready.</summary>
    private bool QueueStaged(int buffer)
    {
        int slot, length;
        lock (_gate)
        {
            if (_stagedCount == 0) return false;
            slot = _stagedFirst;
            length = _stagedLength[slot];
        }
        fixed (short* samples = _staged[slot]) OpenAl.BufferData(buffer, OpenAl.FormatMono16, samples, length * sizeof(short), _sampleRate);
        OpenAl.SourceQueueBuffers(_source, 1, &buffer);
        lock (_gate)
        {
            _stagedFirst = (_stagedFirst + 1) % StagedCount;
            _stagedCount--;
        }
        return true;
    }

    /// <summary>Sets the worker reading when a chunk is free; false once the sound has nothing more to give.</summary>
    private bool ReadAhead()
    {
        lock (_gate)
        {
            if (_readerDone) return _stagedCount > 0 || _working;
            if (!_working && _stagedCount < StagedCount)
            {
                _working = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
            return true;
        }
    }

    /// <summary>The worker: reads chunks until the staged ones are full; a chunk of a play stopped meanwhile is dropped.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int slot, play;
            bool loop;
            lock (_gate)
            {
                if (_readerDone || _stagedCount == StagedCount || _reader == null)
                {
                    _working = false;
                    return;
                }
                slot = (_stagedFirst + _stagedCount) % StagedCount;
                play = _play;
                loop = _loop;
            }
            int n;
            lock (_reading) n = play == Volatile.Read(ref _play) ? _reader.Read(_staged[slot], loop) : -1;
            lock (_gate)
            {
                if (n < 0 || play != _play) continue;
                if (n < ChunkSamples) _readerDone = true;
                if (n == 0) continue;
                _stagedLength[slot] = n;
                _stagedCount++;
            }
        }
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
        lock (_gate)
        {
            // What the worker reads for the play stopped is dropped.
            _play++;
            _stagedFirst = _stagedCount = 0;
            _readerDone = true;
        }
    }

    private void StopSource()
    {
        OpenAl.SourceStop(_source);
        // Detaching the buffer list unqueues every buffer of a stopped source.
        OpenAl.Source(_source, OpenAl.Buffer, 0);
        Array.Copy(_buffers, _free, BufferCount);
        _freeCount = BufferCount;
    }

    public void Dispose()
    {
        Stop();
        fixed (int* ids = _buffers) OpenAl.DeleteBuffers(BufferCount, ids);
        _holder.Dispose();
    }
}
