/*
 * Drives the rate prompt through a headless run of the app: a launch, stepped frames, then direct
 * calls or clicks on OK. The checks read what the prompt leaves behind, namely its visibility, the
 * logged "Rate" events, the current tip, the opened links and the stored rated mark. Stored
 * preferences have to be written before the launch, while the network status and the prompt's own
 * fields are changed after it.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Promo;
using Kivora.Tests.App;
using Xunit;

namespace Kivora.Tests.Promo;

public class RatePromptTests
{
    /// <summary>The splash's services, then the game scene, where the prompt is used.</summary>
    private static (HeadlessHost Host, MyRate Prompt) Services(AppFixture f)
    {
        // Stored before the launch, so the app finds this value when it starts.
        PlayerPrefs.SetInt("FIRSTTIMETOPLAYZZZ", 0);
        var host = f.Launch();
        // Long enough for the splash to hand over to MainScene; the check below fails here if it
        // does not, before a test uses the prompt.
        host.StepSeconds(6.2f);
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        return (host, MyRate.GetInstance());
    }

    private static bool Visible(MyRate prompt) => prompt.GameObject.ActiveSelf;

    [Fact]
    public void ThePromptOpensOncePerRunOfTheApp()
    {
        using var f = new AppFixture();
        var (_, prompt) = Services(f);
        Assert.False(Visible(prompt));
        Assert.True(prompt._isCanShowRate());
        prompt.Show();
        Assert.True(Visible(prompt));
        // Closing does not re-arm the prompt: the second Show leaves it hidden and logs no second
        // event.
        prompt.CloseRate();
        prompt.Show();
        Assert.False(Visible(prompt));
        Assert.Single(f.EventsNamed("Rate"));
        Assert.Equal("Show", f.EventsNamed("Rate")[0].Value);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void ThePromptStaysShutWhenRatedOrOffline(int rated, bool online)
    {
        using var f = new AppFixture();
        var (_, prompt) = Services(f);
        // Each row trips one condition alone: 1 and 3 are rated marks tried online, and 0 is
        // unrated but offline.
        prompt._isRate = rated;
        f.Network.Status = online ? NetworkStatus.Reachable : NetworkStatus.NotReachable;
        Assert.False(prompt._isCanShowRate());
        prompt.Show();
        Assert.False(Visible(prompt));
        Assert.Empty(f.EventsNamed("Rate"));
    }

    [Fact]
    public void ClearingTheMarkAtLaunchSixLetsThePromptOpenAgain()
    {
        using var f = new AppFixture();
        // A mark of 1 would keep the prompt shut, but with 5 launches already counted this one is
        // the sixth, which clears it.
        PlayerPrefs.SetInt("_isRate", 1);
        PlayerPrefs.SetInt("COUT_TIMETOPLAYZZZ", 5);
        var (_, prompt) = Services(f);
        prompt.Show();
        Assert.True(Visible(prompt));
    }

    [Fact]
    public void ShowNowOpensOfflineAndMarksThePlayerAsRated()
    {
        using var f = new AppFixture();
        var (_, prompt) = Services(f);
        f.Network.Status = NetworkStatus.NotReachable;
        prompt.ShowNOWXXXXXXXXXXXXXXXXXXXXXXXx();
        Assert.True(Visible(prompt));
        Assert.Equal(1, PlayerPrefs.GetInt("_isRate"));
        Assert.Empty(f.EventsNamed("Rate"));
    }

    [Fact]
    public void OkThanksThePlayerThenOpensTheStoreHalfASecondLater()
    {
        using var f = new AppFixture();
        var (host, prompt) = Services(f);
        prompt.Show();
        host.Step();
        AppFixture.Click(host, "OK");
        // The repeated click must add nothing, so one "Click" event is expected below.
        AppFixture.Click(host, "OK");
        Assert.Equal(new[] { "Show", "Click" }, f.EventsNamed("Rate").Select(e => e.Value));
        Assert.Equal("Thank for yout Rate on Store!", MyTipView.Showing);
        Assert.Empty(f.Links.Opened);

        // Half a second, plus a frame for the rounding of the summed frame times.
        host.StepSeconds(0.5f);
        host.Step();
        Assert.Equal(new[] { "Show", "Click", "GoStore" }, f.EventsNamed("Rate").Select(e => e.Value));
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.kivora.test" }, f.Links.Opened);
        Assert.False(Visible(prompt));
        // Going through OK leaves the mark reading 0, whereas the forced show stores 1.
        Assert.Equal(0, PlayerPrefs.GetInt("_isRate"));

        // The tip is gone a little over a second after the click, so it outlasts the opening of
        // the store.
        host.StepSeconds(0.55f);
        Assert.Null(MyTipView.Showing);
    }

    [Fact]
    public void AFrozenClockHoldsTheWayToTheStore()
    {
        using var f = new AppFixture();
        var (host, prompt) = Services(f);
        prompt.Show();
        prompt.ButtonClickedOK();
        // The delay runs on scaled time: 3 seconds of frames at scale 0 do not use up the half
        // second, and 0.6 at scale 1 does.
        Time.timeScale = 0f;
        host.StepSeconds(3f);
        Assert.Empty(f.Links.Opened);
        Assert.NotNull(MyTipView.Showing);
        Time.timeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Single(f.Links.Opened);
    }
}
