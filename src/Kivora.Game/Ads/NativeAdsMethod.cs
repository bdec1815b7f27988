namespace Kivora.Game.Ads;

/// <summary>
/// A native-ad panel that waits off-screen with a house ad in the middle-right slot, and jumps into place when its
/// ad is applied. Shows either the star rating with the store name, or the body text.
/// </summary>
public sealed class NativeAdsMethod : NativeAdPanel
{
    protected override bool Moving => true;

    protected override void Start() => ownRectTransform = GetComponent<Kivora.Engine.UI.RectTransform>();

    protected override void OnEnable()
    {
        Park();
        RequestNativeAd();
        HouseAds()?.Show(Promo.MyAds._SHOW_MIDLE_RIGHT);
    }

    protected override void OnDisable() => HouseAds()?.Hide(Promo.MyAds._SHOW_MIDLE_RIGHT);
}
