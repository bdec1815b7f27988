namespace Kivora.Engine.Audio;

/// <summary>
/// Mono 16-bit PCM made by our own synthesiser; the back end turns it into a playable sound. A clip made with a
/// synthesiser gets its samples when first asked for, or on a worker after <see cref="PrepareAsync"/>; the sound
/// back end starts a play of a clip that is not ready yet as soon as it is, and may drop the samples once it has
/// its own copy (<see cref="ReleaseSamples"/>): the synthesiser makes the same ones again if they are needed.
/// A streamed clip (a long music loop) is a <see cref="Stream"/> instead, its samples packed or made as they play: the
/// back end plays it through a short ring of buffers, so neither the device nor the clip holds the whole loop.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<short[]> _synthesise;
    private readonly Func<IStreamedSound> _makeStream;
    private readonly object _gate = new();
    private short[] _samples;
    private IStreamedSound _stream;
    private int _sampleCount = -1;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name ?? "clip";
        Streamed = streamed;
        if (streamed) _stream = CompactPcm.Pack(samples);
        else _samples = samples;
        _sampleCount = samples.Length;
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    /// <summary>A clip whose samples <paramref name="synthesise"/> makes (the same ones every time) when they are needed.</summary>
    public AudioClip(string name, Func<short[]> synthesise, int sampleRate = 44100, bool streamed = false)
    {
        Name = name ?? "clip";
        _synthesise = synthesise ?? throw new ArgumentNullException(nameof(synthesise));
        Streamed = streamed;
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    /// <summary>A streamed clip whose sound <paramref name="makeStream"/> makes (the same every time) when it is needed.</summary>
    public AudioClip(string name, Func<IStreamedSound> makeStream, int sampleRate = 44100)
    {
        Name = name ?? "clip";
        _makeStream = makeStream ?? throw new ArgumentNullException(nameof(makeStream));
        Streamed = true;
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    public string Name { get; }

    /// <summary>Played from its <see cref="Stream"/> through a ring of buffers rather than handed to the device whole.</summary>
    public bool Streamed { get; }

    /// <summary>The sound of a streamed clip once made (null before, and always for other clips).</summary>
    public IStreamedSound Stream => Volatile.Read(ref _stream);

    /// <summary>The samples; a clip still being made is waited for. A streamed clip reads a new copy each time.</summary>
    public short[] Samples => Volatile.Read(ref _samples) ?? Synthesise();

    /// <summary>True once the samples were made (a clip made from samples always is), also after they were dropped.</summary>
    public bool IsReady => Volatile.Read(ref _sampleCount) >= 0;

    public int SampleRate { get; }

    /// <summary>Length in seconds; playing state is timed from it, with or without a sound device.</summary>
    public float Length => (IsReady ? _sampleCount : Samples.Length) / (float)SampleRate;

    /// <summary>The back end's playable copy; opaque to the engine core.</summary>
    public object BackendHandle { get; set; }

    /// <summary>Makes the samples on a worker thread (at once done for a clip that has them).</summary>
    public Task PrepareAsync() => IsReady ? Task.CompletedTask : Task.Run(() => Synthesise(prepareOnly: true));

    /// <summary>Drops the samples of a synthesised clip (the back end holds its copy); they are made again when next asked for.</summary>
    public void ReleaseSamples()
    {
        if (_synthesise != null && IsReady) Volatile.Write(ref _samples, null);
    }

    private short[] Synthesise(bool prepareOnly = false)
    {
        lock (_gate)
        {
            short[] samples = _samples;
            if (samples != null) return samples;
            // A prepare that waited while the clip was made, handed to the device and dropped has nothing to do.
            if (prepareOnly && _sampleCount >= 0) return null;
            if (_stream != null) return ReadAll(_stream);
            if (_makeStream != null)
            {
                IStreamedSound made = _makeStream() ?? CompactPcm.Pack(Array.Empty<short>());
                Volatile.Write(ref _stream, made);
                Volatile.Write(ref _sampleCount, made.Length);
                return prepareOnly ? null : ReadAll(made);
            }
            samples = _synthesise() ?? Array.Empty<short>();
            if (Streamed) Volatile.Write(ref _stream, CompactPcm.Pack(samples));
            else Volatile.Write(ref _samples, samples);
            Volatile.Write(ref _sampleCount, samples.Length);
            return samples;
        }
    }

    private static short[] ReadAll(IStreamedSound sound)
    {
        var all = new short[sound.Length];
        sound.Open().Read(all, loop: false);
        return all;
    }

    public override string ToString() => Name;
}
