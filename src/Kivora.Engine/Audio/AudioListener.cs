/*
 * AudioSource reads this state when it plays, stops or reports isPlaying; setting pause also tells
 * the back end, setting volume does not.
 */
using Kivora.Engine.Core;

namespace Kivora.Engine.Audio;

/// <summary>The context's audio: the back end in use, master pause (focus loss) and volume.</summary>
public static class AudioListener
{
    private static readonly ContextLocal<bool> Paused = new();
    private static readonly ContextLocal<IAudioBackend> BackendLocal = new(() => new SilentAudioBackend());
    private static readonly ContextLocal<float> Volume = new(() => 1f);

    public static IAudioBackend Backend
    {
        get => BackendLocal.Value;
        set => BackendLocal.Value = value;
    }

    public static bool pause
    {
        get => Paused.Value;
        set
        {
            // Setting the value it already has ends here, so the back end is told only of changes.
            if (Paused.Value == value) return;
            Paused.Value = value;
            Backend.SetPaused(value);
        }
    }

    /// <summary>
    /// AudioSource multiplies this in as it starts a sound, so a change reaches only later plays.
    /// </summary>
    public static float volume { get => Volume.Value; set => Volume.Value = value; }
}
