/*
 * Synthesizes the game's sound effects in code, each as a float buffer. A method asks the Synth
 * for a buffer of a fixed length in seconds, layers tones and noise bursts into it at chosen start
 * times, and may then filter or echo the whole mix before returning it. Egg and Death are called
 * directly, while Build picks the other effects by name. A layer sounds for its hold time plus the
 * envelope's release, so start, hold and release together decide how long a buffer has to be.
 */
namespace Kivora.Game.Content.Audio;

/// <summary>Renders each effect: short, bright, soft-edged sounds at 44.1 kHz.</summary>
internal static class EffectSounds
{
    private static readonly int[] EggNotes = { 72, 74, 76, 79, 81 }; // C5 D5 E5 G5 A5: any order sounds pleasant

    /// <summary>A soft rising "plop", pitched up the pentatonic scale with <paramref name="step"/> 0..4.</summary>
    public static float[] Egg(Synth s, int step)
    {
        // Steps outside the table are clamped, so -1 plays the first note and 9 plays the last
        // instead of throwing.
        float f = Synth.NoteHz(EggNotes[Math.Clamp(step, 0, EggNotes.Length - 1)]);
        var b = s.NewBuffer(0.2f);
        // The body glides up to the note from just over half its pitch, for C5 from about 288 to
        // 523 Hz, which makes the "plop". The next two layers only colour the attack.
        s.Tone(b, 0f, 0.05f, Waveform.Sine, f * 0.55f, f, Envelope.Pluck(0.002f, 0.11f), 0.9f);
        s.Tone(b, 0f, 0.03f, Waveform.Triangle, f * 1.1f, f * 2f, Envelope.Pluck(0.001f, 0.05f), 0.25f);
        s.Noise(b, 0f, 0.008f, Envelope.Pluck(0.0005f, 0.01f), 0.25f, 2500f, 800f);
        return b;
    }

    /// <summary>
    /// Three stages: a noisy hit with a low drop, a long square wave falling from 660 to 130 Hz,
    /// and a closing thud at 0.82 s. The fall's hold ends at 0.78 s, so its release is still fading
    /// when the thud lands.
    /// </summary>
    public static float[] Death(Synth s)
    {
        var b = s.NewBuffer(1.15f);
        s.Noise(b, 0f, 0.05f, Envelope.Pluck(0.001f, 0.08f), 0.9f, 900f, 200f);
        s.Tone(b, 0f, 0.08f, Waveform.Sine, 220f, 70f, Envelope.Pluck(0.001f, 0.12f), 0.8f);
        s.Tone(b, 0.08f, 0.7f, Waveform.Square, 660f, 130f, new Envelope(0.01f, 0.4f, 0.7f, 0.15f), 0.35f, 0.3f, 7f, 70f);
        s.Tone(b, 0.82f, 0.12f, Waveform.Triangle, 120f, 55f, Envelope.Pluck(0.005f, 0.25f), 0.7f);
        // The filter works on the finished mix, so it has to follow the layers; a tone added after
        // it would keep its harsh upper harmonics.
        s.LowPass(b, 3200f);
        return b;
    }

    /// <summary>
    /// Maps a name to its effect and renders it anew on each call. A name without an arm here, null
    /// included, throws, so a new sound name needs its own arm. Open and Close share Sweep, with
    /// the pitch rising for one and falling for the other.
    /// </summary>
    public static float[] Build(Synth s, string name) => name switch
    {
        SoundNames.Click => Click(s),
        SoundNames.Toggle => Toggle(s),
        SoundNames.Open => Sweep(s, 380f, 920f),
        SoundNames.Close => Sweep(s, 920f, 360f),
        SoundNames.Buy => Buy(s),
        SoundNames.Error => Error(s),
        SoundNames.Star => Star(s),
        SoundNames.Perfect => Perfect(s),
        SoundNames.Fever => Fever(s),
        SoundNames.Blast => Blast(s),
        SoundNames.Bullet => Bullet(s),
        SoundNames.Win => Win(s),
        SoundNames.NewBest => NewBest(s),
        SoundNames.LevelUp => LevelUp(s),
        SoundNames.Whoosh => Whoosh(s),
        SoundNames.Unlock => Unlock(s),
        SoundNames.Popup => Popup(s),
        SoundNames.Tick => Tick(s),
        SoundNames.Cheer => Cheer(s),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such effect"),
    };

    private static float[] Click(Synth s)
    {
        var b = s.NewBuffer(0.05f);
        s.Tone(b, 0f, 0.01f, Waveform.Sine, 1500f, 1100f, Envelope.Pluck(0.001f, 0.025f), 0.8f);
        s.Noise(b, 0f, 0.005f, Envelope.Pluck(0.0005f, 0.006f), 0.4f, 6000f, 3000f);
        return b;
    }

    /// <summary>
    /// Two short beeps, the second a fifth higher (1320 / 880 = 1.5). It starts at 0.055 s, just
    /// after the first one's 0.04 s hold, so the pair reads as a single flick.
    /// </summary>
    private static float[] Toggle(Synth s)
    {
        var b = s.NewBuffer(0.16f);
        s.Tone(b, 0f, 0.04f, Waveform.Square, 880f, 880f, Envelope.Pluck(0.002f, 0.05f), 0.5f, 0.25f);
        s.Tone(b, 0.055f, 0.05f, Waveform.Square, 1320f, 1320f, Envelope.Pluck(0.002f, 0.07f), 0.5f, 0.25f);
        s.LowPass(b, 6000f);
        return b;
    }

    /// <summary>
    /// Glides from one pitch to the other within the 0.12 s hold, with a quieter sine an octave
    /// above. The 0.08 s release ends at 0.2 s, inside the 0.26 s buffer.
    /// </summary>
    private static float[] Sweep(Synth s, float from, float to)
    {
        var b = s.NewBuffer(0.26f);
        s.Tone(b, 0f, 0.12f, Waveform.Triangle, from, to, new Envelope(0.006f, 0.15f, 0.3f, 0.08f), 0.8f);
        s.Tone(b, 0f, 0.12f, Waveform.Sine, from * 2f, to * 2f, new Envelope(0.006f, 0.1f, 0.1f, 0.05f), 0.25f);
        return b;
    }

    private static float[] Buy(Synth s)
    {
        var b = s.NewBuffer(0.5f);
        s.Noise(b, 0f, 0.03f, Envelope.Pluck(0.001f, 0.05f), 0.3f, 9000f, 6000f, highPass: true);
        s.Tone(b, 0f, 0.07f, Waveform.Square, 987.77f, 987.77f, new Envelope(0.002f, 0.05f, 0.6f, 0.01f), 0.35f);
        // Sustain is 0 here, so the second note dies away while held, unlike the first, which
        // settles at 0.6. The sine below doubles it an octave higher and rings on after it.
        s.Tone(b, 0.07f, 0.08f, Waveform.Square, 1318.5f, 1318.5f, new Envelope(0.002f, 0.3f, 0f, 0.02f), 0.35f);
        s.Tone(b, 0.07f, 0.05f, Waveform.Sine, 2637f, 2637f, Envelope.Pluck(0.002f, 0.3f), 0.2f);
        s.LowPass(b, 7000f);
        return b;
    }

    private static float[] Error(Synth s)
    {
        var b = s.NewBuffer(0.4f);
        s.Tone(b, 0f, 0.11f, Waveform.Square, 196f, 190f, new Envelope(0.004f, 0.1f, 0.7f, 0.02f), 0.5f, 0.5f, 30f, 25f);
        // The first buzz has fully released at 0.11 + 0.02 = 0.13 s, so starting at 0.14 s leaves
        // a 10 ms gap that keeps the two buzzes apart.
        s.Tone(b, 0.14f, 0.18f, Waveform.Square, 165f, 150f, new Envelope(0.004f, 0.15f, 0.6f, 0.05f), 0.5f, 0.5f, 30f, 25f);
        s.LowPass(b, 1600f);
        return b;
    }

    private static float[] Star(Synth s)
    {
        var b = s.NewBuffer(0.45f);
        // A small bell: a sine with a quieter inharmonic partial, then a higher glint.
        s.Tone(b, 0f, 0.02f, Waveform.Sine, 1760f, 1760f, Envelope.Pluck(0.001f, 0.3f), 0.6f);
        s.Tone(b, 0f, 0.02f, Waveform.Sine, 1760f * 2.76f, 1760f * 2.76f, Envelope.Pluck(0.001f, 0.12f), 0.15f);
        // The second strike comes 60 ms later and about a fifth higher, while the first is still
        // ringing.
        s.Tone(b, 0.06f, 0.02f, Waveform.Sine, 2637f, 2637f, Envelope.Pluck(0.001f, 0.3f), 0.45f);
        s.Tone(b, 0.06f, 0.02f, Waveform.Triangle, 2637f, 2637f, Envelope.Pluck(0.001f, 0.06f), 0.15f);
        return b;
    }

    private static float[] Perfect(Synth s)
    {
        var b = s.NewBuffer(0.65f);
        int[] notes = { 84, 88, 91, 96 }; // C6 E6 G6 C7
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.NoteHz(notes[i]);
            // The notes start 55 ms apart; the last is held for 0.22 s instead of 0.05 s so the
            // run comes to rest on it. It ends at 0.165 + 0.22 + 0.12 = 0.505 s, inside the
            // buffer.
            bool last = i == notes.Length - 1;
            float hold = last ? 0.22f : 0.05f;
            s.Tone(b, i * 0.055f, hold, Waveform.Triangle, f, f, new Envelope(0.003f, 0.12f, 0.5f, 0.12f), 0.5f, 0.5f, last ? 6f : 0f, last ? 20f : 0f);
            s.Tone(b, i * 0.055f, hold, Waveform.Square, f, f, new Envelope(0.003f, 0.08f, 0.2f, 0.08f), 0.15f, 0.25f);
        }
        s.LowPass(b, 8000f);
        return b;
    }

    private static float[] Fever(Synth s)
    {
        var b = s.NewBuffer(1.15f);
        // The saw climbs three octaves (220 to 1760 Hz) under the arpeggio. Its release runs to
        // 0.65 s, past the chord's entry at 0.62 s, so no hole opens between the two parts.
        s.Tone(b, 0f, 0.6f, Waveform.Saw, 220f, 1760f, new Envelope(0.02f, 0.6f, 0.8f, 0.05f), 0.25f, 0.5f, 9f, 30f);
        int[] arp = { 72, 76, 79, 84 };
        for (int i = 0; i < 12; i++)
        {
            // Each group of four notes moves up an octave, starting one below the table: i = 0
            // gives 60, i = 4 gives 72 and i = 11 gives 84 + 24 - 12 = 96.
            float f = Synth.NoteHz(arp[i % 4] + (i / 4) * 12 - 12);
            s.Tone(b, i * 0.05f, 0.035f, Waveform.Square, f, f, Envelope.Pluck(0.002f, 0.05f), 0.2f, 0.25f);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
            s.Tone(b, 0.62f, 0.2f, Waveform.Square, Synth.NoteHz(n), Synth.NoteHz(n), new Envelope(0.004f, 0.25f, 0.4f, 0.2f), 0.16f, 0.5f, 6f, 15f);
        s.Noise(b, 0.62f, 0.05f, Envelope.Pluck(0.001f, 0.35f), 0.25f, 12000f, 6000f, highPass: true);
        s.LowPass(b, 7000f);
        return b;
    }

    private static float[] Blast(Synth s)
    {
        var b = s.NewBuffer(0.5f);
        s.Noise(b, 0f, 0.05f, Envelope.Pluck(0.001f, 0.4f), 1f, 5000f, 250f);
        s.Tone(b, 0f, 0.2f, Waveform.Sine, 150f, 40f, Envelope.Pluck(0.001f, 0.3f), 0.9f);
        // Crackles land at scattered times over the boom; each takes its start from a fresh
        // NextUnit draw.
        for (int i = 0; i < 6; i++)
            s.Noise(b, 0.04f + s.NextUnit() * 0.25f, 0.004f, Envelope.Pluck(0.0005f, 0.01f), 0.35f, 7000f, 3000f);
        return b;
    }

    private static float[] Bullet(Synth s)
    {
        var b = s.NewBuffer(0.13f);
        s.Tone(b, 0f, 0.09f, Waveform.Square, 1600f, 340f, Envelope.Pluck(0.001f, 0.11f), 0.5f, 0.25f);
        s.LowPass(b, 6000f);
        return b;
    }

    private static float[] Win(Synth s)
    {
        var b = s.NewBuffer(1.35f);
        int[] run = { 72, 76, 79 };
        for (int i = 0; i < run.Length; i++)
        {
            float f = Synth.NoteHz(run[i]);
            s.Tone(b, i * 0.11f, 0.08f, Waveform.Square, f, f, new Envelope(0.003f, 0.08f, 0.5f, 0.03f), 0.3f, 0.5f);
            s.Tone(b, i * 0.11f, 0.08f, Waveform.Triangle, f, f, new Envelope(0.003f, 0.08f, 0.5f, 0.03f), 0.3f);
        }
        // The run's notes start at 0, 0.11 and 0.22 s, so the next would fall at 0.33 s. The final
        // chord waits until 0.36 s, and all its layers share this start so they land as one hit.
        const float hit = 0.36f;
        s.Tone(b, hit, 0.55f, Waveform.Square, Synth.NoteHz(84), Synth.NoteHz(84), new Envelope(0.004f, 0.3f, 0.6f, 0.35f), 0.3f, 0.5f, 5.5f, 25f);
        s.Tone(b, hit, 0.55f, Waveform.Triangle, Synth.NoteHz(76), Synth.NoteHz(76), new Envelope(0.004f, 0.3f, 0.6f, 0.35f), 0.22f);
        s.Tone(b, hit, 0.55f, Waveform.Triangle, Synth.NoteHz(79), Synth.NoteHz(79), new Envelope(0.004f, 0.3f, 0.6f, 0.35f), 0.22f);
        s.Tone(b, hit, 0.4f, Waveform.Triangle, Synth.NoteHz(48), Synth.NoteHz(48), new Envelope(0.004f, 0.3f, 0.6f, 0.3f), 0.35f);
        s.Noise(b, hit, 0.05f, Envelope.Pluck(0.001f, 0.6f), 0.2f, 12000f, 8000f, highPass: true);
        s.LowPass(b, 8000f);
        return b;
    }

    private static float[] NewBest(Synth s)
    {
        // The dry notes are over by 0.24 + 0.02 + 0.35 = 0.61 s; the rest of the buffer is room
        // for the echo to ring out.
        var b = s.NewBuffer(1.1f);
        int[] notes = { 84, 88, 91, 95, 98 }; // C6 E6 G6 B6 D7
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.NoteHz(notes[i]);
            s.Tone(b, i * 0.06f, 0.02f, Waveform.Sine, f, f, Envelope.Pluck(0.002f, 0.35f), 0.45f);
            s.Tone(b, i * 0.06f, 0.02f, Waveform.Sine, f * 2.01f, f * 2.01f, Envelope.Pluck(0.002f, 0.12f), 0.12f);
        }
        // The echo comes last so that it repeats the whole run, not just the notes written before
        // it.
        s.Echo(b, 0.16f, 0.35f, 0.45f);
        return b;
    }

    private static float[] LevelUp(Synth s)
    {
        var b = s.NewBuffer(0.75f);
        int[] scale = { 79, 81, 83, 84, 86, 88, 90, 91 }; // G major run up to G6
        for (int i = 0; i < scale.Length; i++)
        {
            float f = Synth.NoteHz(scale[i]);
            bool last = i == scale.Length - 1;
            // Notes start every 38 ms but last 0.03 + 0.02 = 50 ms, so each overlaps the next and
            // the run sounds joined. The last one gets a longer hold and release to settle on the
            // top G.
            s.Tone(b, i * 0.038f, last ? 0.25f : 0.03f, Waveform.Square, f, f, new Envelope(0.002f, 0.06f, 0.5f, last ? 0.15f : 0.02f), 0.3f, 0.25f, last ? 6f : 0f, last ? 25f : 0f);
        }
        s.LowPass(b, 7000f);
        return b;
    }

    private static float[] Whoosh(Synth s)
    {
        var b = s.NewBuffer(0.5f);
        s.Noise(b, 0f, 0.22f, new Envelope(0.15f, 0.2f, 0.8f, 0.05f), 0.8f, 350f, 3200f);
        // Begins before the first burst has released and takes over at the same 3200 Hz, so the
        // rise and fall blend into one pass.
        s.Noise(b, 0.2f, 0.1f, new Envelope(0.02f, 0.15f, 0.5f, 0.15f), 0.7f, 3200f, 400f);
        return b;
    }

    private static float[] Unlock(Synth s)
    {
        var b = s.NewBuffer(1.0f);
        int[] notes = { 79, 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.NoteHz(notes[i]);
            s.Tone(b, i * 0.08f, 0.3f, Waveform.Sine, f, f, new Envelope(0.004f, 0.4f, 0.3f, 0.3f), 0.35f, 0.5f, 5f, 12f);
            s.Tone(b, i * 0.08f, 0.02f, Waveform.Sine, f * 3f, f * 3f, Envelope.Pluck(0.002f, 0.2f), 0.1f);
        }
        // Eight faint high-passed ticks, 70 ms apart from 0.05 to 0.54 s, add a glitter that runs
        // on after the last note has started.
        for (int i = 0; i < 8; i++)
            s.Noise(b, 0.05f + i * 0.07f, 0.01f, Envelope.Pluck(0.001f, 0.05f), 0.12f, 12000f, 9000f, highPass: true);
        return b;
    }

    private static float[] Popup(Synth s)
    {
        var b = s.NewBuffer(0.14f);
        s.Tone(b, 0f, 0.04f, Waveform.Sine, 300f, 1100f, Envelope.Pluck(0.001f, 0.08f), 0.9f);
        return b;
    }

    private static float[] Tick(Synth s)
    {
        var b = s.NewBuffer(0.08f);
        s.Tone(b, 0f, 0.005f, Waveform.Sine, 1100f, 1000f, Envelope.Pluck(0.0005f, 0.04f), 0.8f);
        s.Tone(b, 0f, 0.005f, Waveform.Triangle, 2300f, 2200f, Envelope.Pluck(0.0005f, 0.015f), 0.3f);
        s.Noise(b, 0f, 0.003f, Envelope.Pluck(0.0003f, 0.004f), 0.3f, 8000f, 5000f);
        return b;
    }

    private static float[] Cheer(Synth s)
    {
        // With draws between 0 and 1, the latest voice starts at 0.25 s, holds for 1 s and
        // releases in 0.3 s, ending at 1.55 s. Raising any of these ranges calls for a longer
        // buffer.
        var b = s.NewBuffer(1.6f);
        // A crowd: many band-limited noise voices swelling at different moments, plus claps.
        for (int v = 0; v < 14; v++)
        {
            // Each voice draws its own start, hold, cutoff and attack, so the voices blur into a
            // crowd. The draws are taken in this order, so adding or moving one shifts the values
            // used after it.
            float at = s.NextUnit() * 0.25f, hold = 0.5f + s.NextUnit() * 0.5f;
            float cut = 900f + s.NextUnit() * 1800f;
            s.Noise(b, at, hold, new Envelope(0.08f + s.NextUnit() * 0.1f, 0.5f, 0.6f, 0.3f), 0.2f, cut, cut * 0.8f);
        }
        for (int i = 0; i < 18; i++)
            s.Noise(b, 0.1f + s.NextUnit() * 1.1f, 0.006f, Envelope.Pluck(0.0005f, 0.03f), 0.35f, 5000f, 2500f, highPass: true);
        // A quiet major chord, each note gliding up an octave, lifts the noise so it sounds
        // joyful.
        foreach (int n in new[] { 72, 76, 79 })
            s.Tone(b, 0f, 0.3f, Waveform.Triangle, Synth.NoteHz(n), Synth.NoteHz(n + 12), new Envelope(0.01f, 0.3f, 0.4f, 0.3f), 0.12f);
        return b;
    }
}
