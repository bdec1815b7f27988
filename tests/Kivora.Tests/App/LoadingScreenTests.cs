/*
 * Drives the loading screen through simulated time: a bar fills for three seconds, then a touch
 * opens the game scene, while a timer runs on to eight. OpenLoading launches straight into it as
 * scene 2. The tests then step to either side of those limits and tap the screen or its buttons.
 */
using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Kivora.Game.App;
using Xunit;

namespace Kivora.Tests.App;

public class LoadingScreenTests
{
    private static HeadlessHost OpenLoading(AppFixture f) => f.Launch(firstScene: 2);

    [Fact]
    public void ATouchBeforeThreeSecondsDoesNothingAndOneAfterOpensTheGameScene()
    {
        using var f = new AppFixture();
        var host = OpenLoading(f);
        host.Step();
        var status = GameObject.Find("Status").GetComponent<Text>();
        Assert.Equal("LOADING...", status.text);

        host.StepSeconds(2.5f);
        host.Tap(host.ScreenCentre);
        host.Step();
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);

        // Now 3.2 seconds in. The screen is still open, so the early touch was dropped and not
        // kept for later.
        host.StepSeconds(0.7f);
        Assert.Equal("TOUCH TO CONTINUE!", status.text);
        Assert.Null(GameObject.Find("LoadingBar"));
        host.Tap(host.ScreenCentre);
        host.Step();
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheBarIsFullAtThreeSecondsAndTheTimerStopsAtEight()
    {
        using var f = new AppFixture();
        var host = OpenLoading(f);
        var bar = GameObject.Find("LoadingBar").GetComponent<Slider>();
        var screen = GameObject.Find("LoadingCanvas").GetComponent<LoadingBackMM>();
        host.StepSeconds(1.5f);
        // The bar fills evenly over three seconds, so 1.5 gives 0.5, with a little room for frame
        // steps.
        Assert.InRange(bar.normalizedValue, 0.47f, 0.53f);
        host.StepSeconds(1.45f);
        // At 2.95 seconds the bar is at about 0.98. It is read just before three seconds because
        // it is gone afterwards.
        Assert.InRange(bar.normalizedValue, 0.97f, 1f);
        host.StepSeconds(10f);
        // Almost 13 seconds have been stepped, but the timer stops at 8; the 0.02 allows for the
        // frame that crosses it.
        Assert.InRange(screen.SecondsShown, 8f, 8f + 0.02f);
    }

    [Fact]
    public void ButtonsOverTheTouchAreaWinOverIt()
    {
        using var f = new AppFixture();
        var host = OpenLoading(f);
        // Past three seconds the touch area is live, so a click that fell through a button would
        // open the game scene.
        host.StepSeconds(3.5f);
        AppFixture.Click(host, "RateUs");
        host.Step();
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kivora.test", f.Links.Last);

        AppFixture.Click(host, "Feedback");
        Assert.StartsWith("mailto:", f.Links.Last);
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheVibrationSwitchShowsItsStateWhenTheScreenOpens()
    {
        using var f = new AppFixture();
        // Set before the launch, because the button takes its colour from this static flag as the
        // screen opens.
        MainAll._isVibrate = false;
        OpenLoading(f).Step();
        Assert.Equal(Microsoft.Xna.Framework.Color.Gray, GameObject.Find("Vibration").GetComponent<Image>().color);
    }
}
