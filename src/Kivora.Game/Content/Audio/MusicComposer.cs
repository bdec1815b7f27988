/*
 * Writes the two loops as notes in a MusicScore and renders no samples itself; MusicLoop and
 * MusicStream do that from the returned score. Each theme parses its text lines, has RequireLength
 * check that they fill 128 steps, then adds notes at times of step number times step length, in
 * seconds. The Synth's noise generator moves on with each Noise call, so adding or reordering drum
 * hits changes the noise of those written after them. Echo and Finish only store settings, which
 * are applied to the summed notes at playback.
 */
namespace Kivora.Game.Content.Audio;

/// <summary>
/// The two music loops, as scores. Every note wraps round, so a note's tail that runs past the loop's end
/// sounds at its start and the loop repeats without a seam. Tempos are chosen so a
/// sixteenth step is a whole number of samples and the loop length is exact.
/// </summary>
internal static class MusicComposer
{
    /// <summary>Track 0: "Hop Along", a bouncy chiptune in C, 126 bpm, 8 bars (15.2 s).</summary>
    public static MusicScore RunTheme(Synth s)
    {
        // A beat is four steps: 60 / 126 / 4 is about 0.119 s, or 5250 samples at 44.1 kHz.
        const float step = 60f / 126f / 4f;
        // Each string is one bar and must add up to 16 steps. The space that ends it keeps tokens
        // apart across the join: without it "E5:4" and "D5:2" would fuse into "E5:4D5:2", and
        // Parse would throw.
        var melody = NotePattern.Parse(
            "E5:2 G5:2 C6:2 G5:2 A5:2 G5:2 E5:4 " +
            "D5:2 G5:2 B5:2 G5:2 A5:2 B5:2 D6:4 " +
            "C6:2 B5:2 A5:2 E5:2 A5:4 C6:4 " +
            "A5:2 G5:2 F5:2 A5:2 G5:6 -:2 " +
            "E5:2 G5:2 C6:2 E6:2 D6:2 C6:2 G5:4 " +
            "B5:2 D6:2 G6:2 D6:2 B5:2 A5:2 G5:4 " +
            "A5:2 C6:2 F6:2 C6:2 B5:2 D6:2 G6:4 " +
            "E6:4 D6:2 C6:2 G5:2 E5:2 C6:2 -:2");
        var bass = NotePattern.Parse(
            "C3:2 C4:2 C3:2 C4:2 C3:2 C4:2 C3:2 C4:2 " +
            "G2:2 G3:2 G2:2 G3:2 G2:2 G3:2 G2:2 G3:2 " +
            "A2:2 A3:2 A2:2 A3:2 A2:2 A3:2 A2:2 A3:2 " +
            "F2:2 F3:2 F2:2 F3:2 F2:2 F3:2 G2:2 G3:2 " +
            "C3:2 C4:2 C3:2 C4:2 C3:2 C4:2 C3:2 C4:2 " +
            "G2:2 G3:2 G2:2 G3:2 G2:2 G3:2 G2:2 G3:2 " +
            "F2:2 F3:2 F2:2 F3:2 G2:2 G3:2 G2:2 G3:2 " +
            "C3:2 G2:2 C3:2 G2:2 C3:2 E3:2 G3:2 -:2");
        int[][] chords =
        {
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 },
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 65 }, new[] { 60, 64, 67 },
        };
        const int steps = 128;
        RequireLength(steps, melody, bass);
        var score = new MusicScore(s, s.Samples(steps * step));

        foreach (var (at, len, midi) in melody.Notes)
        {
            float f = Synth.NoteHz(midi), hold = len * step * 0.88f;
            // Notes of a beat or more get a vibrato of 5.5 Hz and 14 cents; shorter ones pass
            // zeros and stay straight.
            bool longNote = len >= 4;
            score.Tone(at * step, hold, Waveform.Square, f, f, new Envelope(0.005f, 0.12f, 0.6f, 0.05f), 0.24f, 0.5f,
                longNote ? 5.5f : 0f, longNote ? 14f : 0f);
            score.Tone(at * step, hold, Waveform.Triangle, f * 0.5f, f * 0.5f, new Envelope(0.005f, 0.12f, 0.5f, 0.05f), 0.1f);
        }
        foreach (var (at, len, midi) in bass.Notes)
        {
            float f = Synth.NoteHz(midi);
            score.Tone(at * step, len * step * 0.8f, Waveform.Triangle, f, f, new Envelope(0.004f, 0.1f, 0.7f, 0.03f), 0.42f);
            score.Tone(at * step, len * step * 0.6f, Waveform.Square, f, f, new Envelope(0.004f, 0.06f, 0.3f, 0.02f), 0.06f, 0.25f);
        }
        for (int bar = 0; bar < 8; bar++)
        {
            for (int k = 2; k < 16; k += 4)
            {
                if (bar == 7 && k == 14) continue; // keep the loop's last eighth clear
                // Bar 6 changes chord halfway, as the bass does: k = 2 and 6 take 57, 60, 65 from
                // the table, k = 10 and 14 take 59, 62, 67.
                int[] chord = bar == 6 && k >= 8 ? new[] { 59, 62, 67 } : chords[bar];
                foreach (int n in chord)
                    score.Tone((bar * 16 + k) * step, 0.07f, Waveform.Square, Synth.NoteHz(n), Synth.NoteHz(n), new Envelope(0.003f, 0.08f, 0.25f, 0.03f), 0.055f, 0.25f);
            }
        }

        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 16 * step;
            Kick(score, t0);
            Kick(score, t0 + 8 * step);
            if (bar % 4 == 3) Kick(score, t0 + 10 * step);
            Snare(score, t0 + 4 * step);
            Snare(score, t0 + 12 * step);
            // A softer hit one step after the snare on step 12 leads back into the loop's start.
            if (bar == 7) Snare(score, t0 + 13 * step, 0.6f);
            for (int k = 0; k < 16; k += 2)
            {
                // Steps 126 and 127 are rests in melody and bass too, so no new note starts there.
                if (bar == 7 && k == 14) continue;
                score.Noise(t0 + k * step, 0.01f, Envelope.Pluck(0.0005f, k % 4 == 2 ? 0.05f : 0.03f), k % 4 == 2 ? 0.16f : 0.09f, 7000f, 7000f, highPass: true);
            }
        }
        score.Finish(9000f, -10f);
        return score;
    }

    /// <summary>Track 1: "Cloud Nap", a calm loop for the menus, 98 bpm, 8 bars (19.6 s).</summary>
    public static MusicScore MenuTheme(Synth s)
    {
        const float step = 60f / 98f / 4f;
        const float bar = step * 16f;
        // The first number of each row must stay the chord's root, because the bass below is taken
        // from it: 53 - 12 gives 41 in bar 0.
        int[][] chords =
        {
            new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 50, 53, 57, 60 }, new[] { 48, 52, 55, 59 },
            new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 50, 53, 57, 60 }, new[] { 55, 59, 62, 65 },
        };
        var bell = NotePattern.Parse(
            "-:16 " +
            "-:8 B5:4 A5:4 " +
            "-:16 " +
            "-:8 G5:4 E5:4 " +
            "-:16 " +
            "-:8 B5:4 D6:4 " +
            "-:16 " +
            "C6:4 B5:4 G5:8");
        RequireLength(128, bell);
        var score = new MusicScore(s, s.Samples(8 * bar));

        for (int i = 0; i < 8; i++)
        {
            int[] chord = chords[i];
            float t0 = i * bar;
            foreach (int n in chord)
            {
                float f = Synth.NoteHz(n);
                score.Tone(t0, bar - 0.1f, Waveform.Sine, f, f, new Envelope(0.35f, 1f, 0.75f, 0.6f), 0.06f, 0.5f, 0.3f, 6f);
                // The factor 1.003 puts this layer about 5 cents above the sine, so the two beat
                // slowly against each other.
                score.Tone(t0, bar - 0.1f, Waveform.Triangle, f * 1.003f, f * 1.003f, new Envelope(0.4f, 1f, 0.7f, 0.6f), 0.035f);
            }
            float root = Synth.NoteHz(chord[0] - 12);
            score.Tone(t0, bar * 0.92f, Waveform.Sine, root, root, new Envelope(0.02f, 1.2f, 0.5f, 0.25f), 0.3f);
            int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
            for (int k = 0; k < 8; k++)
            {
                // The eight indices fill the bar at two steps each, an octave above the pad: bar 0
                // plays 65, 69, 72, 76, 72, 69, 72, 76.
                float f = Synth.NoteHz(chord[arp[k]] + 12);
                score.Tone(t0 + k * 2 * step, 0.02f, Waveform.Triangle, f, f, new Envelope(0.006f, 0.4f, 0f, 0.05f), 0.11f, echoed: true);
            }
            // Hats between the beats come 0.15 of a step late, about 23 ms, which gives a light
            // swing.
            for (int k = 0; k < 16; k += 2)
                score.Noise(t0 + k * step + (k % 4 == 2 ? step * 0.15f : 0f), 0.02f, Envelope.Pluck(0.004f, 0.05f), k % 4 == 2 ? 0.035f : 0.02f, 9000f, 9000f, highPass: true);
        }
        foreach (var (at, len, midi) in bell.Notes)
        {
            float f = Synth.NoteHz(midi);
            score.Tone(at * step, 0.03f, Waveform.Sine, f, f, Envelope.Pluck(0.003f, 0.9f), 0.16f, echoed: true);
            score.Tone(at * step, 0.03f, Waveform.Sine, f * 2.76f, f * 2.76f, Envelope.Pluck(0.002f, 0.25f), 0.03f, echoed: true);
        }
        // Needed for the arpeggio and the bell, since the stream renders echoed notes only when a
        // delay is set. Repeats come three steps apart at 0.5, then 0.5 * 0.4 = 0.2, then 0.08 of
        // the note.
        score.Echo(step * 3f, 0.4f, 0.5f);
        score.Finish(6000f, -12f);
        return score;
    }

    /// <summary>Every line must fill the loop exactly, or the voices drift apart at the seam.</summary>
    private static void RequireLength(int steps, params NotePattern[] lines)
    {
        foreach (NotePattern line in lines)
        {
            // Rests count towards Steps, so losing even a closing "-:2" leaves 126 and throws
            // before the score is made.
            if (line.Steps != steps)
            {
                throw new InvalidOperationException("a music line is " + line.Steps.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " steps long, the loop " + steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    private static void Kick(MusicScore score, float at)
    {
        // The pitch falls from 150 to 48 Hz within the 0.02 s hold, which makes the thump; the
        // noise burst adds the click.
        score.Tone(at, 0.02f, Waveform.Sine, 150f, 48f, Envelope.Pluck(0.001f, 0.2f), 0.75f);
        score.Noise(at, 0.003f, Envelope.Pluck(0.0005f, 0.004f), 0.15f, 4000f, 2000f);
    }

    private static void Snare(MusicScore score, float at, float gain = 1f)
    {
        // The gain scales noise and tone alike, so a softer hit keeps its balance: 0.6 gives 0.24
        // and 0.18.
        score.Noise(at, 0.02f, Envelope.Pluck(0.001f, 0.14f), 0.4f * gain, 7000f, 3500f);
        score.Tone(at, 0.02f, Waveform.Triangle, 200f, 170f, Envelope.Pluck(0.001f, 0.07f), 0.3f * gain);
    }
}
