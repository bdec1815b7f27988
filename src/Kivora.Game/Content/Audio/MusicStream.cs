using Kivora.Engine.Audio;

namespace Kivora.Game.Content.Audio;

/// <summary>
/// Plays a <see cref="MusicScore"/>: renders its notes a chunk at a time through the echo, the low-pass and the
/// gain into 16-bit samples, round and round. It starts from the state its loop has at the start of a round, so each
/// round is, sample for sample, the one before. Reading allocates nothing.
/// </summary>
internal sealed class MusicStream : ISampleReader
{
    private const int ChunkLength = 1024;

    private readonly MusicScore _score;
    private readonly MusicStream _start;
    private readonly SynthVoice[] _dry, _echoed;
    private readonly float[] _ring;
    private readonly float[] _sum = new float[ChunkLength];
    private readonly float[] _wet;
    private readonly float _lowPass, _gain, _loudness;
    private int _position, _played, _ringAt;
    private float _y1, _y2;

    private MusicStream(MusicScore score, SynthVoice[] dry, SynthVoice[] echoed, MusicStream start, float gain, float loudness)
    {
        _score = score;
        _start = start;
        _dry = dry;
        _echoed = echoed;
        _gain = gain;
        _loudness = loudness;
        _lowPass = 1f - MathF.Exp(-2f * MathF.PI * score.LowPassHz / score.SampleRate);
        if (score.EchoDelay > 0)
        {
            _ring = new float[score.EchoDelay];
            _wet = new float[ChunkLength];
        }
        if (start != null) Restart();
    }

    /// <summary>
    /// A stream of the score's first round: the notes that wrap round the end already sounding at the start, the echo
    /// and the filter still empty. Its own notes are the score's.
    /// </summary>
    public static MusicStream FirstRound(MusicScore score)
    {
        var dry = new SynthVoice[score.Dry.Count];
        var echoed = new SynthVoice[score.Echoed.Count];
        for (int i = 0; i < dry.Length; i++) dry[i] = score.Dry[i];
        for (int i = 0; i < echoed.Length; i++) echoed[i] = score.Echoed[i];
        var stream = new MusicStream(score, dry, echoed, null, 1f, 1f);
        stream.Sound(dry);
        stream.Sound(echoed);
        return stream;
    }

    /// <summary>A stream that starts each play from <paramref name="start"/>'s state, with the loop's gains.</summary>
    public static MusicStream From(MusicStream start, float gain, float loudness) =>
        new(start._score, Copies(start._dry), Copies(start._echoed), start, gain, loudness);

    public void Restart() => CopyStateFrom(_start);

    public int Read(Span<short> destination, bool loop)
    {
        int written = 0, length = _score.Length;
        while (written < destination.Length)
        {
            int n = Math.Min(ChunkLength, Math.Min(destination.Length - written, length - _position));
            if (!loop) n = Math.Min(n, length - _played);
            if (n == 0) break;
            RenderChunk(n);
            // Scaled twice, as a whole round is: to its peak, then to the loudness.
            for (int i = 0; i < n; i++) destination[written + i] = Synth.ToPcm(_sum[i] * _gain * _loudness);
            written += n;
            _played += n;
        }
        return written;
    }

    /// <summary>One round, filtered and not yet scaled, from where the stream is (the build measures it).</summary>
    public void RenderRound(float[] round)
    {
        for (int at = 0; at < round.Length;)
        {
            int n = Math.Min(ChunkLength, Math.Min(round.Length - at, _score.Length - _position));
            RenderChunk(n);
            Array.Copy(_sum, 0, round, at, n);
            at += n;
        }
    }

    /// <summary>True when both would play on the same: the echo holds the same repeats and the filter the same values.</summary>
    public bool SameStateAs(MusicStream other)
    {
        if (_y1 != other._y1 || _y2 != other._y2) return false;
        if (_ring == null) return true;
        // The echo's ring turns on by the loop's length each round: compare its repeats oldest first.
        for (int k = 0; k < _ring.Length; k++)
            if (_ring[(_ringAt + k) % _ring.Length] != other._ring[(other._ringAt + k) % _ring.Length]) return false;
        return true;
    }

    public void CopyStateFrom(MusicStream other)
    {
        for (int i = 0; i < _dry.Length; i++) _dry[i].CopyFrom(other._dry[i]);
        for (int i = 0; i < _echoed.Length; i++) _echoed[i].CopyFrom(other._echoed[i]);
        if (_ring != null) Array.Copy(other._ring, _ring, _ring.Length);
        _ringAt = other._ringAt;
        _y1 = other._y1;
        _y2 = other._y2;
        _position = other._position;
        _played = 0;
    }

    private static SynthVoice[] Copies(SynthVoice[] voices)
    {
        var copies = new SynthVoice[voices.Length];
        for (int i = 0; i < voices.Length; i++) copies[i] = voices[i].Clone();
        return copies;
    }

    /// <summary>Brings the notes that run past the end to where they are at the start of a round.</summary>
    private void Sound(SynthVoice[] voices)
    {
        var nowhere = new float[1];
        foreach (SynthVoice voice in voices)
        {
            voice.Reset();
            int start = StartOf(voice);
            if (start + voice.Length > _score.Length) voice.Render(nowhere, start - _score.Length, _score.Length - start);
        }
    }

    private int StartOf(SynthVoice voice)
    {
        int start = voice.Start % _score.Length;
        return start < 0 ? start + _score.Length : start;
    }

    /// <summary>Samples [position, position + n) of the round, after the echo and the low-pass, into the sum.</summary>
    private void RenderChunk(int n)
    {
        int from = _position, to = from + n;
        Array.Clear(_sum, 0, n);
        if (_ring != null)
        {
            Array.Clear(_wet, 0, n);
            RenderNotes(_echoed, from, to, _wet);
        }
        RenderNotes(_dry, from, to, _sum);
        float a = _lowPass, y1 = _y1, y2 = _y2;
        float feedback = _score.EchoFeedback, mix = _score.EchoMix;
        for (int i = 0; i < n; i++)
        {
            if (_ring != null)
            {
                float dry = _wet[i], echo = _ring[_ringAt];
                _ring[_ringAt] = dry + echo * feedback;
                if (++_ringAt == _ring.Length) _ringAt = 0;
                _sum[i] += dry + echo * mix;
            }
            y1 += a * (_sum[i] - y1);
            y2 += a * (y1 - y2);
            _sum[i] = y2;
        }
        _y1 = y1;
        _y2 = y2;
        _position = to == _score.Length ? 0 : to;
    }

    /// <summary>Adds each note's part of [from, to) in the score's order: its tail from the last round, then its start.</summary>
    private void RenderNotes(SynthVoice[] voices, int from, int to, float[] dst)
    {
        int length = _score.Length;
        foreach (SynthVoice voice in voices)
        {
            int start = StartOf(voice), end = start + voice.Length;
            if (end > length && from < end - length) voice.Render(dst, 0, Math.Min(to, end - length) - from);
            int last = Math.Min(end, length);
            if (to <= start || from >= last) continue;
            int first = Math.Max(from, start);
            if (first == start) voice.Reset();
            voice.Render(dst, first - from, Math.Min(to, last) - first);
        }
    }
}
