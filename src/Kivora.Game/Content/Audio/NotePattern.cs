using System.Globalization;

namespace Kivora.Game.Content.Audio;

/// <summary>
/// A line of notes written as text, one token per note: a pitch and a length in sixteenth steps,
/// for example "E5:2 G5:2 -:4" (a dash is a rest, sharps as "F#4"). Easy to read and change in a diff.
/// </summary>
internal sealed class NotePattern
{
    private static readonly int[] Semitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    private NotePattern(IReadOnlyList<(int Step, int Length, int Midi)> notes, int steps)
    {
        Notes = notes;
        Steps = steps;
    }

    /// <summary>Each note's start step, length in steps and MIDI number (rests are left out).</summary>
    public IReadOnlyList<(int Step, int Length, int Midi)> Notes { get; }

    /// <summary>The total length in steps, rests included.</summary>
    public int Steps { get; }

    public static NotePattern Parse(string text)
    {
        var notes = new List<(int, int, int)>();
        int step = 0;
        foreach (string token in text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int length) || length <= 0)
                throw new FormatException("bad note token '" + token + "' at step " + step.ToString(CultureInfo.InvariantCulture));
            string pitch = token[..colon];
            if (pitch != "-") notes.Add((step, length, Midi(pitch, token)));
            step += length;
        }
        return new NotePattern(notes, step);
    }

    private static int Midi(string pitch, string token)
    {
        char letter = char.ToUpperInvariant(pitch[0]);
        if (letter < 'A' || letter > 'G') throw new FormatException("bad note name in '" + token + "'");
        int i = 1, shift = 0;
        if (i < pitch.Length && pitch[i] == '#') { shift = 1; i++; }
        else if (i < pitch.Length && pitch[i] == 'b') { shift = -1; i++; }
        if (!int.TryParse(pitch.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException("bad octave in '" + token + "'");
        return 12 * (octave + 1) + Semitone[letter - 'A'] + shift;
    }
}
