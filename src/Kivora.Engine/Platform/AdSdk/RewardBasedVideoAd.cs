using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// The SDK's one shared rewarded video (<see cref="Instance"/> is the same object on every read). Watching the
/// test video to its end raises the reward, then closing it raises closed; closing early raises only closed.
/// Events come on the network thread.
/// </summary>
public sealed class RewardBasedVideoAd
{
    /// <summary>Real seconds the test video runs before the reward is earned.</summary>
    public const float VideoSeconds = 3f;

    private static readonly ContextLocal<RewardBasedVideoAd> Shared = new(() => new RewardBasedVideoAd());
    private volatile bool _loaded;

    private RewardBasedVideoAd() { }

    public static RewardBasedVideoAd Instance => Shared.Value;

    internal static void ResetShared() => Shared.Value = new RewardBasedVideoAd();

    public string AdUnitId { get; private set; }
    public AdRequest LastRequest { get; private set; }

    public event EventHandler<EventArgs> OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs> OnAdFailedToLoad;
    public event EventHandler<EventArgs> OnAdOpening;
    public event EventHandler<EventArgs> OnAdStarted;
    public event EventHandler<Reward> OnAdRewarded;
    public event EventHandler<EventArgs> OnAdClosed;
#pragma warning disable CS0067 // part of the SDK's shape; a simulated full-screen ad never leaves the app
    public event EventHandler<EventArgs> OnAdLeavingApplication;
#pragma warning restore CS0067

    /// <summary>False once shown.</summary>
    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        SimulatedAdNetwork.CheckUnit("rewarded video", adUnitId);
        AdUnitId = adUnitId;
        LastRequest = request;
        SimulatedAdNetwork.Load(adUnitId, false, error =>
        {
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

    /// <summary>Shows the video over the game; call on the main thread.</summary>
    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        SimulatedAdNetwork.Raise(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        });
        var presenter = SimulatedAdNetwork.Presenter;
        if (presenter == null)
        {
            Log.Warn("ad network: no engine system draws ads; the rewarded video closes unwatched");
            Closed();
            return;
        }
        presenter.ShowFullScreen("Test ad", "Rewarded video · " + AdUnitId, VideoSeconds, Rewarded, Closed);
    }

    private void Rewarded() => SimulatedAdNetwork.Raise(() => OnAdRewarded?.Invoke(this, new Reward("coins", 1)));

    private void Closed() => SimulatedAdNetwork.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
}
