using Kivora.Engine.Platform;

namespace Kivora.Game.App;

/// <summary>
/// Store keys of the app's services, outside the progress keys: the launch counter, the ad
/// flags and the rated mark. All hold ints.
/// </summary>
public static class KnownStoreKeys
{
    public const string LaunchCount = "COUT_TIMETOPLAYZZZ";
    public const string RemoveAds = "RemoveAds1";
    public const string FirstTimeToPlay = "FIRSTTIMETOPLAYZZZ";
    public const string FirstInterstitial = "AdsManager_FirstInterstitial8";
    public const string IsRate = "_isRate";

    public static readonly IReadOnlyList<string> All = new[]
    {
        LaunchCount, RemoveAds, FirstTimeToPlay, FirstInterstitial, IsRate,
    };

    /// <summary>The type of one of these keys; null for any other key.</summary>
    public static PreferenceKind? KindOf(string key)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i] == key) return PreferenceKind.Int;
        }
        return null;
    }
}
