namespace Kivora.Game.Keys;

/// <summary>
/// The names of the store keys of the app's services, outside the progress keys: the launch counter, the ad
/// flags and the rated mark. Their types and meanings are in <see cref="SavedKeys"/>.
/// </summary>
public static class KnownStoreKeys
{
    public const string LaunchCount = "COUT_TIMETOPLAYZZZ";
    public const string RemoveAds = "RemoveAds1";
    public const string FirstTimeToPlay = "FIRSTTIMETOPLAYZZZ";
    public const string FirstInterstitial = "AdsManager_FirstInterstitial8";
    public const string IsRate = "_isRate";
}
