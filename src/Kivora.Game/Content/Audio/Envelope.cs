namespace Kivora.Game.Content.Audio;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). The note is held for its
/// hold time and then released; decay and release are shaped curves, not straight lines, so percussive
/// sounds die away naturally.
/// </summary>
public readonly struct Envelope
{
    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(0f, attack);
        Decay = MathF.Max(1e-4f, decay);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = MathF.Max(0f, release);
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }

    /// <summary>A hit that rises in <paramref name="attack"/> and dies away over about <paramref name="decay"/>, however short the hold.</summary>
    public static Envelope Pluck(float attack, float decay) => new(attack, decay, 0f, decay);

    /// <summary>Level at time <paramref name="t"/> after the start of a note held for <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0f) return 0f;
        if (t < hold) return Held(t);
        if (Release <= 0f) return 0f;
        float r = (t - hold) / Release;
        if (r >= 1f) return 0f;
        float k = 1f - r;
        return Held(hold) * k * k;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        float d = (t - Attack) / Decay;
        // Within 0.7 % of the sustain level after one decay time; past three, the rest is inaudible.
        if (d > 3f) return Sustain;
        return Sustain + (1f - Sustain) * MathF.Exp(-5f * d);
    }
}
