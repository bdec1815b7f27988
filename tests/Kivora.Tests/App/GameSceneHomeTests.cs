/*
 * Runs the home layer inside the real game scene, where both share one screen, one coin count and
 * the start of a run. Each test makes an AppFixture, writes the saved progress it needs and then
 * calls Open, which launches the scene and steps one frame. Clicks go in as real taps, and results
 * are read from PlayerPrefs, the active scene and objects found by name.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.App;

/// <summary>The home layer placed in the real game scene, as the scene builder places it.</summary>
public class GameSceneHomeTests
{
    private static void GameSceneWithHome(Scene scene)
    {
        MainSceneBuilder.Build(scene);
        // CoinText exists only once the run scene is built, so this order matters. Passing it
        // makes the home layer write to that counter instead of adding its own.
        HomeLayerBuilder.Build(scene, GameObject.Find("CoinText"));
    }

    private static HeadlessHost Open(AppFixture f, int firstScene = 1)
    {
        var host = f.Launch(GameSceneWithHome, firstScene: firstScene);
        host.Step();
        return host;
    }

    [Fact]
    public void HomeButtonsAndTheRunScreenDoNotCoverEachOther()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Notify, 1);
        // 600 coins is past the theme price of 500 and Notify is set, so the message boxes are up
        // while the buttons are tested.
        PlayerPrefs.SetInt(ProgressKeys.Coin, 600);
        var host = Open(f);
        var events = EventSystem.Current;
        foreach (var name in new[] { "BackToMenu", "Characters", "Themes", "Music", "Vibrate", "Rate", "Social", "Privacy", "HelpButton" })
        {
            var obj = GameObject.Find(name);
            Assert.NotNull(obj);
            var p = obj.Transform.Position;
            // HitButton gives the button a click at that point would reach, so anything pressable
            // lying over the centre fails here.
            Assert.Same(obj.GetComponent<Button>(), events.HitButton(new Vector2(p.X, p.Y), out _));
        }
        // The middle of the screen still starts the run.
        Assert.Equal("StartButton", events.HitButton(Vector2.Zero, out _).Name);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void StartingARunTakesTheHomeBarsAway()
    {
        using var f = new AppFixture();
        var host = Open(f);
        host.Tap(host.ScreenCentre);
        host.Step();
        Assert.True(GameObject.Find("UIHandler").GetComponent<UIHandler>().isplay);
        Assert.Null(GameObject.Find("Characters"));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void AThemeBoughtOnTheHomeScreenStaysBoughtAfterTheNextStar()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Coin, 520);
        var host = Open(f);
        AppFixture.Click(host, "Themes");
        // Opening the menu buys the next theme at once: 520 - 500 = 20.
        Assert.Equal(20, PlayerPrefs.GetInt(ProgressKeys.Coin));
        AppFixture.Click(host, "Close");
        GameObject.Find("UIHandler").GetComponent<UIHandler>().SetStarScore();
        // The star adds one to the stored 20. A run controller still counting from the 520 it
        // started with would write 521 and undo the purchase.
        Assert.Equal(21, PlayerPrefs.GetInt(ProgressKeys.Coin));
    }

    [Fact]
    public void TheMusicSwitchReachesTheRunController()
    {
        using var f = new AppFixture();
        var host = Open(f);
        using var log = new Kivora.Tests.Platform.LogCapture();
        AppFixture.Click(host, "Music");
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.IsMusic));
        Assert.DoesNotContain(log.Lines, l => l.Contains("no run controller"));
        Assert.NotNull(GameObject.Find("BirdManager").GetComponent<BirdManager2>());
    }

    [Fact]
    public void FromTheSplashToTheHomeAndBackThroughTheLoadingScreen()
    {
        using var f = new AppFixture();
        var host = Open(f, firstScene: 0);
        host.StepSeconds(6.2f);
        Assert.NotNull(GameObject.Find("Characters"));
        AppFixture.Click(host, "BackToMenu");
        host.Step();
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
        // The loading screen ignores touches for its first three seconds, so the tap has to come
        // after them.
        host.StepSeconds(3.2f);
        host.Tap(host.ScreenCentre);
        host.Step();
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Characters"));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
