using Kivora.Engine.Audio;

namespace Kivora.Game.Content;

/// <summary>Short synthesised placeholder sounds: sine blips with a quick attack and a decaying tail.</summary>
public static class PlaceholderSounds
{
    private const int SampleRate = 44100;

    /// <summary>A tone that glides from one pitch to another over its length.</summary>
    public static AudioClip Blip(string name, float startHz, float endHz, float seconds, float volume = 0.5f, float harmonic = 0.25f)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = startHz + (endHz - startHz) * t;
            phase += 2 * Math.PI * hz / SampleRate;
            float attack = Math.Min(1f, i / (SampleRate * 0.004f));
            float env = attack * MathF.Pow(1f - t, 2f);
            float v = (float)(Math.Sin(phase) + harmonic * Math.Sin(phase * 2)) / (1f + harmonic);
            samples[i] = (short)(v * env * volume * short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
