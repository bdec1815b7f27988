namespace Kivora.Engine.Audio;

/// <summary>No sound device: nothing is heard, and playing state is still timed by the clips' lengths.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public int PlayCount { get; private set; }
    public object Play(AudioClip clip, float volume, float pitch, bool loop) { PlayCount++; return null; }
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
    public void Prepare(AudioClip clip) { }
}
