using Kivora.Engine.Core;

namespace Kivora.Engine.Audio;

/// <summary>
/// Plays a clip. <see cref="isPlaying"/> follows the clip's length on real time, with or without a sound device,
/// and stands still while audio is paused.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    private object _voice;
    private bool _playing;
    private double _endsAt;

    public int PlayCount { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (!_playing) return false;
            if (loop) return true;
            if (AudioListener.pause) return true;
            if (Now() >= _endsAt) { _playing = false; _voice = null; }
            return _playing;
        }
    }

    protected override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        StopVoice();
        PlayCount++;
        _playing = true;
        // A loop plays until stopped: its length is not needed, so a clip still being made is not waited for.
        _endsAt = loop && !clip.IsReady ? double.MaxValue : Now() + clip.Length / Math.Max(0.01f, pitch);
        if (!mute) _voice = SafePlay(clip, volume, loop);
    }

    /// <summary>Plays a clip over whatever this source plays; not tracked by isPlaying.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || mute) return;
        PlayCount++;
        SafePlay(oneShot, volume * volumeScale, false);
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
    }

    private void StopVoice()
    {
        if (_voice != null)
        {
            try { AudioListener.Backend.Stop(_voice); } catch (Exception e) { Log.Warn("audio stop failed: " + e.Message); }
            _voice = null;
        }
    }

    private object SafePlay(AudioClip c, float vol, bool looping)
    {
        try { return AudioListener.Backend.Play(c, vol * AudioListener.volume, pitch, looping); }
        catch (Exception e)
        {
            Log.Warn("audio back end failed (" + e.Message + "); switching to silent audio");
            AudioListener.Backend = new SilentAudioBackend();
            return null;
        }
    }

    protected override void OnDisable() => Stop();

    private static double Now() => Time.realtimeSinceStartup;
}
