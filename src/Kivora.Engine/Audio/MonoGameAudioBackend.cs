using System.Runtime.InteropServices;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Kivora.Engine.Audio;

/// <summary>
/// Plays clips through MonoGame (OpenAL Soft). A fixed pool of voices is reused, preferring a free voice that
/// last played the same clip so that steady play creates nothing; a clip's sound buffer is made once and kept
/// in its <see cref="AudioClip.BackendHandle"/>.
/// The handle a play returns is a ticket stamped with the voice's play count: stopping a ticket whose voice
/// has moved on to another play does nothing, so a source never silences someone else's sound.
/// A streamed clip (music) plays on one of <see cref="StreamCount"/> streamed voices instead, refilled every
/// <see cref="Update"/>; where streaming cannot start it plays from a whole buffer like any other clip.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>OpenAL has a limited number of sources; more voices than this would fail to start.</summary>
    public const int VoiceCount = 24;

    /// <summary>Streamed clips sounding at once: the music, and the next loop while a scene swaps them.</summary>
    public const int StreamCount = 2;

    // Tickets are recycled round the ring; a ticket is reused only after this many later plays.
    private const int TicketCount = 512;

    private sealed class Voice
    {
        public SoundEffectInstance Instance;
        public SoundEffect Effect;
        public int Plays;
        public bool Looping;
        public bool PausedForFocus;
        public long StartedAt;
    }

    private sealed class Ticket
    {
        public Voice Voice;
        public StreamedVoice Stream;
        public int Play;
    }

    private static readonly object BrokenClip = new();

    // A clip's device copy is made on the main thread at its first play, or on a worker by Prepare.
    private static readonly object EffectGate = new();

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly StreamedVoice[] _streams = new StreamedVoice[StreamCount];
    private readonly Ticket[] _tickets = new Ticket[TicketCount];
    private int _nextTicket;
    private long _playCounter;
    private bool _paused;
    private bool _limitLogged;
    private bool _cannotStream;

    private MonoGameAudioBackend()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
        for (int i = 0; i < _tickets.Length; i++) _tickets[i] = new Ticket();
    }

    public string Name => "openal";

    /// <summary>Voices playing now (tests and diagnostics).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Instance is { IsDisposed: false } inst && inst.State != SoundState.Stopped) n++;
            for (int i = 0; i < _streams.Length; i++)
                if (_streams[i] is { Playing: true }) n++;
            return n;
        }
    }

    /// <summary>The real back end, or the silent one (with one log line) when no sound device can be opened.</summary>
    public static IAudioBackend Create()
    {
        try
        {
            // Making a buffer opens the device; with none, MonoGame throws NoAudioHardwareException here.
            using (new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
            return new MonoGameAudioBackend();
        }
        catch (Exception e)
        {
            Log.Warn("no sound device (" + e.GetType().Name + ": " + FirstLine(e.Message) + "); playing silently");
            return new SilentAudioBackend();
        }
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].TrimEnd();
    }

    /// <summary>A play of a clip that was still being made: <see cref="Update"/> starts it once the clip is ready.</summary>
    private sealed class PendingPlay
    {
        public AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, Stopped;
        public object Started;
    }

    private readonly List<PendingPlay> _pending = new();

    public object Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip != null && !clip.IsReady)
        {
            // The main thread never waits for a synthesiser: the sound starts a few frames late instead.
            _ = clip.PrepareAsync();
            var pending = new PendingPlay { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
            _pending.Add(pending);
            return pending;
        }
        return PlayNow(clip, volume, pitch, loop);
    }

    private object PlayNow(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip is { Streamed: true, Stream: not null } && FreeStream() is { } stream)
        {
            stream.Start(clip, volume, pitch, loop, _paused);
            stream.Plays++;
            stream.StartedAt = ++_playCounter;
            return Stamp(null, stream, stream.Plays);
        }
        var effect = EffectOf(clip);
        if (effect == null) return null;
        var voice = FreeVoice(effect);
        if (voice == null) return null;
        if (voice.Effect != effect || voice.Instance == null || voice.Instance.IsDisposed)
        {
            voice.Instance?.Dispose();
            voice.Instance = effect.CreateInstance();
            voice.Effect = effect;
        }
        var inst = voice.Instance;
        inst.IsLooped = loop;
        inst.Volume = Math.Clamp(volume, 0f, 1f);
        inst.Pitch = Math.Clamp(MathF.Log2(Math.Max(0.01f, pitch)), -1f, 1f);
        try
        {
            inst.Play();
            if (_paused) { inst.Pause(); voice.PausedForFocus = true; }
            else
            {
                voice.PausedForFocus = false;
            }
        }
        catch (InstancePlayLimitException)
        {
            if (!_limitLogged) Log.Warn("audio: too many sounds at once; some are skipped");
            _limitLogged = true;
            return null;
        }
        voice.Plays++;
        voice.Looping = loop;
        voice.StartedAt = ++_playCounter;
        return Stamp(voice, null, voice.Plays);
    }

    private Ticket Stamp(Voice voice, StreamedVoice stream, int play)
    {
        var ticket = _tickets[_nextTicket];
        _nextTicket = (_nextTicket + 1) % TicketCount;
        ticket.Voice = voice;
        ticket.Stream = stream;
        ticket.Play = play;
        return ticket;
    }

    /// <summary>A streamed voice that is not playing, made on first need; else the oldest stream is cut. Null where streaming failed.</summary>
    private StreamedVoice FreeStream()
    {
        if (_cannotStream) return null;
        StreamedVoice oldest = null;
        for (int i = 0; i < _streams.Length; i++)
        {
            if (_streams[i] == null)
            {
                _streams[i] = StreamedVoice.TryCreate();
                _cannotStream = _streams[i] == null;
                return _streams[i];
            }
            if (!_streams[i].Playing) return _streams[i];
            if (oldest == null || _streams[i].StartedAt < oldest.StartedAt) oldest = _streams[i];
        }
        oldest.Stop();
        return oldest;
    }

    /// <summary>Makes the device's copy of a clip; a streamed clip has none unless streaming is out of reach.</summary>
    public void Prepare(AudioClip clip)
    {
        if (clip != null && clip.IsReady && (!clip.Streamed || !StreamedVoice.Supported)) EffectOf(clip);
    }

    private static SoundEffect EffectOf(AudioClip clip)
    {
        if (clip == null || clip.BackendHandle == BrokenClip) return null;
        if (clip.BackendHandle is SoundEffect cached && !cached.IsDisposed) return cached;
        lock (EffectGate) return MakeEffect(clip);
    }

    private static SoundEffect MakeEffect(AudioClip clip)
    {
        if (clip.BackendHandle == BrokenClip) return null;
        if (clip.BackendHandle is SoundEffect cached && !cached.IsDisposed) return cached;
        if (clip.Samples.Length == 0) return null;
        try
        {
            var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i + 1 < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
            var effect = new SoundEffect(bytes, clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
            clip.BackendHandle = effect;
            // The device holds the sound now; a synthesised clip makes its samples again should they be needed.
            clip.ReleaseSamples();
            return effect;
        }
        catch (ArgumentException e)
        {
            Log.Warn("audio clip '" + clip.Name + "' cannot be played (" + e.Message + "); it stays silent");
            clip.BackendHandle = BrokenClip;
            return null;
        }
    }

    /// <summary>A stopped voice, the same clip's first; else the oldest one-shot is cut short.</summary>
    private Voice FreeVoice(SoundEffect effect)
    {
        Voice free = null, oldest = null;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            bool stopped = v.Instance == null || v.Instance.IsDisposed || (v.Instance.State == SoundState.Stopped && !v.PausedForFocus);
            if (stopped)
            {
                if (v.Effect == effect) return v;
                free ??= v;
            }
            else if (!v.Looping && (oldest == null || v.StartedAt < oldest.StartedAt))
            {
                oldest = v;
            }
        }
        if (free != null) return free;
        if (oldest == null) return null;
        oldest.Instance.Stop();
        oldest.PausedForFocus = false;
        return oldest;
    }

    private static Voice Live(object handle) =>
        handle is Ticket t && t.Voice != null && t.Voice.Plays == t.Play && t.Voice.Instance is { IsDisposed: false } ? t.Voice : null;

    private static StreamedVoice LiveStream(object handle) =>
        handle is Ticket t && t.Stream != null && t.Stream.Plays == t.Play ? t.Stream : null;

    public void Stop(object voice)
    {
        if (voice is PendingPlay pending)
        {
            if (pending.Started == null) pending.Stopped = true;
            else Stop(pending.Started);
            return;
        }
        LiveStream(voice)?.Stop();
        var v = Live(voice);
        if (v == null) return;
        v.Instance.Stop();
        v.PausedForFocus = false;
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is PendingPlay pending)
        {
            if (pending.Started == null) pending.Volume = volume;
            else SetVolume(pending.Started, volume);
            return;
        }
        LiveStream(voice)?.SetVolume(volume);
        var v = Live(voice);
        if (v != null) v.Instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v.Instance == null || v.Instance.IsDisposed) continue;
            if (paused && v.Instance.State == SoundState.Playing)
            {
                v.Instance.Pause();
                v.PausedForFocus = true;
            }
            else if (!paused && v.PausedForFocus)
            {
                v.Instance.Resume();
                v.PausedForFocus = false;
            }
        }
        for (int i = 0; i < _streams.Length; i++)
        {
            if (paused) _streams[i]?.Pause();
            else _streams[i]?.Resume();
        }
    }

    public void Update()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (!p.Stopped && !p.Clip.IsReady) continue;
            _pending.RemoveAt(i);
            if (!p.Stopped) p.Started = PlayNow(p.Clip, p.Volume, p.Pitch, p.Loop);
        }
        for (int i = 0; i < _streams.Length; i++) _streams[i]?.Update();
    }

    public void Dispose()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            v.Instance?.Dispose();
            v.Instance = null;
            v.Effect = null;
        }
        for (int i = 0; i < _streams.Length; i++)
        {
            _streams[i]?.Dispose();
            _streams[i] = null;
        }
    }
}
