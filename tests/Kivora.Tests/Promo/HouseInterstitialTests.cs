/*
 * Covers the full-screen house ad, its place as fallback when the ad network has nothing, and the
 * offer that removes full-screen ads in return for an installed game. Tests begin with
 * StartLoaded, giving the number of records and the indices of installed games, then drive the
 * real objects through kit time and input. Showing the ad freezes Time.timeScale at 0, and every
 * way out must set it back to 1. The kit records opened links, tips and events for the assertions.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Promo;
using Kivora.Tests.Ads;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Promo;

public class HouseInterstitialTests : IDisposable
{
    private readonly AdsTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Looked up at each use and not stored, so it is not requested before the test has started the
    /// kit.
    /// </summary>
    private static InterMyAds House => InterMyAds.GetInstance();

    private void ShowAndClose()
    {
        House.ShowInterstitial();
        _kit.Seconds(1.1f);
        House.CloseAds();
    }

    /// <summary>
    /// With game 1 installed the second showing jumps from Game 0 to Game 2. When all three are
    /// installed there is nothing left to prefer, and Game 0 is shown both times.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "Game 0", "Game 1")]
    [InlineData(new[] { 0, 1, 2 }, "Game 0", "Game 0")]
    [InlineData(new[] { 1 }, "Game 0", "Game 2")]
    public void ShowingsWalkThroughTheCataloguePassingOverInstalledGames(int[] installed, string first, string second)
    {
        _kit.StartLoaded(3, installed);
        House.ShowInterstitial();
        Assert.True(House.IsShown);
        Assert.Equal(first, House._name.text);
        Assert.Equal("", House._des.text);
        // Closing is locked for the first second, so the wait has to be longer than that before
        // CloseAds takes effect.
        _kit.Seconds(1.1f);
        House.CloseAds();
        House.ShowInterstitial();
        Assert.Equal(second, House._name.text);
    }

    [Fact]
    public void TheBackKeyClosesTheHouseAdOnceItsCloseIsUnlocked()
    {
        _kit.StartLoaded(2);
        House.ShowInterstitial();
        // The back key obeys the same lock as the close button: this press comes too early and is
        // ignored, and the one after 1.1 seconds closes the ad.
        _kit.Host.Engine.Input.PressBack();
        _kit.Frames(1);
        Assert.True(House.IsShown);
        _kit.Seconds(1.1f);
        _kit.Host.Engine.Input.PressBack();
        _kit.Frames(1);
        Assert.False(House.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void CloseIsLockedForOneSecondOfRealTimeWhileTheGameIsFrozen()
    {
        var ads = _kit.StartLoaded(2);
        // Set to a known 0 so that the check further down can show whether any scaled time has
        // passed.
        MyAds._timeRefesh = 0f;
        House.ShowInterstitial();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Loading...", House._BtClose.text);
        House.CloseAds();
        Assert.True(House.IsShown);
        // 0.8 seconds is still inside the lock, and the further 0.4 brings the total to 1.2. The
        // lock must count real time, since a scaled timer would stand still at timeScale 0 and the
        // ad could never be closed.
        _kit.Seconds(0.8f);
        House.CloseAds();
        Assert.True(House.IsShown);
        Assert.Equal("Loading...", House._BtClose.text);
        _kit.Seconds(0.4f);
        Assert.Equal("Touch To Continue", House._BtClose.text);
        Assert.Equal(0f, Time.timeScale);
        // Scaled time stood still: the house-ads timer did not move.
        Assert.Equal(0f, MyAds._timeRefesh);
        House.CloseAds();
        Assert.False(House.IsShown);
        Assert.Equal(1f, Time.timeScale);
        // Closing is not a click: no link may open.
        Assert.Empty(_kit.Opened);
    }

    [Fact]
    public void ClickOnTheAdWorksAtOnceOpensTheLinkAndRestoresTime()
    {
        _kit.StartLoaded(2);
        House.ShowInterstitial();
        // No wait here, because the one-second lock applies to closing and not to following the
        // ad.
        House.ClickAds();
        Assert.Equal(new[] { "https://example.com/g0" }, _kit.Opened);
        Assert.False(House.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavedRemoveAdsHidesTheOfferElementAndMovesThePopUp(bool removeAds)
    {
        // Written before the services start, as a purchase saved in an earlier launch would be.
        if (removeAds) PlayerPrefs.SetInt("RemoveAds1", 1);
        _kit.StartLoaded(2);
        var popup = House._popUpAds.GetComponent<RectTransform>();
        var before = popup.anchoredPosition;
        House.ShowInterstitial();
        Assert.Equal(!removeAds, House._removeAds.ActiveSelf);
        Assert.Equal(removeAds ? new Vector2(0f, 100f) : before, popup.anchoredPosition);
    }

    [Fact]
    public void MissingIconShowsNothingButTheChoiceMovesOn()
    {
        var ads = _kit.StartLoaded(2);
        // Without an icon the showing is given up and time must not stay frozen. The record is
        // still used up, so the next call offers Game 1 and one missing icon cannot block the
        // rest.
        ads._SpriteAdsGame[0] = null;
        House.ShowInterstitial();
        Assert.False(House.IsShown);
        Assert.Equal(1f, Time.timeScale);
        House.ShowInterstitial();
        Assert.Equal("Game 1", House._name.text);
    }

    [Fact]
    public void SchedulerFallsBackToTheHouseAdWhenTheNetworkHasNone()
    {
        // A fill rate of 0 leaves the network without an ad, so only the house ad can answer.
        AdNetworkSettings.Current.AdFillRate = 0;
        _kit.StartLoaded(2);
        AdsAll.Instance.ShowInterstitial();
        // Two calls 60 seconds apart give a single showing, as the one recorded event proves. The
        // event text is compared exactly, including its spelling.
        _kit.Clock.Advance(60);
        AdsAll.Instance.ShowInterstitial();
        Assert.True(House.IsShown);
        Assert.Equal(new[] { "Internstital/ShowInterstitial=InterMyAds" }, _kit.Events);
    }

    [Fact]
    public void WithoutCatalogueTheSchedulerShowsNoHouseAd()
    {
        AdNetworkSettings.Current.AdFillRate = 0;
        _kit.StartLoaded(0);
        Assert.False(House.CheckInsterstitialAvailable());
        // This entry skips nothing for the house ad: with no records there is still neither a
        // showing nor an event.
        AdsAll.Instance.ShowInterstitialNOWXXXXXXXXXXXXXXXXXXXXXXXXXX();
        Assert.False(House.IsShown);
        Assert.DoesNotContain(_kit.Events, e => e.StartsWith("Internstital"));
    }

    // ----- the remove-ads offer -----

    private static RemoveAdsByInstallGame Offer => RemoveAdsByInstallGame._current;

    [Fact]
    public void ClaimWithTheGameInstalledStopsFullScreenAdsUntilTheNextLaunch()
    {
        AdNetworkSettings.Current.AdFillRate = 0;
        // Record 0 is the game the offer is about, and it is marked installed here.
        _kit.StartLoaded(2, 0);
        Offer.Show();
        Offer.CheckAppInstall();
        Assert.Equal(new[] { "Full screen Ads Removed!" }, _kit.Tips);
        Assert.False(Offer.IsShown);
        Assert.True(AdsAll.Instance._removeFullScreenIn1Section);
        AdsAll.Instance.ShowInterstitial();
        _kit.Clock.Advance(60);
        AdsAll.Instance.ShowInterstitial();
        // The pacing gate did let one call through, so it is the claim and not the delay that kept
        // the ad away.
        Assert.Equal(1, AdsAll.Instance.GatePasses);
        Assert.False(House.IsShown);
        Assert.DoesNotContain(_kit.Events, e => e.StartsWith("Internstital"));
    }

    /// <summary>
    /// In the first case two games exist but only game 1 is installed, and the offer asks for game
    /// 0. With no records the claim cannot be judged, and the network tip appears instead.
    /// </summary>
    [Theory]
    [InlineData(2, "You must installed this game!")]
    [InlineData(0, "Please connect network!")]
    public void ClaimWithoutTheGameChangesNothing(int records, string tip)
    {
        _kit.StartLoaded(records, 1);
        Offer.Show();
        Offer.CheckAppInstall();
        Assert.Equal(new[] { tip }, _kit.Tips);
        Assert.True(Offer.IsShown);
        Assert.False(AdsAll.Instance._removeFullScreenIn1Section);
    }

    /// <summary>
    /// Being online is not enough: without a record there is no link to open, and the player gets
    /// the same tip as when offline.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 0, false)]
    public void OfferLinkOpensRecordZeroOnlyOnlineWithACatalogue(bool online, int records, bool opens)
    {
        _kit.StartLoaded(records);
        _kit.Online = online;
        Offer.EnterLink();
        Assert.Equal(opens ? new[] { "https://example.com/g0" } : Array.Empty<string>(), _kit.Opened);
        Assert.Equal(opens ? Array.Empty<string>() : new[] { "Please connect network!" }, _kit.Tips);
    }

    [Fact]
    public void OfferOpenedBeforeTheIconArrivedShowsItWithinThreeSeconds()
    {
        var ads = _kit.StartLoaded(1);
        // The offer opens with an empty picture and must look again by itself; 3.1 seconds covers
        // the promised three without a second Show.
        ads._SpriteAdsGame[0] = null;
        Offer.Show();
        Assert.Null(Offer._IconGame.sprite);
        var icon = Sprite.Create(new Texture(4, 4, "late"), 100f);
        ads._SpriteAdsGame[0] = icon;
        _kit.Seconds(3.1f);
        Assert.Same(icon, Offer._IconGame.sprite);
    }
}
