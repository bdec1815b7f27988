using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Deployment;
using Kivora.Game.Keys;
using Kivora.Game.Promo;

namespace Kivora.Game.Ads;

/// <summary>
/// Decides when a full-screen ad may be shown and which: the network's interstitial, else the house one. Paces them
/// by wall-clock time since the last gate pass, gives two of the passes to the rate prompt, keeps the network
/// interstitial reloaded while none is ready, offers the rewarded video and holds the first-launch and remove-ads
/// flags. Lives for the whole process; it switches the engine's information log off when it is created.
/// </summary>
public sealed class AdsAll : Behaviour, IAdScheduler
{
#pragma warning disable IDE1006 // field names are shared with the scene data and the other services
    public static AdsAll Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<AdsAll> InstanceLocal = new();

    private static readonly string keyRemoveAds = KnownStoreKeys.RemoveAds;
    public bool _removeFullScreenIn1Section;
    private static readonly string __FIRSTTIMETOPLAY = KnownStoreKeys.FirstTimeToPlay;
    public float _timeRequestIntern;
    private readonly float _maxTimeRequestIntern = 30f;
    private DateTime lastInterstitialTime;
    // Kept where the catalogue, in Promo, sets them.
    public static float firstDelayBetweenInterstitial
    {
        get => SharedAdState.FirstDelayBetweenInterstitial;
        set => SharedAdState.FirstDelayBetweenInterstitial = value;
    }

    public static float delayBetweenInterstitial
    {
        get => SharedAdState.DelayBetweenInterstitial;
        set => SharedAdState.DelayBetweenInterstitial = value;
    }

    private readonly int interstitialFrequency = 0;
    private int interstitialOpportunityCount;
    private static readonly string firstInterstitial_keySave = KnownStoreKeys.FirstInterstitial;
    private bool _isFirestTimeCheck = true;
    private int _countToShowMyAds;
    private int _indexrequest;
#pragma warning restore IDE1006

    /// <summary>The clock that paces ads; tests replace it.</summary>
    public static IWallClock WallClock
    {
        get => WallClockLocal.Value;
        set => WallClockLocal.Value = value;
    }

    private static readonly ContextLocal<IWallClock> WallClockLocal = new(() => SystemWallClock.Instance);

    /// <summary>Raised at the end of each rewarded-video sequence: true when the viewer earned the reward.</summary>
    public event Action<bool> VideoOutcome;

    /// <summary>Gate passes in this process (read by tests and reports).</summary>
    public int GatePasses => _countToShowMyAds;

    /// <summary>Reload turns taken in this process.</summary>
    public int ReloadTurns => _indexrequest;

    public bool _RemoveAds
    {
        get => SavedRemoveAds;
        set => PlayerPrefs.SetInt(keyRemoveAds, value ? 1 : 0);
    }

    public bool FirstimeToPlayGame
    {
        get => ReadFlag(__FIRSTTIMETOPLAY, 1);
        set => PlayerPrefs.SetInt(__FIRSTTIMETOPLAY, value ? 1 : 0);
    }

    public bool FirstInterstitial
    {
        get => ReadFlag(firstInterstitial_keySave, 1);
        set => PlayerPrefs.SetInt(firstInterstitial_keySave, value ? 1 : 0);
    }

    public float DelayBetweenInterstitial => FirstInterstitial ? firstDelayBetweenInterstitial : delayBetweenInterstitial;

    /// <summary>The saved remove-ads flag, readable before the scheduler exists.</summary>
    public static bool SavedRemoveAds => SharedAdState.SavedRemoveAds;

    /// <summary>A stored flag is true only when it is exactly 1.</summary>
    private static bool ReadFlag(string key, int missing) => PlayerPrefs.GetInt(key, missing) == 1;

    protected override void Awake()
    {
        Instance = this;
        SharedAdState.Scheduler = this;
        Log.Enabled = false;
    }

    protected override void Start()
    {
        _removeFullScreenIn1Section = false;
    }

    protected override void Update()
    {
        if (_RemoveAds || _removeFullScreenIn1Section) return;
        _timeRequestIntern += Time.deltaTime;
        if (_timeRequestIntern < _maxTimeRequestIntern) return;
        _timeRequestIntern = 0f;
        var admob = AdsAdmob.Instance;
        if (admob == null) return;
        if (admob.CheckInsterstitialAvailable()) return;
        if (_indexrequest % 2 == 1) admob.RequestInterstitialECPM();
        else admob.RequestInterstitial();
        _indexrequest++;
    }

    /// <summary>One paced ad opportunity (retry, continue, back from the loading screen).</summary>
    public void ShowInterstitial()
    {
        if (_isFirestTimeCheck)
        {
            SaveLastInterstitialTime();
            _isFirestTimeCheck = false;
        }
        interstitialOpportunityCount++;
        if (GetElapsedTimeSinceLastInterstitial() < DelayBetweenInterstitial || interstitialOpportunityCount < interstitialFrequency) return;

        FirstInterstitial = false;
        SaveLastInterstitialTime();
        interstitialOpportunityCount = 0;

        int n = _countToShowMyAds;
        _countToShowMyAds = n + 1;
        var rate = n == 4 || n == 17 ? MyRate.GetInstance() : null;
        if (rate != null && rate._isCanShowRate())
        {
            rate.Show();
            return;
        }
        if (_RemoveAds || _removeFullScreenIn1Section) return;

        var admob = AdsAdmob.Instance;
        if (admob != null && admob.CheckInsterstitialAvailable())
        {
            Analytics.LogEvent("Internstital", "ShowInterstitial", "AdsAdmob");
            admob.ShowInterstitial();
            return;
        }
        string value;
        var house = InterMyAds.GetInstance();
        if (house != null && house.CheckInsterstitialAvailable())
        {
            house.ShowInterstitial();
            value = "InterMyAds";
        }
        else
        {
            value = NetworkReachability.IsReachable ? "NoAds_HasWify" : "NoAds_NoWify";
        }

        Analytics.LogEvent("Internstital", "ShowInterstitial", value);
    }

    /// <summary>A full-screen ad at once, without pacing (the splash).</summary>
    public void ShowInterstitialNOWXXXXXXXXXXXXXXXXXXXXXXXXXX()
    {
        var admob = AdsAdmob.Instance;
        if (admob != null && admob.CheckInsterstitialAvailable())
        {
            Analytics.LogEvent("Internstital", "ShowInterstitial", "AdsAdmob");
            admob.ShowInterstitial();
            return;
        }
        var house = InterMyAds.GetInstance();
        if (house != null && house.CheckInsterstitialAvailable())
        {
            house.ShowInterstitial();
            Analytics.LogEvent("Internstital", "ShowInterstitial", "InterMyAds");
        }
    }

    public void ShowVideo()
    {
        if (!CheckVideoAvailable())
        {
            MyTipView.ShowTips("No Video available! Check Wifi", 2f);
            return;
        }
        AdsAdmob.Instance.ShowVideo();
    }

    public bool CheckVideoAvailable() => AdsAdmob.Instance != null && AdsAdmob.Instance.CheckVideoAvailable();

    public void ReWardVideo() => StartCoroutine(ReWardVideoDelay());

    public void ReWardVideoFail() => StartCoroutine(ReWardVideoFailDelay());

    public IEnumerator ReWardVideoDelay()
    {
        yield return WaitForEndOfFrame.Instance;
        VideoOutcome?.Invoke(true);
    }

    public IEnumerator ReWardVideoFailDelay()
    {
        yield return WaitForEndOfFrame.Instance;
        VideoOutcome?.Invoke(false);
    }

    void IAdScheduler.RemoveFullScreenForThisProcess() => _removeFullScreenIn1Section = true;

    public void ClearInterstitialCounter() => interstitialOpportunityCount = 0;

    public void GoToStore() => UrlOpener.OpenWebLink(GameDeploymentSettings.StorePageAddress());

    public void SaveLastInterstitialTime() => lastInterstitialTime = WallClock.Now;

    /// <summary>Seconds on the wall clock since the last gate pass; negative when the clock went back.</summary>
    public float GetElapsedTimeSinceLastInterstitial() => (float)(WallClock.Now - lastInterstitialTime).TotalSeconds;
}
