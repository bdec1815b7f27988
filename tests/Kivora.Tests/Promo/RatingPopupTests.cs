/*
 * Exercises the rating popup over the loading screen by tapping the screen positions of its named
 * targets. A tap runs from a target's world position through the main camera to a screen point, so
 * hit testing and blocking of the screen beneath are covered too. Results are read from the opened
 * links, the popup's active state and the active scene's name, which must stay the same
 * throughout.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Promo;
using Kivora.Tests.App;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Promo;

public class RatingPopupTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.kivora.test";

    /// <summary>
    /// Starts straight at scene 2, checks that the popup begins hidden, then shows it and steps one
    /// frame before handing it over.
    /// </summary>
    private static (HeadlessHost Host, Rate Popup) LoadingScreenWithPopup(AppFixture f)
    {
        var host = f.Launch(firstScene: 2);
        host.Step();
        var popup = Rate.GetInstance();
        Assert.False(popup.GameObject.ActiveSelf);
        popup.Show();
        host.Step();
        return (host, popup);
    }

    private static void PressWorld(HeadlessHost host, Vector3 world)
    {
        var screen = Camera.main.WorldToScreenPoint(world);
        host.Tap(new Vector2(screen.X, screen.Y));
    }

    [Theory]
    [InlineData("Rate", true)]
    [InlineData("Contact", true)]
    [InlineData("NoRate", false)]
    public void ATargetActsByItsNameAndThePopupHidesHalfASecondLater(string target, bool opensStore)
    {
        using var f = new AppFixture();
        var (host, popup) = LoadingScreenWithPopup(f);
        // Past the loading time, so a press that leaked to the touch area would leave the screen.
        host.StepSeconds(3.5f);
        PressWorld(host, GameObject.Find(target).Transform.Position);
        Assert.Equal(opensStore ? new[] { StorePage } : Array.Empty<string>(), f.Links.Opened);
        // The checks at 0.4 and 0.6 seconds bracket the half-second delay, leaving room for frame
        // rounding on both sides.
        host.StepSeconds(0.4f);
        Assert.True(popup.GameObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Empty(f.EventsNamed("Rate"));
        // The press did not reach the loading screen's buttons or its touch area under the card.
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void APressOnNothingDoesNothing()
    {
        using var f = new AppFixture();
        var (host, popup) = LoadingScreenWithPopup(f);
        host.StepSeconds(3.5f);
        // This point lies on none of the targets. The second that follows is twice the hide delay,
        // so a wrongly started hide would show.
        PressWorld(host, new Vector3(4.8f, 9.5f, 0f));
        host.StepSeconds(1f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Empty(f.Links.Opened);
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ThePopupSitsAtTheCamera()
    {
        using var f = new AppFixture();
        var (host, popup) = LoadingScreenWithPopup(f);
        // The popup is already visible here, so Show must place it anew each time: x and y come
        // from the camera, while z becomes 1 and not the camera's -10.
        Camera.main.Transform.Position = new Vector3(12.5f, -3f, -10f);
        popup.Show();
        Assert.Equal(new Vector3(12.5f, -3f, 1f), popup.Transform.Position);
    }

    [Fact]
    public void EscClosesThePopupAndLeavesTheScreen()
    {
        using var f = new AppFixture();
        var (host, popup) = LoadingScreenWithPopup(f);
        host.Engine.Input.PressBack();
        host.Step();
        Assert.False(popup.GameObject.ActiveSelf);
        // The blocker has to go along with the popup; one left behind could still take presses
        // meant for the screen.
        Assert.Null(GameObject.Find("RatingPopupBlocker"));
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
    }
}
