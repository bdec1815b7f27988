namespace Kivora.Engine.Audio;

/// <summary>Plays clips on a sound device. The silent back end keeps the same timing with no device.</summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts a clip; returns a voice handle or null.</summary>
    object Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(object voice);
    void SetVolume(object voice, float volume);

    /// <summary>Pauses or resumes every voice (focus loss).</summary>
    void SetPaused(bool paused);

    void Update();

    /// <summary>
    /// Makes the device's copy of a clip now, on any thread, so that its first play makes nothing (the copy of its
    /// samples the device is handed, the samples it then drops, are garbage of the start instead of the play's).
    /// </summary>
    void Prepare(AudioClip clip);
}
