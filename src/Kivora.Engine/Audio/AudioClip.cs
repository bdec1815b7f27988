namespace Kivora.Engine.Audio;

/// <summary>Mono 16-bit PCM made by our own synthesiser; the back end turns it into a playable sound.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name ?? "clip";
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds; playing state is timed from it, with or without a sound device.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The back end's playable copy; opaque to the engine core.</summary>
    public object BackendHandle { get; set; }

    public override string ToString() => Name;
}
