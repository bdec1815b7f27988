using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;

namespace Kivora.Game.Ads;

/// <summary>
/// The one component that talks to the ad SDK for the banner, the interstitial and the rewarded video. The SDK
/// raises its events on its own thread; every handler here is run on the main thread through the engine's ad
/// system, because handlers touch scene objects and start timed sequences.
/// </summary>
public sealed class AdsAdmob : Behaviour
{
#pragma warning disable IDE1006 // field names are shared with the scheduler and the scene data
    public BannerView bannerView;
    public InterstitialAd interstitial;
    private RewardBasedVideoAd rewardBasedVideo;
    public static AdsAdmob Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<AdsAdmob> InstanceLocal = new();

    [SerializeField] private bool _isTestAds;
    private bool rewardBasedEventHandlersSet;
    private bool _isReceiveReward;
#pragma warning restore IDE1006

    // The ad network's published test units, one per format.
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    private AdSdkSystem _mainThread;

    /// <summary>Requests the network's test units instead of the configured ones.</summary>
    public bool UseTestAds
    {
        get => _isTestAds;
        set => _isTestAds = value;
    }

    protected override void Awake()
    {
        Instance = this;
        _mainThread = AdSdkSystem.Register(GameEngine.Current);
    }

    protected override void Start()
    {
        MobileAds.SetiOSAppPauseOnBackground(true);
        MobileAds.Initialize(() => { });
        MediationNetwork.Initialize(GameDeploymentSettings.Current.MediationUnitId);
        RequestBanner();
        StartCoroutine(ShowBannerDelay());
        RequestVideo();
        RequestInterstitialSPlat();
    }

    /// <summary>Runs an SDK event's handler on the main thread at the next frame.</summary>
    private EventHandler<T> OnMain<T>(Action<object, T> handler) => (sender, args) => _mainThread.Post(() =>
    {
        if (!IsDestroyed) handler(sender, args);
    });

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = new BannerView(_isTestAds ? TestBannerUnit : DataGame.AdmobBannerAndorid, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += OnMain<EventArgs>(HandleAdLoaded);
        bannerView.OnAdFailedToLoad += OnMain<AdFailedToLoadEventArgs>(HandleAdFailedToLoad);
        bannerView.OnAdOpening += OnMain<EventArgs>(HandleAdOpened);
        bannerView.OnAdClosed += OnMain<EventArgs>(HandleAdClosed);
        bannerView.OnAdLeavingApplication += OnMain<EventArgs>(HandleAdLeftApplication);
        bannerView.LoadAd(AdRequest.Plain());
    }

    public IEnumerator ShowBannerDelay()
    {
        yield return WaitForEndOfFrame.Instance;
        ShowBaner();
    }

    public void ShowBaner() => bannerView?.Show();

    public void HideBaner() => bannerView?.Hide();

    public void DestroyBanner()
    {
        if (bannerView == null) return;
        bannerView.Hide();
        bannerView.Destroy();
    }

    public void RequestInterstitial() => RequestInterstitialFor(DataGame.AdmobInerstitialAndorid);

    public void RequestInterstitialECPM() => RequestInterstitialFor(DataGame.AdmobInerstitialAndoridECPM);

    public void RequestInterstitialSPlat() => RequestInterstitialFor(DataGame.AdmobInerstitialAndoridSPLAT);

    private void RequestInterstitialFor(string unit)
    {
        interstitial = new InterstitialAd(_isTestAds ? TestInterstitialUnit : unit);
        interstitial.OnAdLoaded += OnMain<EventArgs>(HandleInterstitialLoaded);
        interstitial.OnAdFailedToLoad += OnMain<AdFailedToLoadEventArgs>(HandleInterstitialFailedToLoad);
        interstitial.OnAdOpening += OnMain<EventArgs>(HandleInterstitialOpened);
        interstitial.OnAdClosed += OnMain<EventArgs>(HandleInterstitialClosed);
        interstitial.OnAdLeavingApplication += OnMain<EventArgs>(HandleInterstitialLeftApplication);
        interstitial.LoadAd(createAdRequest());
    }

#pragma warning disable IDE1006
    public AdRequest createAdRequest() => new AdRequestBuilder()
#pragma warning restore IDE1006
        .AddTestDevice("SIMULATOR")
        .AddKeyword("game")
        .SetGender(Gender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    public bool CheckInsterstitialAvailable() => interstitial != null && interstitial.IsLoaded();

    public void ShowInterstitial()
    {
        if (CheckInsterstitialAvailable()) interstitial.Show();
    }

    public void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        StartCoroutine(DestroyInterstitial2());
    }

    public IEnumerator DestroyInterstitial2()
    {
        if (AdsAll.Instance != null) AdsAll.Instance._timeRequestIntern = 0f;
        yield return new WaitForSeconds(5f);
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
    }

    public void RequestVideo()
    {
        rewardBasedVideo = RewardBasedVideoAd.Instance;
        rewardBasedVideo.LoadAd(AdRequest.Plain(), _isTestAds ? TestRewardedUnit : DataGame.AdmobReWardD);
        if (rewardBasedEventHandlersSet) return;
        rewardBasedVideo.OnAdRewarded += OnMain<Reward>(HandleRewardBasedVideoRewarded);
        rewardBasedVideo.OnAdClosed += OnMain<EventArgs>(HandleRewardBasedVideoClosed);
        rewardBasedEventHandlersSet = true;
    }

    public bool CheckVideoAvailable() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    public void ShowVideo()
    {
        if (!CheckVideoAvailable()) return;
        _isReceiveReward = false;
        rewardBasedVideo.Show();
    }

    // ----- SDK events, on the main thread -----

    public void HandleAdLoaded(object sender, EventArgs args)
    {
        Log.Info("HandleAdLoaded event received.");
        MyAds.GetInstance()?.HideBanner();
    }

    public void HandleAdFailedToLoad(object sender, AdFailedToLoadEventArgs args)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);
        MyAds.GetInstance()?.ShowBanner();
    }

    public void HandleAdOpened(object sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received.");

    public void HandleInterstitialFailedToLoad(object sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialOpened(object sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object sender, EventArgs args) => Log.Info("HandleInterstitialClosed event received");

    public void HandleInterstitialLeftApplication(object sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleRewardBasedVideoRewarded(object sender, Reward args)
    {
        _isReceiveReward = true;
        var scheduler = AdsAll.Instance;
        if (scheduler != null) scheduler.StartCoroutine(scheduler.ReWardVideoDelay());
    }

    public void HandleRewardBasedVideoClosed(object sender, EventArgs args)
    {
        RequestVideo();
        if (_isReceiveReward) return;
        var scheduler = AdsAll.Instance;
        if (scheduler != null) scheduler.StartCoroutine(scheduler.ReWardVideoFailDelay());
    }
}
