/*
 * Drives the splash scene from launch to the switch to MainScene after six seconds, and checks
 * what it shows, stores and leaves behind. Its behaviour depends on stored values: a launch count,
 * a first-launch mark and the rated mark. Tests therefore set these before Launch, or launch twice
 * within one fixture so that the second launch sees what the first one stored. The times they step
 * are chosen to fall just before or just after the six-second mark.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.App;
using Kivora.Game.Deployment;
using Xunit;

namespace Kivora.Tests.App;

public class SplashTests
{
    [Fact]
    public void FirstLaunchShowsThePrivacyPopupAndTheSecondDoesNot()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.Step();
        Assert.NotNull(GameObject.Find("PopupPrivacyPolicy"));
        Assert.Equal(1, PlayerPrefs.GetInt("COUT_TIMETOPLAYZZZ"));
        var launch = Assert.Single(f.EventsNamed("PLayGame"));
        Assert.Equal(("Count", "1"), (launch.Parameter, launch.Value));

        // With the frame already run this stops just short of six seconds; the further 0.2 goes
        // past it.
        host.StepSeconds(5.9f);
        Assert.Equal("Splash", host.Engine.SceneManager.ActiveScene.Name);
        host.StepSeconds(0.2f);
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        // The default of 1 makes a missing key fail, so the 0 must really have been written.
        Assert.Equal(0, PlayerPrefs.GetInt("FIRSTTIMETOPLAYZZZ", 1));

        // Launched in the same fixture, so the stored values and the recorded events carry over;
        // the new event is therefore at index 1.
        var second = f.Launch();
        second.Step();
        Assert.Null(GameObject.Find("PopupPrivacyPolicy"));
        Assert.Equal("2", f.EventsNamed("PLayGame")[1].Value);
        Assert.Equal(0, second.Engine.ExceptionCount);
    }

    [Fact]
    public void OkAndViewPolicyButtonsOfThePopup()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.Step();
        AppFixture.Click(host, "ViewPolicy");
        Assert.Equal(GameDeploymentSettings.Current.PrivacyPolicyAddress, f.Links.Last);
        // The popup has to be still open after the policy was viewed, or there would be no OK
        // button to click.
        AppFixture.Click(host, "OK");
        Assert.Null(GameObject.Find("PopupPrivacyPolicy"));
    }

    [Fact]
    public void EscClosesThePopup()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.Step();
        host.Engine.Input.PressBack();
        host.Step();
        Assert.Null(GameObject.Find("PopupPrivacyPolicy"));
        // Back closes only the popup; the splash itself stays.
        Assert.Equal("Splash", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(6, true)]
    [InlineData(12, true)]
    [InlineData(18, true)]
    [InlineData(3, false)]
    [InlineData(19, false)]
    public void RatedMarkIsClearedAtTheEndOfTheSplashOnGivenLaunchCounts(int launch, bool cleared)
    {
        using var f = new AppFixture();
        // The launch adds one to the stored count, so a test of launch 6 stores 5.
        PlayerPrefs.SetInt("COUT_TIMETOPLAYZZZ", launch - 1);
        // Stored as not the first launch, since a first launch leaves the rated mark alone
        // whatever the count.
        PlayerPrefs.SetInt("FIRSTTIMETOPLAYZZZ", 0);
        PlayerPrefs.SetInt("_isRate", 1);
        var host = f.Launch();
        host.StepSeconds(5.5f);
        // Still set at 5.5 seconds: the mark is cleared at the end of the splash, not when the
        // game starts.
        Assert.Equal(1, PlayerPrefs.GetInt("_isRate"));
        host.StepSeconds(1f);
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(cleared ? 0 : 1, PlayerPrefs.GetInt("_isRate"));
    }

    [Fact]
    public void TheFirstLaunchNeverClearsTheRatedMarkEvenAtCountTwo()
    {
        using var f = new AppFixture();
        // This launch counts as number 2, which would clear the mark, but the first-launch key is
        // missing and that takes precedence.
        PlayerPrefs.SetInt("COUT_TIMETOPLAYZZZ", 1);
        PlayerPrefs.SetInt("_isRate", 1);
        var host = f.Launch();
        host.StepSeconds(6.5f);
        Assert.Equal(1, PlayerPrefs.GetInt("_isRate"));
        Assert.Equal(0, PlayerPrefs.GetInt("FIRSTTIMETOPLAYZZZ", 1));
    }

    [Fact]
    public void TheBarFillsOverSixSeconds()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        var bar = GameObject.Find("ProgressBar").GetComponent<Scrollbar>();
        host.StepSeconds(3f);
        // Three of six seconds is half the bar, with 0.02 allowed either way.
        Assert.InRange(bar.size, 0.48f, 0.52f);
        // 5.95 of 6 seconds is about 0.99; a longer step would reach the scene switch.
        host.StepSeconds(2.95f);
        Assert.InRange(bar.size, 0.98f, 1f);
    }

    [Fact]
    public void ServicesSurviveTheSwitchToTheGameScene()
    {
        using var f = new AppFixture();
        var host = f.Launch();
        host.StepSeconds(6.5f);
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        Assert.NotNull(Sound.Instance);
        Assert.False(Sound.Instance.IsDestroyed);
        Assert.NotNull(Kivora.Game.Promo.MyRate.GetInstance());
        Assert.NotNull(GameObject.Find("Services"));
        // The logo belongs to the splash scene and goes with it, which shows that the old scene
        // was really unloaded while the services stayed.
        Assert.Null(GameObject.Find("Looogo"));
    }

    [Fact]
    public void TheSoundManagerHasALoopingRunTrackAndFillsTheRandomGroups()
    {
        using var f = new AppFixture();
        f.Launch().Step();
        var sound = Sound.Instance;
        Assert.True(sound.SoundBG[0].GetComponent<Kivora.Engine.Audio.AudioSource>().loop);
        Assert.True(sound.SoundBG[0].GetComponent<Kivora.Engine.Audio.AudioSource>().clip.Length > 4f);
        // The random pickers use indexes up to 17, so fewer than 18 effects would put some picks
        // out of range.
        Assert.True(sound.SourceSFX.Length >= 18);
        Assert.All(sound.SourceSFX, s => Assert.NotNull(s.clip));
        // Nothing is asserted for these calls; the test fails if one of them throws, for instance
        // on a slot that is not filled.
        sound.PlaySoundBG(0);
        sound.PlaySoundTiep();
        sound.PlaySoundFXLoop(sound.SoundFXMulty.Length - 1);
    }
}
