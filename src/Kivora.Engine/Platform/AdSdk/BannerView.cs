/*
 * Runs a banner's load cycle against the simulated network. LoadAd starts a new generation,
 * Request schedules one load, and its callback records the result, raises an event and schedules
 * the next refresh, so one LoadAd keeps repeating until a newer LoadAd or Destroy ends it. The
 * volatile flags are shared between those callbacks and the callers, and AdSdkSystem passes
 * presses on the drawn banner to Click.
 */
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// A banner of the simulated network. Visible from creation; drawn at its position once loaded. Like the SDK it
/// refreshes itself every <see cref="SimulatedAdNetwork.BannerRefreshSeconds"/>, raising loaded or failed again.
/// Events come on the network thread.
/// </summary>
public sealed class BannerView
{
    private volatile bool _loaded;
    private volatile bool _destroyed;
    private volatile bool _visible = true;
    private int _loadGeneration;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        SimulatedAdNetwork.CheckUnit("banner", adUnitId);
        AdUnitId = adUnitId;
        Size = size ?? AdSize.Banner;
        Position = position;
        SimulatedAdNetwork.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public AdRequest LastRequest { get; private set; }

    public bool IsLoaded => _loaded;
    public bool IsDestroyed => _destroyed;
    public bool IsVisible => _visible && _loaded && !_destroyed;

    public event EventHandler<EventArgs> OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs> OnAdFailedToLoad;
    public event EventHandler<EventArgs> OnAdOpening;
    public event EventHandler<EventArgs> OnAdClosed;
    public event EventHandler<EventArgs> OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        LastRequest = request;
        // Retires the earlier refresh chain: if generation 1 is still waiting when LoadAd runs
        // again, the counter becomes 2 and the old callback returns without raising events or
        // rescheduling.
        int generation = Interlocked.Increment(ref _loadGeneration);
        Request(generation, 0);
    }

    private void Request(int generation, double delay)
    {
        SimulatedAdNetwork.Load(AdUnitId, true, error =>
        {
            if (_destroyed || generation != Volatile.Read(ref _loadGeneration)) return;
            if (error == null)
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                // A failed refresh also hides a banner that had loaded before, because IsVisible
                // requires this flag.
                _loaded = false;
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error));
            }
            // Reached after success and failure alike, so a failed banner gets another try. The
            // positive delay marks the refresh as background work.
            Request(generation, SimulatedAdNetwork.BannerRefreshSeconds);
        }, delay, background: delay > 0);
    }

    public void Show()
    {
        if (_destroyed) return;
        _visible = true;
    }

    public void Hide() => _visible = false;

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
        _visible = false;
        SimulatedAdNetwork.RemoveBanner(this);
    }

    /// <summary>A press on the drawn banner: the SDK opens the advertiser's page (here: nothing but the events).</summary>
    internal void Click()
    {
        SimulatedAdNetwork.Raise(() =>
        {
            // Tested when the events are due, so a banner destroyed between the press and this
            // callback raises none of them.
            if (_destroyed) return;
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
        Log.Info("test banner pressed");
    }
}
