namespace Kivora.Engine.Platform.AdSdk;

/// <summary>Requests native ads for one unit; events come on the network thread.</summary>
public sealed class AdLoader
{
    private bool _unified;

    public AdLoader(string adUnitId)
    {
        SimulatedAdNetwork.CheckUnit("native", adUnitId);
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<UnifiedNativeAdEventArgs> OnUnifiedNativeAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs> OnAdFailedToLoad;

    /// <summary>Asks for the unified native format (the only one the network serves).</summary>
    public AdLoader ForUnifiedNativeAd()
    {
        _unified = true;
        return this;
    }

    public void LoadAd(AdRequest request)
    {
        if (!_unified)
        {
            SimulatedAdNetwork.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no ad format requested")));
            return;
        }
        SimulatedAdNetwork.Load(AdUnitId, false, error =>
        {
            if (error != null) { OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)); return; }
            OnUnifiedNativeAdLoaded?.Invoke(this, new UnifiedNativeAdEventArgs(SimulatedAdNetwork.NextNativeAd()));
        });
    }
}
