using System.Runtime.CompilerServices;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>The SDK's entry (one per context): initialisation and options.</summary>
public static class MobileAds
{
    private static readonly ContextLocal<StrongBox<bool>> Initialized = new(() => new StrongBox<bool>());
    private static readonly ContextLocal<bool> PauseOption = new();

    public static bool IsInitialized => Volatile.Read(ref Initialized.Value.Value);

    /// <summary>The iOS option that pauses the app while a full-screen ad covers it; kept, no effect on a desktop.</summary>
    public static bool PauseWhileFullScreen
    {
        get => PauseOption.Value;
        private set => PauseOption.Value = value;
    }

    public static void SetiOSAppPauseOnBackground(bool pause) => PauseWhileFullScreen = pause;

    /// <summary>Initialises the SDK; the callback runs on the network thread. Requests need not wait for it.</summary>
    public static void Initialize(Action onComplete)
    {
        var initialized = Initialized.Value;
        SimulatedAdNetwork.Raise(() =>
        {
            Volatile.Write(ref initialized.Value, true);
            onComplete?.Invoke();
        });
        Log.Info("ad SDK initialising (simulated network)");
    }
}
