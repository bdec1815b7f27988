using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// Device services the game asks for. On a desktop a vibration is a short rumble of the picture, which the
/// window draws when <see cref="Vibrated"/> fires; tests read <see cref="VibrateCount"/>.
/// </summary>
public static class Device
{
    private static readonly ContextLocal<int> Vibrations = new();
    private static readonly ContextLocal<Action> VibratedLocal = new();

    /// <summary>Vibrations asked for since the context started (or since <see cref="ResetCounters"/>).</summary>
    public static int VibrateCount => Vibrations.Value;

    /// <summary>Raised on the main thread for every vibration.</summary>
    public static event Action Vibrated
    {
        add => VibratedLocal.Value += value;
        remove => VibratedLocal.Value -= value;
    }

    public static void Vibrate()
    {
        Vibrations.Value++;
        VibratedLocal.Value?.Invoke();
    }

    public static void ResetCounters() => Vibrations.Value = 0;
}
