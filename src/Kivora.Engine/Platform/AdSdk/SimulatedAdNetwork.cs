using System.Collections.Concurrent;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// The ad network the SDK stand-in talks to. A load is answered on the network's own thread after
/// <see cref="DeploymentSettings.AdLatencySeconds"/>: offline (<see cref="DeploymentSettings.AdNetworkOffline"/>)
/// fails every request, <see cref="DeploymentSettings.AdBannerFails"/> fails banners, otherwise a request fills with
/// the probability <see cref="DeploymentSettings.AdFillRate"/>. Shown ads are drawn by the engine system
/// (<see cref="AdSdkSystem"/>) as labelled test ads.
/// </summary>
public static class SimulatedAdNetwork
{
    public const string OfflineMessage = "Network Error: the device is offline";
    public const string NoFillMessage = "No fill";
    public const double BannerRefreshSeconds = 60.0;

    private static readonly object RandomGate = new();
    private static System.Random _random = new();
    private static readonly AdWorker _worker = new();
    private static int _requests;

    /// <summary>Where shown ads are drawn; set by the engine system when it is registered.</summary>
    internal static volatile AdSdkSystem Presenter;

    private static readonly List<BannerView> Banners = new();
    private static readonly ConcurrentQueue<UnifiedNativeAd> QueuedNativeAds = new();

    /// <summary>The creative that the next filled native request delivers (a tester's or a test's choice).</summary>
    public static void QueueNativeAd(UnifiedNativeAd ad) => QueuedNativeAds.Enqueue(ad);

    internal static UnifiedNativeAd NextNativeAd() => QueuedNativeAds.TryDequeue(out var ad) ? ad : NativeAdArt.MakeAd();

    internal static AdWorker Worker => _worker;

    internal static void AddBanner(BannerView b)
    {
        lock (Banners) Banners.Add(b);
    }

    internal static void RemoveBanner(BannerView b)
    {
        lock (Banners) Banners.Remove(b);
    }

    /// <summary>The banner to draw: the first one alive, loaded and not hidden.</summary>
    internal static BannerView FirstVisibleBanner()
    {
        lock (Banners)
        {
            for (int i = 0; i < Banners.Count; i++)
                if (Banners[i].IsVisible) return Banners[i];
        }
        return null;
    }

    /// <summary>Load requests answered or pending since start (tests and reports).</summary>
    public static int RequestCount => Volatile.Read(ref _requests);

    /// <summary>Makes fill decisions and generated native ads repeatable (tests, the bot).</summary>
    public static void Seed(int seed)
    {
        lock (RandomGate) _random = new System.Random(seed);
    }

    /// <summary>Blocks until every pending answer and event has been raised (tests: a sync point, not a timing).</summary>
    public static bool WaitIdle(double timeoutSeconds = 10) => _worker.WaitIdle(TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Drops pending work and the shared rewarded-video object; each test starts from a fresh network.</summary>
    public static void ResetForTests()
    {
        _worker.Clear();
        RewardBasedVideoAd.ResetShared();
        lock (Banners) Banners.Clear();
        QueuedNativeAds.Clear();
        Interlocked.Exchange(ref _requests, 0);
        Seed(1);
    }

    internal static double NextDouble()
    {
        lock (RandomGate) return _random.NextDouble();
    }

    internal static int NextInt(int max)
    {
        lock (RandomGate) return _random.Next(max);
    }

    /// <summary>Answers a load after the simulated latency, on the network thread: null for filled, else the message.</summary>
    internal static void Load(string unitId, bool banner, Action<string> answer, double extraDelay = 0, bool background = false)
    {
        var s = DeploymentSettings.Current;
        Interlocked.Increment(ref _requests);
        _worker.Schedule(Math.Max(0.0, s.AdLatencySeconds) + extraDelay, () =>
        {
            string error = null;
            if (s.AdNetworkOffline) error = OfflineMessage;
            else if (banner && s.AdBannerFails) error = NoFillMessage;
            else if (NextDouble() >= s.AdFillRate) error = NoFillMessage;
            answer(error);
        }, background);
    }

    /// <summary>Raises an event on the network thread, after everything already scheduled for now.</summary>
    internal static void Raise(Action raise) => _worker.Schedule(0, raise);

    internal static void CheckUnit(string kind, string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) Log.Warn("ad network: empty " + kind + " unit identifier");
    }
}
