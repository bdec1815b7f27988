/*
 * Carries one full-screen ad from load to close. LoadAd asks SimulatedAdNetwork, whose answer on
 * the network thread either sets _loaded or reports the error. Show spends that load and hands the
 * panel to the presenter, with Closed as its closing callback. The volatile flags are shared
 * between the caller's thread and the network thread. Destroy is final: later loads and shows
 * return at once, and events still queued are dropped.
 */
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>A full-screen ad of the simulated network: load once, show once. Events come on the network thread.</summary>
public sealed class InterstitialAd
{
    private volatile bool _loaded;
    private volatile bool _destroyed;
    private volatile bool _loading;

    public InterstitialAd(string adUnitId)
    {
        SimulatedAdNetwork.CheckUnit("interstitial", adUnitId);
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public AdRequest LastRequest { get; private set; }
    public bool IsLoading => _loading;
    public bool IsDestroyed => _destroyed;

    public event EventHandler<EventArgs> OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs> OnAdFailedToLoad;
    public event EventHandler<EventArgs> OnAdOpening;
    public event EventHandler<EventArgs> OnAdClosed;
#pragma warning disable CS0067 // part of the SDK's shape; a simulated full-screen ad never leaves the app
    public event EventHandler<EventArgs> OnAdLeavingApplication;
#pragma warning restore CS0067

    /// <summary>True only while ready and not yet shown.</summary>
    public bool IsLoaded() => _loaded && !_destroyed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        LastRequest = request;
        _loading = true;
        SimulatedAdNetwork.Load(AdUnitId, false, error =>
        {
            _loading = false;
            // Destroy may come while the answer is pending; a late answer then raises no event and
            // leaves _loaded false.
            if (_destroyed) return;
            if (error == null)
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error));
            }
        });
    }

    /// <summary>Shows the ad over the game; call on the main thread.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        // Spent before anything is raised, so a second Show does nothing until another load fills.
        _loaded = false;
        // Queued before Closed can be, so handlers hear opening first even when no presenter
        // exists.
        SimulatedAdNetwork.Raise(() => { if (!_destroyed) OnAdOpening?.Invoke(this, EventArgs.Empty); });
        var presenter = SimulatedAdNetwork.Presenter;
        if (presenter == null)
        {
            Log.Warn("ad network: no engine system draws ads; the interstitial closes at once");
            Closed();
            return;
        }
        presenter.ShowFullScreen("Test ad", "Interstitial · " + AdUnitId, 0f, null, Closed);
    }

    private void Closed() => SimulatedAdNetwork.Raise(() => { if (!_destroyed) OnAdClosed?.Invoke(this, EventArgs.Empty); });

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}
