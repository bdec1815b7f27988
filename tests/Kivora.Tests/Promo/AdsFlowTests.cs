/*
 * Runs the ad services through whole sessions: the start scene builds them, a game scene is
 * loaded, and the tests then ask for ads or tap widgets. StartGame uses a small scene with just
 * the two ad buttons, while StartHome uses the game's real scene builders. Both go through the
 * shared kit, which supplies the engine host, a clock moved by hand and the record of opened
 * links. Network settings, installed apps and queued ads have to be set before the step that makes
 * the services read them. Most tests end by checking that the engine counted no exceptions.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Content;
using Kivora.Game.Promo;
using Kivora.Serving;
using Kivora.Tests.Ads;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Promo;

/// <summary>The ad services across scene loads, as the splash builds them and the game scene uses them.</summary>
public class AdsFlowTests : IDisposable
{
    private readonly AdsTestKit _kit = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own kit and its own server.
    /// Port 0 lets the system pick a free port.
    /// </summary>
    private readonly CatalogueServer _server = CatalogueServer.Start(CatalogueServer.DefaultFolder, 0);

    public void Dispose()
    {
        // The kit goes first, so the server is still up while the engine and its services are
        // taken down.
        _kit.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Scene builder handed to StartServices. It runs again at each load of MainScene, so the
    /// buttons are new objects after a reload and must be looked up again.
    /// </summary>
    private static void Game(Scene scene)
    {
        var canvas = new GameObject("GameCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        AdObjectsBuilder.BuildMoreGamesButton(canvas, new Vector2(-250f, 600f), new Vector2(200f, 80f), MenuScreenAssets.White);
        AdObjectsBuilder.BuildNoAdsButton(canvas, new Vector2(250f, 600f), new Vector2(200f, 80f), MenuScreenAssets.White);
    }

    private MyAds StartGame(string catalogue)
    {
        var m = _kit.StartServices(catalogue, ("MainScene", Game));
        // The services' own scene gets its frames before MainScene replaces it, so the tests see
        // services that have lived through a load.
        _kit.Frames(3);
        _kit.Host.Engine.SceneManager.LoadScene("MainScene");
        _kit.Frames(2);
        return m;
    }

    [Fact]
    public void ServicesSurviveLoadsAndAreBuiltOncePerProcess()
    {
        var m = StartGame(_server.CatalogueAddress);
        var scheduler = AdsAll.Instance;
        Assert.Same(m, MyAds.GetInstance());
        Assert.Equal(5, m._numberAds);
        _kit.Host.Engine.SceneManager.LoadScene("MainScene");
        _kit.Frames(2);
        Assert.Same(scheduler, AdsAll.Instance);
        Assert.Same(m, MyAds.GetInstance());
        Assert.NotNull(InterMyAds.GetInstance());
        // A second build in the same process must add nothing: the count below still has to find a
        // single AdsAll object.
        AdObjectsBuilder.BuildServices(null);
        var all = new List<GameObject>();
        _kit.Host.Engine.Queries.CollectObjects(all);
        Assert.Single(all, o => o.Name == "AdsAll");

        // The game scene's button opens the list over the game; its close button hides it.
        var more = GameObject.Find("MoreGames").GetComponent<Button>();
        more.Click();
        Assert.True(m.listPanel.ActiveSelf);
        GameObject.Find("CloseList").GetComponent<Button>().Click();
        Assert.False(m.listPanel.ActiveSelf);
        GameObject.Find("NoAds").GetComponent<Button>().Click();
        Assert.True(RemoveAdsByInstallGame._current.IsShown);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void FillingNetworkGivesAPacedTestAdAfterTheDelay()
    {
        StartGame(AdsTestKit.RefusedCatalogue);
        // Register is called with the engine the services already run on, and the result is read
        // as the system showing their ads. Other tests here use it as a lookup in the same way.
        var sdk = AdSdkSystem.Register(_kit.Host.Engine);
        AdsAll.Instance.ShowInterstitial();
        // Tests both sides of the 60-second limit: a request at 59 seconds shows nothing, and one
        // second later the same request opens the ad.
        _kit.Clock.Advance(59);
        AdsAll.Instance.ShowInterstitial();
        Assert.False(sdk.IsFullScreenUp);
        _kit.Clock.Advance(1);
        AdsAll.Instance.ShowInterstitial();
        Assert.True(sdk.IsFullScreenUp);
        Assert.False(InterMyAds.GetInstance().IsShown);
    }

    [Fact]
    public void NoFillWithTheCatalogueServedGivesTheHouseAdAndTheHouseBanner()
    {
        // Set before the services start, so that their first requests already go unfilled and the
        // house banner has to step in.
        AdNetworkSettings.Current.AdFillRate = 0;
        var m = StartGame(_server.CatalogueAddress);
        Assert.True(m._WERE_APP_APPEAR[MyAds._SHOW_Banner].ActiveSelf);
        Assert.NotNull(m._APP_APPEAR_Image[MyAds._SHOW_Banner].sprite);
        AdsAll.Instance.ShowInterstitial();
        _kit.Clock.Advance(60);
        AdsAll.Instance.ShowInterstitial();
        var house = InterMyAds.GetInstance();
        Assert.True(house.IsShown);

        // The game's buttons are under the house ad; a touch outside the ad continues once the lock is over.
        _kit.Seconds(1.2f);
        // The wait outlasts the house ad's touch lock. At x = 0 the tap falls between the two
        // buttons at -250 and 250, each 200 wide, so it can only land on the house ad's
        // surroundings.
        _kit.Host.Tap(EventSystem.CanvasToScreen(new Vector2(0f, 650f)));
        Assert.False(house.IsShown);
        // Closing the house ad must leave the game running at normal speed.
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMinuteOfPlayWithScenesReloadingAndAdsAskedForThrowsNothing(bool catalogueServed)
    {
        if (!catalogueServed)
        {
            // The offline case cuts the ad network, the kit's connection and the catalogue address
            // together, so neither kind of ad has a source.
            AdNetworkSettings.Current.AdNetworkOffline = true;
            _kit.Online = false;
        }
        StartGame(catalogueServed ? _server.CatalogueAddress : AdsTestKit.RefusedCatalogue);
        for (int i = 0; i < 6; i++)
        {
            _kit.Seconds(10f);
            _kit.Clock.Advance(40);
            AdsAll.Instance.ShowInterstitial();
            // Called whether or not a network ad came up, so that no full-screen ad is carried
            // into the next load.
            AdSdkSystem.Register(_kit.Host.Engine).CloseFullScreen();
            var house = InterMyAds.GetInstance();
            if (house.IsShown)
            {
                // The house ad is closed only after its lock has had time to end; closing it
                // before the reload keeps each round starting from a running game.
                _kit.Seconds(1.1f);
                house.CloseAds();
            }
            _kit.Host.Engine.SceneManager.LoadScene("MainScene");
        }
        _kit.Frames(2);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The services, then the game's own home screen with the catalogue read.</summary>
    private MyAds StartHome()
    {
        var m = _kit.StartServices(_server.CatalogueAddress, (GameScenes.Main, MainSceneBuilder.Build), (GameScenes.Loading, LoadingSceneBuilder.Build));
        _kit.Frames(3);
        _kit.Host.Engine.SceneManager.LoadScene(GameScenes.Main);
        _kit.Frames(30);
        return m;
    }

    /// <summary>A press and release over the middle of a widget, through the same input a player has.</summary>
    private void Press(GameObject widget)
    {
        // Without this check a tap on a hidden widget would go to whatever lies at that point, and
        // the test would fail later with no clear cause.
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not shown");
        var p = widget.Transform.Position;
        _kit.Host.Tap(EventSystem.CanvasToScreen(new Vector2(p.X, p.Y)));
        _kit.Frames(1);
    }

    [Fact]
    public void FromTheHomeScreenThePlayerReachesTheListItsPlayButtonsTheVideoAndTheOffer()
    {
        // The second game of the sample catalogue is installed: its Play launches it, the others' open their links.
        InstalledApps.UseList("com.kivora.demo.pebblepop");
        // The installed list is set before this call because the services read it as they take in
        // the catalogue.
        var m = StartHome();
        Assert.Equal(5, m._numberAds);

        Press(GameObject.Find("MoreGames"));
        Assert.True(m.listPanel.ActiveSelf);
        // Row children are found by index, so a change in the row's layout breaks these lines.
        // Child 2 holds the name; pressing child 3 of the first row opens its link, and child 0 of
        // the second launches the installed game.
        var first = m._ListGame.Transform.GetChild(0);
        Assert.Equal("Lumen Drift", first.GetChild(2).GameObject.GetComponent<Text>().text);
        Press(first.GetChild(3).GameObject);
        Assert.Equal(new[] { m.MyAdsClass[0]._link }, _kit.Opened);
        Press(m._ListGame.Transform.GetChild(1).GetChild(0).GameObject);
        Assert.Equal(new[] { "com.kivora.demo.pebblepop" }, InstalledApps.Current.Launches);
        // Still one opened link: launching the installed game must not open its store link as
        // well.
        Assert.Single(_kit.Opened);

        // The video offer goes once taken, and the network's rewarded video is up.
        Press(m.GameObjectVideoAds);
        Assert.False(m.GameObjectVideoAds.ActiveSelf);
        var sdk = AdSdkSystem.Register(_kit.Host.Engine);
        Assert.True(sdk.IsFullScreenUp);
        sdk.CloseFullScreen();
        _kit.Frames(2);

        Press(GameObject.Find("CloseList"));
        Assert.False(m.listPanel.ActiveSelf);
        Press(GameObject.Find("NoAds"));
        Assert.True(RemoveAdsByInstallGame._current.IsShown);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void LoadingScreenHoldsANativeAdFilledFromTheNetworkWithItsViewsRegistered()
    {
        var m = StartHome();
        // Queued before the loading scene is loaded, because the panel asks for its ad as that
        // scene starts.
        SimulatedAdNetwork.QueueNativeAd(new UnifiedNativeAd(null, new Kivora.Engine.Rendering.Texture(16, 16, "icon"),
            new List<Kivora.Engine.Rendering.Texture> { new(60, 20, "main") }, "Tiny Tracks", "Lay rails and keep the train rolling", "Install",
            "Kivora", "Free", "Play Store", 4.5));
        _kit.Host.Engine.SceneManager.LoadScene(GameScenes.Loading);
        NativeAdsMethod panel;
        // Held, the answer cannot arrive in the frame that asks for it, however fast the network thread.
        using (SimulatedAdNetwork.HoldAnswers())
        {
            AdsTestKit.Settle();
            _kit.Host.Step();
            panel = Component.FindObjectOfType<NativeAdsMethod>();
            Assert.NotNull(panel);
            // While it waits, it is parked off-screen and the house ad of the middle-right slot stands in.
            Assert.Equal(-10000f, panel.Transform.LocalPosition.X);
            Assert.True(m._WERE_APP_APPEAR[MyAds._SHOW_MIDLE_RIGHT].ActiveSelf);
        }
        // Leaving the block lets the held answer go, and these frames carry it to the panel. The
        // panel then moves to x = 0 and the house ad makes way.
        _kit.Frames(2);

        Assert.Equal(0f, panel.Transform.LocalPosition.X);
        Assert.False(m._WERE_APP_APPEAR[MyAds._SHOW_MIDLE_RIGHT].ActiveSelf);
        var ad = panel.AppliedAd;
        Assert.Equal("Tiny Tracks", panel.headlines.GetComponent<Text>().text);
        // Same, not Equal: the ad must hold the very objects the panel shows, one for each part.
        Assert.Same(panel.headlines, ad.RegisteredView("headline"));
        Assert.Same(panel.appIcon, ad.RegisteredView("icon"));
        Assert.Same(panel.store, ad.RegisteredView("store"));
        Assert.Same(panel.bodyText, ad.RegisteredView("body"));
        Assert.Same(panel.bigImage, ad.RegisteredView("image0"));
        Assert.Same(panel.buttonText, ad.RegisteredView("callToAction"));
        // Index 3 is the fourth child, which has to be active for the queued rating of 4.5.
        Assert.True(panel.starRating.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void EachResultMenuAsksForANativeAdWhenItOpens()
    {
        StartHome();
        var ui = GameObject.Find("UIHandler").GetComponent<Kivora.Game.Gameplay.UIHandler>();
        foreach (var menu in new[] { ui.reloadmenu, ui.winmenu })
        {
            // The headline carries the menu's name, so the second menu cannot pass by showing the
            // first one's ad. It is queued before SetActive because opening the menu is what
            // triggers the request. The missing parts and the rating of -1 must not cause an
            // exception.
            SimulatedAdNetwork.QueueNativeAd(new UnifiedNativeAd(null, null, null, "For " + menu.Name, null, "Open", null, null, null, -1));
            menu.SetActive(true);
            _kit.Frames(2);
            var panel = menu.GetComponentInChildren<NativeAdsMethodNotMove>();
            Assert.Equal("For " + menu.Name, panel.headlines.GetComponent<Text>().text);
            Assert.Same(panel.buttonText, panel.AppliedAd.RegisteredView("callToAction"));
            menu.SetActive(false);
        }
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }
}
