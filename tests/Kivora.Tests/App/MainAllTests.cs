/*
 * Calls MainAll's button handlers directly and checks what they leave behind: links, events, the
 * vibration count and the active scene. Scene builds a host with two small scenes of its own
 * instead of using AppFixture.Launch, and returns the component to call. The fixture has to be
 * made first, since the handlers reach its doubles through static services.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.App;
using Kivora.Game.Deployment;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.App;

public class MainAllTests
{
    private static (HeadlessHost Host, MainAll Main) Scene(AppFixture f)
    {
        MainAll main = null;
        var host = new HeadlessHost();
        host.AddScene("MainScene", _ =>
        {
            var obj = new GameObject("Switch");
            obj.AddComponent<RectTransform>();
            // The vibration switch colours the image on its own object, so the component needs one
            // beside it.
            obj.AddComponent<Image>();
            main = obj.AddComponent<MainAll>();
        });
        host.AddScene("LoadingBackMM", _ => new GameObject("LoadingMarker"));
        // Start runs the scene build that fills in main, and the step gives the component its
        // first frame before a test calls it.
        host.Start();
        host.Step();
        return (host, main);
    }

    /// <summary>
    /// The switch starts on, so an odd number of presses leaves it off and an even number on.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void VibrationSwitchFlipsAndColoursItsButton(int presses, bool on)
    {
        using var f = new AppFixture();
        var (_, main) = Scene(f);
        for (int i = 0; i < presses; i++) main.VibrationOnOFF();
        Assert.Equal(on, MainAll._isVibrate);
        Assert.Equal(on ? Color.White : Color.Gray, main.GetComponent<Image>().color);
        MainAll.Vibrate();
        // Vibrate reaches the device only while the switch is on.
        Assert.Equal(on ? 1 : 0, Device.VibrateCount);
    }

    [Fact]
    public void RatingLogsGoStoreAndOpensTheStorePage()
    {
        using var f = new AppFixture();
        var (_, main) = Scene(f);
        main.Rating();
        var e = Assert.Single(f.EventsNamed("Rate"));
        Assert.Equal(("rate", "GoStore"), (e.Parameter, e.Value));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kivora.test", f.Links.Last);
    }

    [Fact]
    public void StorePageAddressDoesNotDoubleTheSlash()
    {
        using var f = new AppFixture();
        // The address ends in a slash and the store path begins after one, so a plain join would
        // give two.
        GameDeploymentSettings.Current.StoreAddress = "https://store.example.com/";
        Assert.Equal("https://store.example.com/store/apps/details?id=com.kivora.test", GameDeploymentSettings.StorePageAddress());
    }

    [Fact]
    public void SocialAndPolicyLinksComeFromTheSettings()
    {
        using var f = new AppFixture();
        var (_, main) = Scene(f);
        main.GoToFacebook();
        main.ViewPolicy();
        // The whole list is compared, so the order counts and no further link may have been
        // opened.
        Assert.Equal(new[] { GameDeploymentSettings.Current.SocialPageAddress, GameDeploymentSettings.Current.PrivacyPolicyAddress }, f.Links.Opened);
    }

    [Fact]
    public void BackToMenuLoadsTheLoadingScreenAfterTheFrame()
    {
        using var f = new AppFixture();
        var (host, main) = Scene(f);
        // Turned off first, so that the last check proves the way back turned it on again.
        Input.multiTouchEnabled = false;
        main.BackMM();
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        host.Step();
        // The old scene stays active through one whole frame after the call; the change shows
        // after the second step.
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        host.Step();
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
        Assert.True(Input.multiTouchEnabled);
    }
}
