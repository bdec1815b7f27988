namespace Kivora.Game.Content.Audio;

/// <summary>
/// One note of the synthesiser, a tone or filtered noise, that renders a stretch of itself at a time and goes on
/// from where it stopped: an effect renders its notes whole, a streamed music loop a chunk at a time, sample for
/// sample the same. <see cref="Reset"/> makes it sound again from its start.
/// </summary>
internal sealed class SynthVoice
{
    private readonly bool _isNoise, _highPass;
    private readonly Waveform _wave;
    private readonly Envelope _env;
    private readonly float _hold, _gain, _duty, _vibratoHz, _vibratoDepth, _invRate;
    private readonly int _sweepSamples;
    private readonly double _fromHz, _ratio, _fromCutoff;
    private readonly uint _seed;
    private double _f, _phase, _cutoff;
    private float _lp, _a;
    private uint _noise;

    private SynthVoice(int start, int length, bool isNoise, Waveform wave, Envelope env, float hold, float gain, float invRate,
        float duty = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, int sweepSamples = 1, double fromHz = 0, double ratio = 1,
        bool highPass = false, double fromCutoff = 0, uint seed = 0)
    {
        Start = start;
        Length = length;
        _isNoise = isNoise;
        _wave = wave;
        _env = env;
        _hold = hold;
        _gain = gain;
        _invRate = invRate;
        _duty = duty;
        _vibratoHz = vibratoHz;
        _vibratoDepth = vibratoDepth;
        _sweepSamples = sweepSamples;
        _fromHz = fromHz;
        _ratio = ratio;
        _highPass = highPass;
        _fromCutoff = fromCutoff;
        _seed = seed;
        Reset();
    }

    /// <summary>The buffer sample the note starts at.</summary>
    public int Start { get; }

    /// <summary>Samples the note lasts, release included.</summary>
    public int Length { get; }

    /// <summary>Samples rendered since the start.</summary>
    public int Done { get; private set; }

    /// <summary>The noise generator's state after the samples rendered (a noise note draws one value a sample).</summary>
    public uint Noise => _noise;

    public static SynthVoice Tone(Synth s, int start, float hold, Waveform wave, float fromHz, float toHz, Envelope env, float gain,
        float duty, float vibratoHz, float vibratoCents)
    {
        int sweepSamples = Math.Max(1, s.Samples(hold));
        double ratio = fromHz > 0f && toHz > 0f ? Math.Pow(toHz / (double)fromHz, 1.0 / sweepSamples) : 1.0;
        // Vibrato of a few cents: 2^x is close enough to 1 + x ln2 + (x ln2)^2 / 2 and far cheaper.
        float depth = vibratoCents / 1200f * MathF.Log(2f);
        return new SynthVoice(start, s.Samples(hold + env.Release), false, wave, env, hold, gain, 1f / s.SampleRate,
            duty, vibratoHz, depth, sweepSamples, fromHz, ratio);
    }

    public static SynthVoice FilteredNoise(Synth s, int start, float hold, Envelope env, float gain, float fromCutoffHz, float toCutoffHz,
        bool highPass, uint seed)
    {
        int n = s.Samples(hold + env.Release);
        double cutoff = Math.Clamp(fromCutoffHz, 10f, s.SampleRate * 0.45f);
        double ratio = Math.Pow(Math.Clamp(toCutoffHz, 10f, s.SampleRate * 0.45f) / cutoff, 1.0 / Math.Max(1, n));
        return new SynthVoice(start, n, true, Waveform.Noise, env, hold, gain, 1f / s.SampleRate,
            ratio: ratio, highPass: highPass, fromCutoff: cutoff, seed: seed);
    }

    public SynthVoice Clone() => (SynthVoice)MemberwiseClone();

    /// <summary>Takes on another voice's progress (the same note), without making anything.</summary>
    public void CopyFrom(SynthVoice other)
    {
        Done = other.Done;
        _f = other._f;
        _phase = other._phase;
        _cutoff = other._cutoff;
        _lp = other._lp;
        _a = other._a;
        _noise = other._noise;
    }

    public void Reset()
    {
        Done = 0;
        _f = _fromHz;
        _phase = 0.0;
        _cutoff = _fromCutoff;
        _lp = 0f;
        _a = 0f;
        _noise = _seed;
    }

    /// <summary>
    /// Adds the next <paramref name="count"/> samples of the note into <paramref name="dst"/> from
    /// <paramref name="offset"/> on; samples that fall before the buffer's start are made but not written.
    /// </summary>
    public void Render(float[] dst, int offset, int count)
    {
        if (_isNoise) RenderNoise(dst, offset, count);
        else RenderTone(dst, offset, count);
        Done += count;
    }

    private void RenderTone(float[] dst, int offset, int count)
    {
        double f = _f, phase = _phase;
        for (int k = 0; k < count; k++)
        {
            int i = Done + k;
            float t = i * _invRate;
            double fi = f;
            if (_vibratoDepth != 0f)
            {
                float x = _vibratoDepth * Synth.FastSin(_vibratoHz * t);
                fi *= 1f + x + x * x * 0.5f;
            }
            float dt = (float)(fi * _invRate);
            float s = Synth.Oscillate(_wave, (float)phase, dt, _duty);
            phase += dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            if (i < _sweepSamples) f *= _ratio;
            if (offset + k >= 0) dst[offset + k] += s * _env.At(t, _hold) * _gain;
        }
        _f = f;
        _phase = phase;
    }

    private void RenderNoise(float[] dst, int offset, int count)
    {
        double cutoff = _cutoff;
        float lp = _lp, a = _a;
        for (int k = 0; k < count; k++)
        {
            int i = Done + k;
            float white = Synth.NextNoise(ref _noise);
            // The filter coefficient follows the sweep every 16 samples; per sample is wasted work.
            if ((i & 15) == 0) a = 1f - MathF.Exp(-2f * MathF.PI * (float)cutoff * _invRate);
            lp += a * (white - lp);
            cutoff *= _ratio;
            float s = _highPass ? white - lp : lp;
            if (offset + k >= 0) dst[offset + k] += s * _env.At(i * _invRate, _hold) * _gain;
        }
        _cutoff = cutoff;
        _lp = lp;
        _a = a;
    }
}
