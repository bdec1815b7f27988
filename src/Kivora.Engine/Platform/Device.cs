namespace Kivora.Engine.Platform;

/// <summary>
/// Device services the game asks for. On a desktop a vibration is a short rumble of the picture, which the
/// window draws when <see cref="Vibrated"/> fires; tests read <see cref="VibrateCount"/>.
/// </summary>
public static class Device
{
    /// <summary>Vibrations asked for since the process started (or since <see cref="ResetCounters"/>).</summary>
    public static int VibrateCount { get; private set; }

    /// <summary>Raised on the main thread for every vibration.</summary>
    public static event Action Vibrated;

    public static void Vibrate()
    {
        VibrateCount++;
        Vibrated?.Invoke();
    }

    public static void ResetCounters() => VibrateCount = 0;
}
