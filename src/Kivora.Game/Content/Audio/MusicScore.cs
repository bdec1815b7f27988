namespace Kivora.Game.Content.Audio;

/// <summary>
/// A music loop as its notes, in the order they were written, and what is done to their sum: an echo on the notes
/// sent to it, a low-pass and a gain. <see cref="MusicStream"/> renders it a chunk at a time as it plays, so the
/// loop is never held as samples. Every note wraps round the loop's end into its start.
/// </summary>
internal sealed class MusicScore
{
    private readonly Synth _synth;
    private readonly List<SynthVoice> _dry = new();
    private readonly List<SynthVoice> _echoed = new();

    public MusicScore(Synth synth, int length)
    {
        _synth = synth;
        Length = Math.Max(1, length);
    }

    /// <summary>Samples in one round of the loop.</summary>
    public int Length { get; }

    public int SampleRate => _synth.SampleRate;

    public IReadOnlyList<SynthVoice> Dry => _dry;

    /// <summary>Notes that go through the echo before they join the others.</summary>
    public IReadOnlyList<SynthVoice> Echoed => _echoed;

    /// <summary>Samples between an echo and the next; 0 for none.</summary>
    public int EchoDelay { get; private set; }

    public float EchoFeedback { get; private set; }
    public float EchoMix { get; private set; }
    public float LowPassHz { get; private set; } = 20000f;

    /// <summary>The loudest sample of a round sits here before the loudness is matched (dBFS).</summary>
    public float PeakDbfs { get; private set; } = -1f;

    public void Tone(float at, float hold, Waveform wave, float fromHz, float toHz, Envelope env, float gain, float duty = 0.5f,
        float vibratoHz = 0f, float vibratoCents = 0f, bool echoed = false) =>
        Add(wave == Waveform.Noise
            ? _synth.NoiseVoice(at, hold, env, gain, 20000f, 20000f)
            : _synth.ToneVoice(at, hold, wave, fromHz, toHz, env, gain, duty, vibratoHz, vibratoCents), echoed);

    public void Noise(float at, float hold, Envelope env, float gain, float fromCutoffHz, float toCutoffHz, bool highPass = false, bool echoed = false) =>
        Add(_synth.NoiseVoice(at, hold, env, gain, fromCutoffHz, toCutoffHz, highPass), echoed);

    private void Add(SynthVoice note, bool echoed)
    {
        // A note wraps round the end once at most: one longer than the loop would overlap itself.
        if (note.Length >= Length) throw new InvalidOperationException("a note of the loop is longer than the loop");
        (echoed ? _echoed : _dry).Add(note);
    }

    /// <summary>Repeats of the echoed notes, each <paramref name="feedback"/> times the last, mixed in at <paramref name="mix"/>.</summary>
    public void Echo(float delaySeconds, float feedback, float mix)
    {
        int delay = Math.Max(1, _synth.Samples(delaySeconds));
        // An echo as long as the loop is left out.
        EchoDelay = delay < Length ? delay : 0;
        EchoFeedback = feedback;
        EchoMix = mix;
    }

    public void Finish(float lowPassHz, float peakDbfs)
    {
        LowPassHz = lowPassHz;
        PeakDbfs = peakDbfs;
    }
}
