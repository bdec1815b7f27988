using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Keys;
using Kivora.Game.Promo;

namespace Kivora.Game.App;

/// <summary>
/// The splash: counts the launch, shows the privacy popup on the first launch, fills its bar for six seconds,
/// then opens the game scene. Later launches offer a full-screen ad at once and re-arm the rate prompt at
/// launch counts 2, 6, 12 and 18.
/// </summary>
public sealed class Looogo : Behaviour
{
    private readonly float _maxTimeLoading = 6f;
    private float _currentLoading;
    public Scrollbar _scroll;
    private static readonly string __COUT_TO_PLAY = KnownStoreKeys.LaunchCount;

    public int CoutToPlayGame
    {
        get => PlayerPrefs.GetInt(__COUT_TO_PLAY, 0);
        set => PlayerPrefs.SetInt(__COUT_TO_PLAY, value);
    }

    protected override void Start()
    {
        HideHouseAds();
        var popup = GameObject.Find("PopupPrivacyPolicy");
        if (popup != null) popup.SetActive(IsFirstLaunch());
        else Log.Warn("splash: there is no active PopupPrivacyPolicy to show or hide");
        int launches = CoutToPlayGame;
        if (launches < 0)
        {
            Log.Warn("saved launch count " + launches.ToString(CultureInfo.InvariantCulture) + " is negative; counting from 0");
            launches = 0;
        }
        // Held at the top: a wrapped count would go negative.
        CoutToPlayGame = launches == int.MaxValue ? launches : launches + 1;
        Analytics.LogEvent("PLayGame", "Count", CoutToPlayGame.ToString(CultureInfo.InvariantCulture));
        SoundCues.MenuMusic();
    }

    protected override void Update()
    {
        _currentLoading += Time.deltaTime;
        if (_scroll != null) _scroll.size = _currentLoading / _maxTimeLoading;
        if (_currentLoading < _maxTimeLoading) return;
        if (!IsFirstLaunch())
        {
            int count = CoutToPlayGame;
            if (count == 2 || count == 6 || count == 12 || count == 18) ClearRatedMark();
            ShowInterstitialNow();
        }
        _currentLoading = 0f;
        GameEngine.Current.SceneManager.LoadScene(1);
        EndFirstLaunch();
    }

    private static void ClearRatedMark()
    {
        var rate = MyRate.GetInstance();
        if (rate != null) rate._isRate = 0;
        else PlayerPrefs.SetInt(KnownStoreKeys.IsRate, 0);
    }

    // Ad scheduler's FirstimeToPlayGame; read from the store here until the ad services arrive.
    // The ad scheduler owns the first-launch flag; before it exists the saved flag is read directly.
    private static bool IsFirstLaunch() =>
        AdsAll.Instance != null ? AdsAll.Instance.FirstimeToPlayGame : PlayerPrefs.GetInt(KnownStoreKeys.FirstTimeToPlay, 1) == 1;

    private static void EndFirstLaunch()
    {
        if (AdsAll.Instance != null) AdsAll.Instance.FirstimeToPlayGame = false;
        else PlayerPrefs.SetInt(KnownStoreKeys.FirstTimeToPlay, 0);
    }

    private static void ShowInterstitialNow() => AdsAll.Instance?.ShowInterstitialNOWXXXXXXXXXXXXXXXXXXXXXXXXXX();

    private static void HideHouseAds() => MyAds.GetInstance()?.HideAll();
}
