using System.Collections.Concurrent;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// The ad network the SDK stand-in talks to. A load is answered on the network's own thread after
/// <see cref="AdNetworkSettings.AdLatencySeconds"/>: offline (<see cref="AdNetworkSettings.AdNetworkOffline"/>)
/// fails every request, <see cref="AdNetworkSettings.AdBannerFails"/> fails banners, otherwise a request fills with
/// the probability <see cref="AdNetworkSettings.AdFillRate"/>. Shown ads are drawn by the engine system
/// (<see cref="AdSdkSystem"/>) as labelled test ads.
/// </summary>
public static class SimulatedAdNetwork
{
    public const string OfflineMessage = "Network Error: the device is offline";
    public const string NoFillMessage = "No fill";
    public const double BannerRefreshSeconds = 60.0;

    /// <summary>One context's network: its thread, its fill draws, its banners and its queued creatives.</summary>
    private sealed class State
    {
        public readonly object RandomGate = new();
        public System.Random Random = new();
        public readonly AdWorker Worker = new();
        public int Requests;
        public volatile AdSdkSystem Presenter;
        public readonly List<BannerView> Banners = new();
        public readonly ConcurrentQueue<UnifiedNativeAd> QueuedNativeAds = new();
    }

    private static readonly ContextLocal<State> Network = new(() => new State());

    /// <summary>Where shown ads are drawn; set by the engine system when it is registered.</summary>
    internal static AdSdkSystem Presenter
    {
        get => Network.Value.Presenter;
        set => Network.Value.Presenter = value;
    }

    /// <summary>The creative that the next filled native request delivers (a tester's or a test's choice).</summary>
    public static void QueueNativeAd(UnifiedNativeAd ad) => Network.Value.QueuedNativeAds.Enqueue(ad);

    internal static UnifiedNativeAd NextNativeAd() => Network.Value.QueuedNativeAds.TryDequeue(out var ad) ? ad : NativeAdArt.MakeAd();

    internal static AdWorker Worker => Network.Value.Worker;

    internal static void AddBanner(BannerView b)
    {
        var banners = Network.Value.Banners;
        lock (banners) banners.Add(b);
    }

    internal static void RemoveBanner(BannerView b)
    {
        var banners = Network.Value.Banners;
        lock (banners) banners.Remove(b);
    }

    /// <summary>The banner to draw: the first one alive, loaded and not hidden.</summary>
    internal static BannerView FirstVisibleBanner()
    {
        var banners = Network.Value.Banners;
        lock (banners)
        {
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].IsVisible) return banners[i];
        }
        return null;
    }

    /// <summary>Load requests answered or pending since start (tests and reports).</summary>
    public static int RequestCount => Volatile.Read(ref Network.Value.Requests);

    /// <summary>Makes fill decisions and generated native ads repeatable (tests, the bot).</summary>
    public static void Seed(int seed)
    {
        var network = Network.Value;
        lock (network.RandomGate) network.Random = new System.Random(seed);
    }

    /// <summary>Blocks until every pending answer and event has been raised (tests: a sync point, not a timing).</summary>
    public static bool WaitIdle(double timeoutSeconds = 10) => Network.Value.Worker.WaitIdle(TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>
    /// Holds every answer and event until the returned handle is disposed (tests: frames that must run before an
    /// answer arrives, on a machine however slow). <see cref="WaitIdle"/> waits in vain meanwhile.
    /// </summary>
    public static IDisposable HoldAnswers()
    {
        var worker = Network.Value.Worker;
        worker.Hold();
        return new Held(worker);
    }

    private sealed class Held : IDisposable
    {
        private AdWorker _worker;

        public Held(AdWorker worker) => _worker = worker;

        public void Dispose() => Interlocked.Exchange(ref _worker, null)?.Release();
    }

    /// <summary>Drops pending work and the shared rewarded-video object; the network starts afresh.</summary>
    public static void ResetForTests()
    {
        var network = Network.Value;
        network.Worker.Clear();
        RewardBasedVideoAd.ResetShared();
        lock (network.Banners) network.Banners.Clear();
        network.QueuedNativeAds.Clear();
        Interlocked.Exchange(ref network.Requests, 0);
        Seed(1);
    }

    internal static double NextDouble()
    {
        var network = Network.Value;
        lock (network.RandomGate) return network.Random.NextDouble();
    }

    internal static int NextInt(int max)
    {
        var network = Network.Value;
        lock (network.RandomGate) return network.Random.Next(max);
    }

    /// <summary>Answers a load after the simulated latency, on the network thread: null for filled, else the message.</summary>
    internal static void Load(string unitId, bool banner, Action<string> answer, double extraDelay = 0, bool background = false)
    {
        var s = AdNetworkSettings.Current;
        var network = Network.Value;
        Interlocked.Increment(ref network.Requests);
        network.Worker.Schedule(Math.Max(0.0, s.AdLatencySeconds) + extraDelay, () =>
        {
            string error = null;
            if (s.AdNetworkOffline) error = OfflineMessage;
            else if (banner && s.AdBannerFails) error = NoFillMessage;
            else if (NextDouble() >= s.AdFillRate) error = NoFillMessage;
            answer(error);
        }, background);
    }

    /// <summary>Raises an event on the network thread, after everything already scheduled for now.</summary>
    internal static void Raise(Action raise) => Network.Value.Worker.Schedule(0, raise);

    internal static void CheckUnit(string kind, string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) Log.Warn("ad network: empty " + kind + " unit identifier");
    }
}
