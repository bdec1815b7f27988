namespace Kivora.Game.Ads;

/// <summary>A native-ad panel filled where it stands, every time an ad arrives.</summary>
public sealed class NativeAdsMethodNotMove : NativeAdPanel
{
    protected override bool Moving => false;

    protected override void OnEnable() => RequestNativeAd();
}
