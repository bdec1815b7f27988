/*
 * Tests the AdsAll scheduler: the gate that paces interstitials, the rate prompt, the remove-ads
 * flags and the periodic reload. StartScheduler starts an engine with the scheduler, and with the
 * AdsAdmob adapter when a test needs real loads. Gate tests call ShowInterstitial once to use up
 * the refused first opportunity, then move the kit's clock and call again. GatePasses counts the
 * calls let through, while the kit's Events show what each pass led to. Calling StartScheduler
 * twice in one test stands for an app restart, with saved preferences kept.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Ads;
using Kivora.Game.Deployment;
using Xunit;

namespace Kivora.Tests.Ads;

public class AdsAllTests : IDisposable
{
    private readonly AdsTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Without the adapter no interstitial can be ready, so a pass ends in a "NoAds" event, which
    /// is enough to observe the gate.
    /// </summary>
    private AdsAll StartScheduler(bool withAdapter = false)
    {
        _kit.Start(_ =>
        {
            new GameObject("AdsAll").AddComponent<AdsAll>();
            if (withAdapter) new GameObject("AdsAdmob").AddComponent<AdsAdmob>();
        });
        _kit.Frames(2);
        return AdsAll.Instance;
    }

    [Fact]
    public void FirstOpportunityOfAProcessIsRefusedEvenLongAfterTheLastAd()
    {
        // Stored as 0, the install no longer counts as fresh, so the longer first delay cannot be
        // the reason for the refusal.
        PlayerPrefs.SetInt("AdsManager_FirstInterstitial8", 0);
        var ads = StartScheduler();
        // An hour is far beyond either delay, which leaves the first call of the process as the
        // only ground for refusing.
        _kit.Clock.Advance(3600);
        ads.ShowInterstitial();
        Assert.Equal(0, ads.GatePasses);
        Assert.Empty(_kit.Events);
        Assert.False(Log.Enabled);
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void FreshInstallWaitsTheFirstDelay(double secondsLater, bool passes)
    {
        var ads = StartScheduler();
        // Always refused as the first call of the process; the second call is the one under test.
        ads.ShowInterstitial();
        _kit.Clock.Advance(secondsLater);
        ads.ShowInterstitial();
        Assert.Equal(passes ? 1 : 0, ads.GatePasses);
        Assert.Equal(passes ? new[] { "Internstital/ShowInterstitial=NoAds_HasWify" } : Array.Empty<string>(), _kit.Events);
        // The flag for the longer first delay is cleared by the pass itself, not by a refused
        // call.
        Assert.Equal(!passes, ads.FirstInterstitial);
    }

    [Fact]
    public void AfterTheFirstPassThirtyFiveSecondsSufficeAlsoAfterARestart()
    {
        var ads = StartScheduler();
        ads.ShowInterstitial();
        _kit.Clock.Advance(60);
        ads.ShowInterstitial();
        // At 34 s the call is refused and one second later it passes, so the limit of 35 is
        // inclusive and a refused call does not restart the wait.
        _kit.Clock.Advance(34);
        ads.ShowInterstitial();
        Assert.Equal(1, ads.GatePasses);
        _kit.Clock.Advance(1);
        ads.ShowInterstitial();
        Assert.Equal(2, ads.GatePasses);

        // A new process on the same install.
        ads = StartScheduler();
        // The new process refuses its first call again, but the shorter delay was saved, so 35 s
        // are enough. GatePasses starts from zero with the new scheduler.
        ads.ShowInterstitial();
        _kit.Clock.Advance(35);
        ads.ShowInterstitial();
        Assert.Equal(1, ads.GatePasses);
    }

    [Fact]
    public void ClockMovedBackDelaysTheNextPass()
    {
        var ads = StartScheduler();
        ads.ShowInterstitial();
        _kit.Clock.Advance(-120);
        Assert.True(ads.GetElapsedTimeSinceLastInterstitial() < 0);
        // From -120 the clock moves on by 170 to 50 s after the first call, still short of the 60
        // s a fresh install waits.
        _kit.Clock.Advance(170);
        ads.ShowInterstitial();
        Assert.Equal(0, ads.GatePasses);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void FifthAndEighteenthPassGoToTheRatePromptWhenItCanShow(bool rateAvailable, int ratePrompts)
    {
        var ads = StartScheduler();
        var prompt = rateAvailable ? _kit.AddRatePrompt() : null;
        ads.ShowInterstitial();
        for (int i = 0; i < 20; i++)
        {
            // Ten passes are done by now, so the first prompt has served the fifth pass and the
            // new one will serve the eighteenth.
            if (i == 10 && prompt != null)
            {
                // The prompt opens once per run of the app: a fresh one stands for a prompt that can open again.
                Component.Destroy(prompt.GameObject);
                _kit.Frames(1);
                prompt = _kit.AddRatePrompt();
            }
            // 60 s satisfies both the first delay and the later 35 s, so every turn of the loop
            // passes the gate.
            _kit.Clock.Advance(60);
            ads.ShowInterstitial();
        }
        Assert.Equal(20, ads.GatePasses);
        Assert.Equal(ratePrompts, _kit.RateShown);
        // A pass that opens the prompt logs no interstitial event: 20 passes leave 18 events with
        // a prompt, and all 20 without one.
        Assert.Equal(20 - ratePrompts, _kit.Events.Count(e => e.StartsWith("Internstital", StringComparison.Ordinal)));
    }

    [Fact]
    public void SavedRemoveAdsStillPassesTheGateAndShowsTheRatePromptButNoAdAndNoReload()
    {
        PlayerPrefs.SetInt("RemoveAds1", 1);
        // With nothing loaded a reload would normally be due, so the zero turns below can be put
        // down to the saved flag.
        AdNetworkSettings.Current.AdFillRate = 0;
        var ads = StartScheduler(withAdapter: true);
        _kit.AddRatePrompt();
        ads.ShowInterstitial();
        // Five passes are just enough to reach the first one that goes to the rate prompt.
        for (int i = 0; i < 5; i++)
        {
            _kit.Clock.Advance(60);
            ads.ShowInterstitial();
        }
        Assert.Equal(5, ads.GatePasses);
        Assert.Equal(1, _kit.RateShown);
        Assert.DoesNotContain(_kit.Events, e => e.StartsWith("Internstital", StringComparison.Ordinal));
        // 95 s spans three reload intervals of 30 s.
        _kit.Seconds(95);
        Assert.Equal(0, ads.ReloadTurns);
    }

    [Fact]
    public void SavedRemoveAdsDoesNotStopTheImmediateAd()
    {
        PlayerPrefs.SetInt("RemoveAds1", 1);
        var ads = StartScheduler(withAdapter: true);
        // Checks that an ad is ready first, since the immediate call does nothing without one.
        Assert.True(AdsAdmob.Instance.CheckInsterstitialAvailable());
        ads.ShowInterstitialNOWXXXXXXXXXXXXXXXXXXXXXXXXXX();
        Assert.Equal(new[] { "Internstital/ShowInterstitial=AdsAdmob" }, _kit.Events);
        Assert.True(Kivora.Engine.Platform.AdSdk.AdSdkSystem.Register(_kit.Host.Engine).IsFullScreenUp);
    }

    [Fact]
    public void ImmediateAdWithNothingReadyDoesNothing()
    {
        var ads = StartScheduler();
        ads.ShowInterstitialNOWXXXXXXXXXXXXXXXXXXXXXXXXXX();
        // Unlike a paced pass, the immediate call does not even log a "NoAds" event.
        Assert.Empty(_kit.Events);
        Assert.Equal(0, ads.GatePasses);
    }

    [Fact]
    public void OfferClaimStopsPacedAdsForTheProcessOnly()
    {
        var ads = StartScheduler();
        // Set on the running scheduler only; the gate still counts its pass, but no ad is tried
        // and no event is logged.
        ads._removeFullScreenIn1Section = true;
        ads.ShowInterstitial();
        _kit.Clock.Advance(60);
        ads.ShowInterstitial();
        Assert.Equal(1, ads.GatePasses);
        Assert.Empty(_kit.Events);

        ads = StartScheduler();
        Assert.False(ads._removeFullScreenIn1Section);
        ads.ShowInterstitial();
        // 35 s suffice because the pass before the restart already used up the longer first delay.
        _kit.Clock.Advance(35);
        ads.ShowInterstitial();
        Assert.Single(_kit.Events);
    }

    /// <summary>
    /// The values 2 and -1 rule out a test for non-zero or for positive: only exactly 1 turns the
    /// flag on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void RemoveAdsFlagIsTrueOnlyWhenStoredAsOne(int stored, bool expected)
    {
        // Stored before the scheduler starts, so that it finds the value on startup.
        PlayerPrefs.SetInt("RemoveAds1", stored);
        var ads = StartScheduler();
        Assert.Equal(expected, ads._RemoveAds);
    }

    [Fact]
    public void OfflineWithNothingReadyIsLoggedAsSuch()
    {
        // Being offline changes only the event's ending, from "HasWify" to "NoWify"; the gate
        // passes after 60 s as usual.
        _kit.Online = false;
        var ads = StartScheduler();
        ads.ShowInterstitial();
        _kit.Clock.Advance(60);
        ads.ShowInterstitial();
        Assert.Equal(new[] { "Internstital/ShowInterstitial=NoAds_NoWify" }, _kit.Events);
    }

    [Fact]
    public void ReloadRequestsAlternateEveryThirtySecondsWhileNothingLoads()
    {
        // No request ever fills, so each interval finds nothing loaded and makes a new request.
        AdNetworkSettings.Current.AdFillRate = 0;
        StartScheduler(withAdapter: true);
        // The list begins with the splash unit requested at startup; the three reload turns then
        // add the regular, the ECPM and again the regular unit.
        var units = new List<string> { AdsAdmob.Instance.interstitial.AdUnitId };
        for (int i = 0; i < 3; i++)
        {
            _kit.Seconds(30);
            // A few extra frames carry the run past the interval's edge, so the new request is in
            // place when its unit is read.
            _kit.Frames(5);
            units.Add(AdsAdmob.Instance.interstitial.AdUnitId);
        }
        var s = GameDeploymentSettings.Current;
        Assert.Equal(new[] { s.AdmobInerstitialAndoridSPLAT, s.AdmobInerstitialAndorid, s.AdmobInerstitialAndoridECPM, s.AdmobInerstitialAndorid }, units);
        Assert.Equal(3, AdsAll.Instance.ReloadTurns);
    }

    [Fact]
    public void NoReloadWhileAnInterstitialIsLoaded()
    {
        StartScheduler(withAdapter: true);
        var first = AdsAdmob.Instance.interstitial;
        _kit.Seconds(95);
        // The same object after three intervals shows that a loaded ad is kept and not requested
        // anew.
        Assert.Same(first, AdsAdmob.Instance.interstitial);
        Assert.Equal(0, AdsAll.Instance.ReloadTurns);
    }

    [Fact]
    public void VideoAskedForWithNoneLoadedShowsTheTip()
    {
        // Set before the start so that the adapter's first video request already goes unfilled.
        AdNetworkSettings.Current.AdFillRate = 0;
        var ads = StartScheduler(withAdapter: true);
        ads.ShowVideo();
        Assert.Equal(new[] { "No Video available! Check Wifi" }, _kit.Tips);
    }
}
