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
}
