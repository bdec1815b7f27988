/*
 * Tests the AdsAdmob adapter against a simulated ad network inside a running engine. Start builds
 * the scene through the shared kit, runs a few frames and returns the adapter, after which a test
 * requests, shows or closes ads and checks what the engine and the SDK report. Network settings
 * that should affect the first requests must be changed before Start, because the adapter sends
 * those requests while starting. xUnit creates a new instance of the class for each test case, so
 * each has its own kit, disposed at the end.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Ads;

public class AdsAdmobTests : IDisposable
{
    private readonly AdsTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Counts the presses that reach game code, which shows whether an ad overlay kept a tap to
    /// itself.
    /// </summary>
    private sealed class InputProbe : Behaviour
    {
        public int Presses;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Presses++;
        }
    }

    /// <summary>
    /// The flags choose which objects join the scene; without the scheduler no AdsAll is added, so
    /// only the adapter drives the ads.
    /// </summary>
    private AdsAdmob Start(bool scheduler = true, bool testAds = false, bool houseAds = false)
    {
        _kit.Start(_ =>
        {
            if (scheduler) new GameObject("AdsAll").AddComponent<AdsAll>();
            new GameObject("AdsAdmob").AddComponent<AdsAdmob>().UseTestAds = testAds;
            if (houseAds) AdsTestKit.BuildHouseAds();
            new GameObject("Probe").AddComponent<InputProbe>();
        });
        // Tests that show an ad straight after Start rely on the first loads being answered by the
        // end of these frames.
        _kit.Frames(3);
        return AdsAdmob.Instance;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartRequestsBannerVideoAndTheSplashInterstitial(bool testAds)
    {
        // With test ads on, the unit ids come from the adapter's constants, otherwise from the
        // deployment settings; the rest of the expectations are the same for both cases.
        var admob = Start(testAds: testAds);
        var s = GameDeploymentSettings.Current;
        Assert.Equal(testAds ? AdsAdmob.TestBannerUnit : s.AdmobBannerAndorid, admob.bannerView.AdUnitId);
        Assert.Same(AdSize.Banner, admob.bannerView.Size);
        Assert.Equal(AdPosition.Bottom, admob.bannerView.Position);
        Assert.Empty(admob.bannerView.LastRequest.Keywords);
        Assert.Equal(testAds ? AdsAdmob.TestInterstitialUnit : s.AdmobInerstitialAndoridSPLAT, admob.interstitial.AdUnitId);
        Assert.Equal(testAds ? AdsAdmob.TestRewardedUnit : s.AdmobReWardD, RewardBasedVideoAd.Instance.AdUnitId);
        Assert.True(MobileAds.PauseWhileFullScreen);
        Assert.Equal(s.MediationUnitId, MediationNetwork.UnitId);

        // Unlike the banner request, which carries no keywords, the interstitial request carries
        // targeting data.
        var r = admob.interstitial.LastRequest;
        Assert.Equal(new[] { "SIMULATOR" }, r.TestDevices);
        Assert.Equal(new[] { "game" }, r.Keywords);
        Assert.Equal(Gender.Male, r.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), r.Birthday);
        Assert.False(r.ChildDirected);
        Assert.Equal("9B30FF", r.Extras["color_bg"]);
    }

    [Theory]
    [InlineData("offline", true)]
    [InlineData("banner fails", true)]
    [InlineData("fills", false)]
    public void HouseBannerStandsInWhileTheNetworkBannerIsMissing(string network, bool houseBanner)
    {
        // Set before Start so that the very first banner request meets the fault; "fills" matches
        // neither condition and keeps the kit's settings.
        if (network == "offline") AdNetworkSettings.Current.AdNetworkOffline = true;
        if (network == "banner fails") AdNetworkSettings.Current.AdBannerFails = true;
        Start(houseAds: true);
        var slots = AdsTestKit.Visible(MyAds.instance);
        Assert.Equal(houseBanner, slots[MyAds._SHOW_Banner]);
        // The two banners must exclude each other: when the house slot is visible the network
        // banner is not drawn, and the reverse.
        Assert.Equal(!houseBanner, AdSdkSystem.Register(_kit.Host.Engine).IsBannerDrawn);
        if (!houseBanner)
        {
            var strip = GameObject.Find("TestAdBanner").Transform.GetChild(0);
            Assert.Equal(-670f, strip.Position.Y, 1);
        }
    }

    [Fact]
    public void NetworkEventsAreHandledOnTheMainThread()
    {
        var threads = new List<int>();
        void Listen(string line)
        {
            // The lock is there because the line could be written from another thread, which is
            // the very case this test has to detect.
            if (line.Contains("HandleInterstitialLoaded event received.")) lock (threads) threads.Add(Environment.CurrentManagedThreadId);
        }
        // Subscribed before Start, as the load event already arrives during it, and removed in
        // finally because the log's event outlives this test.
        Log.LineWritten += Listen;
        try
        {
            Start(scheduler: false);
        }
        finally { Log.LineWritten -= Listen; }
        // The test thread steps the engine, so its id is the main thread's. Comparing whole lists
        // also requires the event to be handled exactly once.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
    }

    [Fact]
    public void AHandlerThatThrowsOnTheNetworkThreadIsCountedAsAnException()
    {
        Start(scheduler: false);
        // A zero baseline makes sure the count below comes from the throwing handler and not from
        // startup.
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
        var ad = new InterstitialAd("ca-app-pub-0/throwing-handler");
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler fault");
        ad.LoadAd(new AdRequestBuilder().Build());
        // The exception must not escape from these frames into the test; the engine should record
        // it and carry on.
        _kit.Frames(2);
        Assert.Equal(1, _kit.Host.Engine.ExceptionCount);
        ad.Destroy();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedVideoReportsItsOutcomeOnceAndLoadsTheNext(bool watchToTheEnd)
    {
        var admob = Start();
        var outcomes = new List<bool>();
        // Collects every report, so a handler attached twice would show up as a second entry in
        // the list.
        AdsAll.Instance.VideoOutcome += outcomes.Add;
        // Asking again must not attach the handlers twice.
        admob.RequestVideo();
        admob.RequestVideo();
        _kit.Frames(2);
        AdsAll.Instance.ShowVideo();
        var sdk = AdSdkSystem.Register(_kit.Host.Engine);
        Assert.True(sdk.IsFullScreenUp);
        // A video that is on screen no longer counts as available.
        Assert.False(admob.CheckVideoAvailable());
        // Running 0.2 s past the video's length earns the reward; the other case closes at once
        // and must report false.
        if (watchToTheEnd) _kit.Seconds(RewardBasedVideoAd.VideoSeconds + 0.2f);
        sdk.CloseFullScreen();
        // These frames give both the outcome and the load of the next video time to arrive before
        // they are checked.
        _kit.Frames(4);
        Assert.Equal(new[] { watchToTheEnd }, outcomes);
        Assert.True(admob.CheckVideoAvailable());
    }

    [Fact]
    public void FailedFirstVideoLoadLeavesNoVideoForTheProcess()
    {
        // Nothing fills during Start, so the first video load fails. Filling is restored
        // afterwards to show that the adapter still does not ask for a video again, even after 40
        // seconds.
        AdNetworkSettings.Current.AdFillRate = 0;
        var admob = Start();
        AdNetworkSettings.Current.AdFillRate = 1;
        _kit.Seconds(40);
        AdsAll.Instance.ShowVideo();
        AdsAll.Instance.ShowVideo();
        Assert.False(admob.CheckVideoAvailable());
        // Each of the two calls ends in its own tip instead of a video.
        Assert.Equal(2, _kit.Tips.Count);
    }

    [Fact]
    public void ANewInterstitialRequestReplacesOneStillLoading()
    {
        var admob = Start();
        // Held, the first answer cannot arrive before the second request, however slow the machine.
        using var held = SimulatedAdNetwork.HoldAnswers();
        admob.RequestInterstitial();
        // Kept to compare with the later request: the adapter must hold a new object while this
        // one is still waiting for its answer.
        var first = admob.interstitial;
        admob.RequestInterstitialECPM();
        Assert.NotSame(first, admob.interstitial);
        Assert.True(first.IsLoading);
        Assert.Equal(GameDeploymentSettings.Current.AdmobInerstitialAndoridECPM, admob.interstitial.AdUnitId);
    }

    [Fact]
    public void ShowingAnInterstitialThatIsNotLoadedShowsNothing()
    {
        AdNetworkSettings.Current.AdFillRate = 0;
        var admob = Start();
        admob.ShowInterstitial();
        _kit.Frames(2);
        Assert.False(AdSdkSystem.Register(_kit.Host.Engine).IsFullScreenUp);
    }

    [Fact]
    public void ShownInterstitialCoversTheGameTakesItsInputAndClosesFromItsButton()
    {
        var admob = Start();
        var probe = Component.FindObjectOfType<InputProbe>();
        admob.ShowInterstitial();
        var sdk = AdSdkSystem.Register(_kit.Host.Engine);
        _kit.Frames(1);
        var overlay = GameObject.Find("TestAdOverlay");
        // The overlay has to sort above the game's own canvases to cover them.
        Assert.True(overlay.GetComponent<Canvas>().sortingOrder >= 30000);
        Assert.Equal("Test ad", GameObject.Find("Title").GetComponent<Text>().text);
        Assert.False(admob.CheckInsterstitialAvailable());

        // A tap in the middle of the ad must neither reach the game nor close the ad.
        _kit.Host.Tap(_kit.Host.ScreenCentre);
        Assert.Equal(0, probe.Presses);
        Assert.True(sdk.IsFullScreenUp);

        var close = GameObject.Find("Close").Transform.Position;
        // The button's position is in canvas units while Tap takes screen coordinates, hence the
        // conversion.
        _kit.Host.Tap(EventSystem.CanvasToScreen(new Vector2(close.X, close.Y)));
        Assert.False(sdk.IsFullScreenUp);
        Assert.False(overlay.ActiveSelf);

        // The same tap now reaches the probe, which proves that the earlier zero came from the
        // overlay and not from a probe that hears nothing.
        _kit.Host.Tap(_kit.Host.ScreenCentre);
        Assert.Equal(1, probe.Presses);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void TheBackKeyClosesAShownInterstitialAsItsButtonDoesAndGoesNoFurther()
    {
        var admob = Start();
        admob.ShowInterstitial();
        var sdk = AdSdkSystem.Register(_kit.Host.Engine);
        _kit.Frames(1);
        Assert.True(sdk.IsFullScreenUp);
        var input = _kit.Host.Engine.Input;
        input.PressBack();
        // Exactly one step, because the flag checked below belongs to a single frame and a further
        // step could clear it.
        _kit.Host.Engine.Step(GameEngine.FixedStep);
        Assert.False(sdk.IsFullScreenUp);
        // The game under the ad never saw the key (it would have gone back a screen too).
        Assert.False(input.BackPressedThisFrame);
    }
}
