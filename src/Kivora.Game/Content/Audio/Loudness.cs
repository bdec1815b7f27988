namespace Kivora.Game.Content.Audio;

/// <summary>
/// How loud a sound is while it sounds, and bringing sounds to one level. The level is the mean power of the
/// 100 ms blocks (half overlapping) that are no more than 10 dB under the sound's own average, so the silence
/// after a short click does not count and a click measures like a long jingle at the same strength. Peaks above the
/// ceiling are held down by a limiter, so nothing clips on the way to the target.
/// </summary>
public static class Loudness
{
    /// <summary>
    /// Every effect and music track is brought to this level (dBFS, unweighted). It leaves room for the music, a
    /// run of eggs and a jingle sounding at once without the mix reaching full scale.
    /// </summary>
    public const float TargetDbfs = -23f;

    /// <summary>No sample of a finished clip goes above this (dBFS).</summary>
    public const float PeakCeilingDbfs = -3f;

    private const float BlockSeconds = 0.1f;
    private const float RelativeGateDb = 10f;
    private const float SilenceDbfs = -70f;
    private const float ReleaseSeconds = 0.04f;

    /// <summary>The level of a buffer in dBFS; −120 for silence.</summary>
    public static float Measure(float[] buf, int sampleRate) => Measure(buf.Length, sampleRate, 1.0, i => buf[i] * buf[i]);

    /// <summary>The level of 16-bit samples in dBFS; −120 for silence.</summary>
    public static float Measure(short[] pcm, int sampleRate) =>
        Measure(pcm.Length, sampleRate, 1.0 / (32768.0 * 32768.0), i => (double)pcm[i] * pcm[i]);

    /// <summary>Gated mean power of half-overlapping blocks; <paramref name="scale"/> brings a block's sum to full scale 1.</summary>
    private static float Measure(int length, int sampleRate, double scale, Func<int, double> square)
    {
        int block = BlockLength(sampleRate);
        var powers = new List<double>(length / Math.Max(1, block / 2) + 2);
        for (int start = 0; start == 0 || start + block <= length; start += Math.Max(1, block / 2))
        {
            double sum = 0;
            int end = Math.Min(length, start + block);
            for (int i = start; i < end; i++) sum += square(i);
            powers.Add(sum * scale / block);
        }
        return Gate(powers);
    }

    /// <summary>The loudest sample in dBFS; −120 for silence.</summary>
    public static float PeakDbfs(short[] pcm)
    {
        int peak = 0;
        foreach (short v in pcm) peak = Math.Max(peak, Math.Abs((int)v));
        return peak == 0 ? -120f : 20f * MathF.Log10(peak / 32768f);
    }

    /// <summary>
    /// Scales <paramref name="buf"/> to <paramref name="targetDbfs"/>; where that would lift a peak above
    /// <paramref name="ceilingDbfs"/>, a limiter turns the peaks down and the level is met again.
    /// </summary>
    public static void Normalize(float[] buf, int sampleRate, float targetDbfs = TargetDbfs, float ceilingDbfs = PeakCeilingDbfs)
    {
        float ceiling = MathF.Pow(10f, ceilingDbfs / 20f);
        for (int pass = 0; pass < 4; pass++)
        {
            float level = Measure(buf, sampleRate);
            if (level <= -119f) return;
            Scale(buf, MathF.Pow(10f, (targetDbfs - level) / 20f));
            if (Peak(buf) <= ceiling) return;
            Limit(buf, sampleRate, ceiling);
        }
        // A sound that is all peaks cannot reach the level below the ceiling: the ceiling wins.
        float peak = Peak(buf);
        if (peak > ceiling) Scale(buf, ceiling / peak);
    }

    private static int BlockLength(int sampleRate) => Math.Max(2, (int)(sampleRate * BlockSeconds));

    /// <summary>The mean power of the blocks within the gate under the sound's own mean, in dBFS.</summary>
    private static float Gate(List<double> powers)
    {
        double silence = Math.Pow(10, SilenceDbfs / 10.0);
        double mean = MeanAbove(powers, silence);
        if (mean <= 0) return -120f;
        double gated = MeanAbove(powers, mean * Math.Pow(10, -RelativeGateDb / 10.0));
        return (float)(10 * Math.Log10(gated));
    }

    private static double MeanAbove(List<double> powers, double floor)
    {
        double sum = 0;
        int n = 0;
        foreach (double p in powers)
        {
            if (p < floor) continue;
            sum += p;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>A peak limiter: the gain drops at once to what the sample needs and recovers over 40 ms.</summary>
    private static void Limit(float[] buf, int sampleRate, float ceiling)
    {
        int lookAhead = Math.Max(1, sampleRate / 1000);
        float recover = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        // The gain each sample needs, taken as the least over the next millisecond so the drop starts before the peak.
        var need = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }
        float gain = 1f;
        for (int i = 0; i < buf.Length; i++)
        {
            float target = 1f;
            for (int k = i; k < Math.Min(buf.Length, i + lookAhead); k++) target = MathF.Min(target, need[k]);
            gain = target < gain ? target : gain + (target - gain) * recover;
            buf[i] *= gain;
        }
    }

    internal static float Peak(float[] buf)
    {
        float peak = 0f;
        foreach (float v in buf) peak = MathF.Max(peak, MathF.Abs(float.IsFinite(v) ? v : 0f));
        return peak;
    }

    internal static void Scale(float[] buf, float k)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = float.IsFinite(buf[i]) ? buf[i] * k : 0f;
    }
}
