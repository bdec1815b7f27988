namespace Kivora.Engine.Audio;

/// <summary>Process-wide audio: the back end in use, master pause (focus loss) and volume.</summary>
public static class AudioListener
{
    private static bool _pause;

    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public static bool pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            Backend.SetPaused(value);
        }
    }

    public static float volume { get; set; } = 1f;
}
