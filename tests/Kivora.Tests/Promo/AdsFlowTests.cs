using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Content;
using Kivora.Game.Promo;
using Kivora.Tests.Ads;
using Kivora.Tools.Promo;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Promo;

/// <summary>The ad services across scene loads, as the splash builds them and the game scene uses them.</summary>
public class AdsFlowTests : IDisposable
{
    private readonly AdsTestKit _kit = new();
    private readonly CatalogueServer _server = CatalogueServer.Start(CatalogueServer.DefaultFolder, 0);

    public void Dispose()
    {
        _kit.Dispose();
        _server.Dispose();
    }

    private static void Game(Scene scene)
    {
        var canvas = new GameObject("GameCanvas");
        canvas.AddComponent<RectTransform>();
        var c = canvas.AddComponent<Canvas>();
        AdObjectsBuilder.BuildMoreGamesButton(c, new Vector2(-250f, 600f));
        AdObjectsBuilder.BuildNoAdsButton(c, new Vector2(250f, 600f));
    }

    private MyAds StartGame(string catalogue)
    {
        var m = _kit.StartServices(catalogue, ("MainScene", Game));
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
        var sdk = AdSdkSystem.Register(_kit.Host.Engine);
        AdsAll.Instance.ShowInterstitial();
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
        _kit.Host.Tap(EventSystem.CanvasToScreen(new Vector2(0f, 650f)));
        Assert.False(house.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMinuteOfPlayWithScenesReloadingAndAdsAskedForThrowsNothing(bool catalogueServed)
    {
        if (!catalogueServed)
        {
            AdNetworkSettings.Current.AdNetworkOffline = true;
            _kit.Online = false;
        }
        StartGame(catalogueServed ? _server.CatalogueAddress : AdsTestKit.RefusedCatalogue);
        for (int i = 0; i < 6; i++)
        {
            _kit.Seconds(10f);
            _kit.Clock.Advance(40);
            AdsAll.Instance.ShowInterstitial();
            AdSdkSystem.Register(_kit.Host.Engine).CloseFullScreen();
            var house = InterMyAds.GetInstance();
            if (house.IsShown)
            {
                _kit.Seconds(1.1f);
                house.CloseAds();
            }
            _kit.Host.Engine.SceneManager.LoadScene("MainScene");
        }
        _kit.Frames(2);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
        Assert.Equal(1f, Time.timeScale);
    }
}
