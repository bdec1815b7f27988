using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;

namespace Kivora.Game.Promo;

/// <summary>
/// What the house-ads side shares with the full-screen ad scheduler: the pacing delays that the catalogue tunes, the
/// saved remove-ads flag that the house interstitial reads, and the scheduler itself once it is awake.
/// </summary>
public static class SharedAdState
{
    public const float DefaultFirstDelay = 60f;
    public const float DefaultDelay = 35f;

    /// <summary>The scheduler of this process, registered when it wakes; null before.</summary>
    public static IAdScheduler Scheduler
    {
        get => SchedulerLocal.Value;
        set => SchedulerLocal.Value = value;
    }

    private static readonly ContextLocal<IAdScheduler> SchedulerLocal = new();

    /// <summary>Seconds between full-screen ads until the first one has passed the gate.</summary>
    public static float FirstDelayBetweenInterstitial
    {
        get => FirstDelayLocal.Value;
        set => FirstDelayLocal.Value = value;
    }

    private static readonly ContextLocal<float> FirstDelayLocal = new(() => DefaultFirstDelay);

    /// <summary>Seconds between full-screen ads after that.</summary>
    public static float DelayBetweenInterstitial
    {
        get => DelayLocal.Value;
        set => DelayLocal.Value = value;
    }

    private static readonly ContextLocal<float> DelayLocal = new(() => DefaultDelay);

    /// <summary>The saved remove-ads flag, readable before the scheduler exists: true only when stored as exactly 1.</summary>
    public static bool SavedRemoveAds => PlayerPrefs.GetInt(KnownStoreKeys.RemoveAds, 0) == 1;
}
