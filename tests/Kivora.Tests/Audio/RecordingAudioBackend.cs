/*
 * Stands in for a sound device in memory: Play appends a Voice to Voices and hands that object
 * back as the handle, Stop marks it, and SetPaused logs its argument, so a test reads both lists
 * afterwards.
 */
using Kivora.Engine.Audio;

namespace Kivora.Tests.Audio;

/// <summary>A sound device stand-in that remembers every voice it was asked to play, stop and pause.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public AudioClip Clip;
        public bool Loop;
        public bool Stopped;
    }

    public readonly List<Voice> Voices = new();
    public readonly List<bool> PauseCalls = new();

    public string Name => "recording";
    public bool Paused { get; private set; }

    public object Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice { Clip = clip, Loop = loop };
        Voices.Add(v);
        return v;
    }

    public void Stop(object voice)
    {
        // A null or foreign handle fails the type test and is ignored. Stopped voices stay in the
        // list, so its count is of plays, not of voices still sounding.
        if (voice is Voice v) v.Stopped = true;
    }

    public void SetVolume(object voice, float volume) { }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        PauseCalls.Add(paused);
    }

    public void Update() { }
    public void Prepare(AudioClip clip) { }
}
