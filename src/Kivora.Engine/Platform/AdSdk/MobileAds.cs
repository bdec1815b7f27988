using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>The SDK's process-wide entry: initialisation and options.</summary>
public static class MobileAds
{
    private static volatile bool _initialized;

    public static bool IsInitialized => _initialized;

    /// <summary>The iOS option that pauses the app while a full-screen ad covers it; kept, no effect on a desktop.</summary>
    public static bool PauseWhileFullScreen { get; private set; }

    public static void SetiOSAppPauseOnBackground(bool pause) => PauseWhileFullScreen = pause;

    /// <summary>Initialises the SDK; the callback runs on the network thread. Requests need not wait for it.</summary>
    public static void Initialize(Action onComplete)
    {
        SimulatedAdNetwork.Raise(() =>
        {
            _initialized = true;
            onComplete?.Invoke();
        });
        Log.Info("ad SDK initialising (simulated network)");
    }
}
