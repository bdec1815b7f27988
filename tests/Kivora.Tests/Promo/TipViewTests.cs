/*
 * Checks how long a tip stays up and where it is drawn, using MyTipView's static ShowTips and
 * Showing, which is null when no tip is up. Time passes only as the host is stepped, so each
 * duration is bracketed by a check just before and just after its end.
 */
using Kivora.Engine.Core;
using Kivora.Game.Promo;
using Kivora.Tests.App;
using Xunit;

namespace Kivora.Tests.Promo;

public class TipViewTests
{
    [Fact]
    public void ATipHidesAfterItsTime()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.Step();
        Assert.Null(MyTipView.Showing);
        MyTipView.ShowTips("Please connect network!", 2f);
        Assert.Equal("Please connect network!", MyTipView.Showing);
        host.StepSeconds(1.9f);
        Assert.NotNull(MyTipView.Showing);
        host.StepSeconds(0.2f);
        Assert.Null(MyTipView.Showing);
    }

    [Fact]
    public void ASecondTipGetsItsFullTime()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.Step();
        MyTipView.ShowTips("Please connect network!", 2f);
        host.StepSeconds(1.5f);
        MyTipView.ShowTips("You must installed this game!", 2f);
        // Now 3.4 seconds in, past the first tip's end at 2.0, so its timer must not hide the
        // second tip, which runs until 3.5.
        host.StepSeconds(1.9f);
        Assert.Equal("You must installed this game!", MyTipView.Showing);
        host.StepSeconds(0.2f);
        Assert.Null(MyTipView.Showing);
    }

    [Fact]
    public void ATipShownInAnotherSceneIsDrawnOverIt()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.StepSeconds(6.2f);
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        MyTipView.ShowTips("Full screen Ads Removed!", 2f);
        var toast = GameObject.Find("TipView");
        // The last child is drawn over its siblings, so the tip must hold the last place under its
        // parent.
        Assert.Same(toast.Transform.Parent.GetChild(toast.Transform.Parent.ChildCount - 1), toast.Transform);
        Assert.Equal("Full screen Ads Removed!", MyTipView.Showing);
    }

    [Fact]
    public void TheTipStaysUpWhileTheClockIsFrozen()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.Step();
        MyTipView.ShowTips("No Video available! Check Wifi", 2f);
        Time.timeScale = 0f;
        host.StepSeconds(5f);
        Assert.NotNull(MyTipView.Showing);
        // The time scale is static, so it is put back before the test ends.
        Time.timeScale = 1f;
    }
}
