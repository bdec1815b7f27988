/*
 * Drives a native ad panel in a headless host and checks what it shows while an ad is awaited,
 * applied, refused or delivered late. A test queues ads or sets the fill rate before calling
 * Start, because the panel sends its request when it is enabled; running frames then lets the
 * answer arrive and be applied. Reenable sends a further request, which takes the next queued ad.
 * A moving panel parks off screen behind a house ad until it is filled, while a fixed one stays in
 * place.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Content;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Ads;

public class NativeAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this sets up the shared ad
    /// network before the test body queues ads or changes settings.
    /// </summary>
    private readonly AdsTestKit _kit = new();
    private NativeAdPanel _panel;
    private MyAds _houseAds;

    /// <summary>
    /// Waits for work still running, so that a late answer does not reach the next test.
    /// </summary>
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Passing false for the icon or null for the call to action gives an ad without that asset; a
    /// rating of -1 or NaN counts as no rating.
    /// </summary>
    private static UnifiedNativeAd Ad(double rating, string headline = "Headline", bool icon = true, string cta = "Install") =>
        new(new Texture(8, 8, "logo"), icon ? new Texture(16, 16, "icon") : null, new List<Texture> { new Texture(30, 16, "big") },
            headline, "Body text", cta, "Advertiser", "Free", "Store", rating);

    /// <summary>
    /// Returns before an ad has been applied, so a test can still alter the views or disable the
    /// panel before it runs frames.
    /// </summary>
    private void Start(bool moving)
    {
        _kit.Start(_ =>
        {
            _houseAds = AdsTestKit.BuildHouseAds();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            _panel = AdObjectsBuilder.BuildNativeAdPanel(canvas, new Vector2(0f, -200f), moving);
        });
    }

    /// <summary>
    /// Reads each star's own flag, so the result does not depend on whether the group holding the
    /// stars is shown.
    /// </summary>
    private bool[] Stars()
    {
        var t = _panel.starRating.Transform;
        var v = new bool[t.ChildCount];
        for (int i = 0; i < v.Length; i++) v[i] = t.GetChild(i).GameObject.ActiveSelf;
        return v;
    }

    /// <summary>
    /// No frame runs between the two calls, so a test can check what enabling does by itself,
    /// before an answer is applied.
    /// </summary>
    private void Reenable()
    {
        _panel.GameObject.SetActive(false);
        _panel.GameObject.SetActive(true);
    }

    /// <summary>
    /// The expected child is the whole part of the rating less one: 4.5 gives 3 and 1.2 gives 0.
    /// For 6.0 that would be 5, past the last of the five children, so no star is lit and -1 stands
    /// for that.
    /// </summary>
    [Theory]
    [InlineData(4.5, 3)]
    [InlineData(1.2, 0)]
    [InlineData(5.0, 4)]
    [InlineData(6.0, -1)]
    public void RatingShowsOneStarChildByItsStep(double rating, int child)
    {
        SimulatedAdNetwork.QueueNativeAd(Ad(rating));
        Start(moving: true);
        _kit.Frames(2);
        var expected = new bool[5];
        if (child >= 0) expected[child] = true;
        Assert.Equal(expected, Stars());
        Assert.False(_panel.bodyText.ActiveSelf);
        Assert.True(_panel.store.ActiveSelf);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a test for a
    /// negative rating alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void NoRatingHidesStarsAndStoreAndShowsTheBody(double rating)
    {
        SimulatedAdNetwork.QueueNativeAd(Ad(rating));
        Start(moving: true);
        _kit.Frames(2);
        Assert.False(_panel.starRating.ActiveSelf);
        Assert.False(_panel.store.ActiveSelf);
        Assert.True(_panel.bodyText.ActiveSelf);
        Assert.Equal("Body text", _panel.bodyText.GetComponent<Text>().text);
    }

    [Fact]
    public void StarChildrenAreNotResetBetweenAds()
    {
        SimulatedAdNetwork.QueueNativeAd(Ad(4.5));
        SimulatedAdNetwork.QueueNativeAd(Ad(2.5));
        Start(moving: true);
        _kit.Frames(2);
        Reenable();
        _kit.Frames(2);
        // Child 3 was lit by the 4.5 ad and child 1 by the 2.5 ad; applying the second does not
        // clear the first.
        Assert.Equal(new[] { false, true, false, true, false }, Stars());
    }

    [Fact]
    public void MissingAssetsLeaveTheirViewsButTheCallToActionIsAlwaysRegistered()
    {
        SimulatedAdNetwork.QueueNativeAd(Ad(4.0, icon: false, cta: null));
        Start(moving: false);
        var before = new Texture(4, 4, "scene icon");
        // Marker values set before the ad arrives reveal whether applying it overwrites views it
        // has no asset for.
        _panel.appIcon.GetComponent<RawImage>().texture = before;
        _panel.buttonText.GetComponent<Text>().text = "scene text";
        _kit.Frames(2);
        Assert.Same(before, _panel.appIcon.GetComponent<RawImage>().texture);
        Assert.Equal("scene text", _panel.buttonText.GetComponent<Text>().text);
        Assert.Same(_panel.buttonText, _panel.AppliedAd.RegisteredView("callToAction"));
        Assert.Null(_panel.AppliedAd.RegisteredView("icon"));
        Assert.Same(_panel.bigImage, _panel.AppliedAd.RegisteredView("image0"));
        Assert.Equal("Headline", _panel.headlines.GetComponent<Text>().text);
    }

    [Fact]
    public void MovingPanelWaitsOffScreenWithAHouseAdThenJumpsIntoPlace()
    {
        Start(moving: true);
        // Start has already enabled the panel once. Switching slots 0 and 2 on by hand makes the
        // next enabling prove that it hides them again while showing slot 1.
        _houseAds._WERE_APP_APPEAR[0].SetActive(true);
        _houseAds._WERE_APP_APPEAR[2].SetActive(true);
        Reenable();
        // Checked before any frame runs: parking happens during enabling itself and moves only X,
        // keeping the Y given at build time.
        Assert.Equal(-10000f, _panel.Transform.LocalPosition.X);
        Assert.Equal(-200f, _panel.Transform.LocalPosition.Y);
        // The banner slot is never touched by showing another slot.
        Assert.Equal(new[] { false, true, false, true }, AdsTestKit.Visible(_houseAds));
        _kit.Frames(2);
        Assert.Equal(0f, _panel.Transform.LocalPosition.X);
        Assert.Equal(-200f, _panel.Transform.LocalPosition.Y);
        Assert.False(_houseAds._WERE_APP_APPEAR[1].ActiveSelf);
    }

    [Fact]
    public void FailedRequestKeepsTheMovingPanelParkedWithItsHouseAd()
    {
        // With a fill rate of 0 no request gets an ad, so the panel has nothing to leave its
        // parked position for.
        AdNetworkSettings.Current.AdFillRate = 0;
        Start(moving: true);
        _kit.Frames(3);
        Assert.Equal(-10000f, _panel.Transform.LocalPosition.X);
        Assert.True(_houseAds._WERE_APP_APPEAR[1].ActiveSelf);
        Assert.Null(_panel.AppliedAd);
    }

    [Fact]
    public void AdDeliveredWhileDisabledIsAppliedAfterTheNextEnablingThenTheNewOneInPlace()
    {
        SimulatedAdNetwork.QueueNativeAd(Ad(4.5, "first"));
        SimulatedAdNetwork.QueueNativeAd(Ad(4.5, "second"));
        // Answers are held until the panel is disabled, and again until the frame after enabling has applied the first.
        using (SimulatedAdNetwork.HoldAnswers())
        {
            Start(moving: true);
            _panel.GameObject.SetActive(false);
        }
        // The first answer arrives now, with the panel disabled; the frames that follow must not
        // apply it.
        AdsTestKit.Settle();
        _kit.Frames(2);
        Assert.Null(_panel.AppliedAd);
        Assert.False(_houseAds._WERE_APP_APPEAR[1].ActiveSelf);

        using (SimulatedAdNetwork.HoldAnswers())
        {
            _panel.GameObject.SetActive(true);
            // Steps the host directly, because Frames would first wait for the answer being held.
            // This one frame applies the stored first ad while the second is still pending.
            _kit.Host.Step();
            Assert.Equal("first", _panel.headlines.GetComponent<Text>().text);
            Assert.Equal(0f, _panel.Transform.LocalPosition.X);
        }
        _kit.Frames(2);
        Assert.Equal("second", _panel.headlines.GetComponent<Text>().text);
        // The second ad replaces the first without parking the panel again.
        Assert.Equal(0f, _panel.Transform.LocalPosition.X);
    }

    [Fact]
    public void FixedPanelFillsInPlaceAndLeavesStarsAndBodyAlone()
    {
        SimulatedAdNetwork.QueueNativeAd(Ad(4.5));
        Start(moving: false);
        _kit.Frames(2);
        Assert.Equal(-200f, _panel.Transform.LocalPosition.Y);
        Assert.Equal(0f, _panel.Transform.LocalPosition.X);
        Assert.True(_panel.bodyText.ActiveSelf);
        // The same 4.5 rating lights child 3 on a moving panel; here no star is lit and the body
        // stays visible.
        Assert.Equal(new bool[5], Stars());
        Assert.Equal("Headline", _panel.headlines.GetComponent<Text>().text);
    }

    private bool CardDrawn => _panel.GetComponent<NativeAdCard>().IsDrawn;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCardIsDrawnOnlyOnceItsAdFillsItAndThenShowsTheAdsTextsAndPictures(bool moving)
    {
        var ad = Ad(4.5, "Tiny Tracks");
        SimulatedAdNetwork.QueueNativeAd(ad);
        using (SimulatedAdNetwork.HoldAnswers())
        {
            Start(moving);
            _kit.Host.Step();
            // Waiting, its empty views would read as a broken ad.
            Assert.False(CardDrawn);
        }
        _kit.Frames(2);

        Assert.True(CardDrawn);
        // Compares text only, not visibility: a rated moving panel hides its body, yet the body's
        // text must still be filled in.
        foreach (var (view, text) in new[] { (_panel.headlines, "Tiny Tracks"), (_panel.buttonText, "Install"), (_panel.bodyText, "Body text"), (_panel.store, "Store") })
            Assert.Equal(text, view.GetComponent<Text>().text);
        foreach (var (view, picture) in new[] { (_panel.appIcon, ad.Icon), (_panel.adChoiceTexture, ad.AdChoicesLogo), (_panel.bigImage, ad.Images[0]) })
        {
            // Compares references, so the views must hold the ad's own textures rather than
            // copies.
            Assert.Same(picture, view.GetComponent<RawImage>().texture);
            Assert.True(view.ActiveInHierarchy, view.Name + " is not drawn");
        }
        Assert.True(_panel.headlines.ActiveInHierarchy && _panel.buttonText.ActiveInHierarchy);
        // Stars with the store, or the body, on the line under the headline.
        if (moving) Assert.True(_panel.starRating.Transform.GetChild(3).GameObject.ActiveInHierarchy && _panel.store.ActiveInHierarchy);
        else Assert.True(_panel.bodyText.ActiveInHierarchy);
        Assert.True(_panel.bigImage.GetComponent<RawImage>().preserveAspect, "the main image is stretched into its slot");
    }

    [Fact]
    public void AFixedPanelWhoseRequestFailedDrawsNoEmptyCard()
    {
        AdNetworkSettings.Current.AdFillRate = 0;
        Start(moving: false);
        _kit.Frames(3);
        Assert.Null(_panel.AppliedAd);
        Assert.False(CardDrawn);
        // A second failed request must not bring up the empty card either.
        Reenable();
        _kit.Frames(2);
        Assert.False(CardDrawn);
    }

    [Fact]
    public void TheNetworksOwnAdArrivesWithItsPicturesPaintedAndTheyCanDropTheirPixels()
    {
        // Nothing is queued, so the network supplies an ad of its own.
        Start(moving: false);
        _kit.Frames(2);
        var ad = _panel.AppliedAd;
        Assert.NotNull(ad);
        var pictures = new[] { ad.GetAdChoicesLogoTexture(), ad.GetIconTexture(), ad.GetImageTextures()[0] };
        foreach (var t in pictures)
        {
            // Shown at once like a fetched picture, not blank while a worker paints it; once on the GPU its pixels
            // may go (0.7 MB for the main image) and come back the same when asked for again.
            Assert.True(t.HasPixels, t.Name + " arrived unpainted");
            Assert.True(t.Repaintable, t.Name + " keeps its pixels for good");
            // Cloned before the release, so the comparison has its own copy to check the repainted
            // pixels against.
            var painted = (Color[])t.Pixels.Clone();
            // Without a visible pixel, the last check could pass by comparing one blank picture
            // with another.
            Assert.Contains(painted, c => c.A > 0);
            t.ReleasePixels();
            Assert.False(t.HasPixels);
            // Reading Pixels after the release paints them again, and the arrays are compared
            // element by element.
            Assert.Equal(painted, t.Pixels);
        }
    }
}
