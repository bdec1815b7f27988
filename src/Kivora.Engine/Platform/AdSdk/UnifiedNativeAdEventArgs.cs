/*
 * Hands a native ad to event handlers, read-only and exactly as given, null included.
 */
namespace Kivora.Engine.Platform.AdSdk;

public sealed class UnifiedNativeAdEventArgs : EventArgs
{
    public UnifiedNativeAdEventArgs(UnifiedNativeAd ad) => nativeAd = ad;

#pragma warning disable IDE1006 // the SDK's field name
    public UnifiedNativeAd nativeAd { get; }
#pragma warning restore IDE1006
}
