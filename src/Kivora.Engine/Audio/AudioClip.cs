namespace Kivora.Engine.Audio;

/// <summary>
/// Mono 16-bit PCM made by our own synthesiser; the back end turns it into a playable sound. A clip made with a
/// synthesiser gets its samples when first asked for, or on a worker after <see cref="PrepareAsync"/>; the sound
/// back end starts a play of a clip that is not ready yet as soon as it is.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> _samples;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name ?? "clip";
        _samples = new Lazy<short[]>(samples);
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    /// <summary>A clip whose samples <paramref name="synthesise"/> makes the first time they are needed.</summary>
    public AudioClip(string name, Func<short[]> synthesise, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        Name = name ?? "clip";
        _samples = new Lazy<short[]>(() => synthesise() ?? Array.Empty<short>(), LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    public string Name { get; }

    /// <summary>The samples; a clip still being made is waited for.</summary>
    public short[] Samples => _samples.Value;

    /// <summary>True once the samples exist (a clip made from samples always is).</summary>
    public bool IsReady => _samples.IsValueCreated;

    public int SampleRate { get; }

    /// <summary>Length in seconds; playing state is timed from it, with or without a sound device.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The back end's playable copy; opaque to the engine core.</summary>
    public object BackendHandle { get; set; }

    /// <summary>Makes the samples on a worker thread (at once done for a clip that has them).</summary>
    public Task PrepareAsync() => IsReady ? Task.CompletedTask : Task.Run(() => _ = _samples.Value);

    public override string ToString() => Name;
}
