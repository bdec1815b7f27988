namespace Kivora.Game.Content.Audio;

/// <summary>
/// A small synthesiser that renders into float buffers (mono, -1..1): oscillators with pitch sweeps
/// and vibrato, filtered noise, envelopes, and the buffer tools (filters, echo, mixing, normalising,
/// conversion to 16-bit). Noise comes from a seeded generator, so every build sounds the same.
/// </summary>
public sealed class Synth
{
    private uint _noise;

    public Synth(int sampleRate = 44100, uint seed = 0x2545F491u)
    {
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
        _noise = seed != 0 ? seed : 1u;
    }

    public int SampleRate { get; }

    public int Samples(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds * SampleRate));

    public float[] NewBuffer(float seconds) => new float[Math.Max(1, Samples(seconds))];

    /// <summary>
    /// Adds a note to <paramref name="dst"/> starting at <paramref name="at"/> seconds, held for
    /// <paramref name="hold"/> seconds and then released. Its pitch sweeps exponentially from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> over the hold; what runs past the buffer's end is cut.
    /// (A music loop's notes wrap round instead: <see cref="MusicScore"/>.)
    /// </summary>
    public void Tone(float[] dst, float at, float hold, Waveform wave, float fromHz, float toHz, Envelope env, float gain,
        float duty = 0.5f, float vibratoHz = 0f, float vibratoCents = 0f)
    {
        if (wave == Waveform.Noise) { Noise(dst, at, hold, env, gain, 20000f, 20000f); return; }
        RenderWhole(ToneVoice(at, hold, wave, fromHz, toHz, env, gain, duty, vibratoHz, vibratoCents), dst);
    }

    /// <summary>
    /// Adds white noise through a low-pass whose cutoff sweeps from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/> over the whole sound; <paramref name="highPass"/> keeps only what the
    /// low-pass removes (hiss for hats and sparkles).
    /// </summary>
    public void Noise(float[] dst, float at, float hold, Envelope env, float gain, float fromCutoffHz, float toCutoffHz,
        bool highPass = false)
    {
        var voice = SynthVoice.FilteredNoise(this, StartSample(at), hold, env, gain, fromCutoffHz, toCutoffHz, highPass, _noise);
        RenderWhole(voice, dst);
        // A note cut off at the buffer's end drew only the values it made.
        _noise = voice.Noise;
    }

    /// <summary>A tone as a note of its own, for a score that is rendered later, a chunk at a time.</summary>
    internal SynthVoice ToneVoice(float at, float hold, Waveform wave, float fromHz, float toHz, Envelope env, float gain,
        float duty = 0.5f, float vibratoHz = 0f, float vibratoCents = 0f) =>
        SynthVoice.Tone(this, StartSample(at), hold, wave, fromHz, toHz, env, gain, duty, vibratoHz, vibratoCents);

    /// <summary>A noise note of its own; the generator moves on past its values as if it had been rendered whole.</summary>
    internal SynthVoice NoiseVoice(float at, float hold, Envelope env, float gain, float fromCutoffHz, float toCutoffHz, bool highPass = false)
    {
        var voice = SynthVoice.FilteredNoise(this, StartSample(at), hold, env, gain, fromCutoffHz, toCutoffHz, highPass, _noise);
        for (int i = 0; i < voice.Length; i++) NextNoise(ref _noise);
        return voice;
    }

    private int StartSample(float at) => (int)MathF.Round(at * SampleRate);

    /// <summary>The whole note into the buffer, up to the buffer's end.</summary>
    private static void RenderWhole(SynthVoice voice, float[] dst)
    {
        int run = Math.Min(voice.Length, dst.Length - voice.Start);
        if (run > 0) voice.Render(dst, voice.Start, run);
    }

    /// <summary>A uniform value in -1..1 from the seeded generator.</summary>
    public float NextNoise() => NextNoise(ref _noise);

    internal static float NextNoise(ref uint state)
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>A uniform value in 0..1 from the same generator (for seeded choices).</summary>
    public float NextUnit() => (NextNoise() + 1f) * 0.5f;

    internal static float Oscillate(Waveform wave, float p, float dt, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return FastSin(p);
            case Waveform.Triangle:
                return 4f * MathF.Abs(p - 0.5f) - 1f;
            case Waveform.Saw:
                return 2f * p - 1f - Blep(p, dt);
            default:
                float q = p + 1f - duty;
                if (q >= 1f) q -= 1f;
                return (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
        }
    }

    /// <summary>sin(2π·cycles), within 0.1 % (harmonics far below hearing next to the tone), several times cheaper than MathF.Sin.</summary>
    internal static float FastSin(float cycles)
    {
        float u = 2f * (cycles - MathF.Floor(cycles + 0.5f)); // the angle over π, in -1..1
        float y = 4f * u * (1f - MathF.Abs(u));                 // parabola through the sine's zeros and peaks
        return 0.225f * (y * MathF.Abs(y) - y) + y;             // bends it onto the sine
    }

    // Softens the jumps of square and saw waves, which would otherwise alias into a harsh buzz.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A two-pole low-pass in place.</summary>
    public void LowPass(float[] buf, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y1 = 0f, y2 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            y1 += a * (buf[i] - y1);
            y2 += a * (y1 - y2);
            buf[i] = y2;
        }
    }

    /// <summary>Adds delayed copies (each <paramref name="feedback"/> times the last).</summary>
    public void Echo(float[] buf, float delaySeconds, float feedback, float mix)
    {
        int n = buf.Length, d = Math.Max(1, Samples(delaySeconds));
        if (d >= n) return;
        var wet = new float[n];
        for (int i = d; i < n; i++) wet[i] = buf[i - d] + wet[i - d] * feedback;
        for (int i = 0; i < n; i++) buf[i] += wet[i] * mix;
    }

    /// <summary>Short fades at both ends, so a clip never starts or stops with a click.</summary>
    public void FadeEdges(float[] buf, float seconds = 0.004f)
    {
        int n = Math.Min(Samples(seconds), buf.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buf[i] *= k;
            buf[buf.Length - 1 - i] *= k;
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peakDbfs"/> (for example −6); returns the factor.</summary>
    public static float Normalize(float[] buf, float peakDbfs)
    {
        float peak = 0f;
        foreach (float v in buf) peak = MathF.Max(peak, MathF.Abs(float.IsFinite(v) ? v : 0f));
        if (peak <= 1e-9f) return 1f;
        float k = MathF.Pow(10f, peakDbfs / 20f) / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] = float.IsFinite(buf[i]) ? buf[i] * k : 0f;
        return k;
    }

    /// <summary>16-bit samples; anything past full scale is bent back softly rather than wrapped or clipped hard.</summary>
    public static short[] ToPcm(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = ToPcm(buf[i]);
        return pcm;
    }

    internal static short ToPcm(float sample)
    {
        float v = float.IsFinite(sample) ? sample : 0f;
        float a = MathF.Abs(v);
        if (a > 0.9f) v = MathF.Sign(v) * (0.9f + 0.1f * MathF.Tanh((a - 0.9f) / 0.1f));
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
