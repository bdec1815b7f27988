using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.Rendering.Backend;
using Kivora.Engine.UI;
using Kivora.Game.Screens;
using Kivora.Tests.Gameplay;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>
/// The game scene on extreme screen shapes, and on a window resized between them: the picture stays 1 : 2 between
/// equal bars, and the menus answer clicks made where their buttons are drawn.
/// </summary>
public class WindowShapeTests
{
    // Past the camera framing's start delay.
    private const int SettleFrames = 20;

    [Theory]
    [InlineData(100, 1000)]
    [InlineData(2000, 300)]
    [InlineData(64, 64)]
    [InlineData(450, 900)]
    public void ThePictureIsLetterboxedAndTheMenusAnswerClicks(int width, int height)
    {
        var f = new GameSceneFixture(width: width, height: height);
        f.Host.Step(SettleFrames);
        AssertLetterboxed(width, height);
        UseMenusAndStart(f);
    }

    [Fact]
    public void AfterEachResizeThePictureIsFramedAgainAndClicksStillLand()
    {
        var f = new GameSceneFixture(width: 450, height: 900);
        f.Host.Step(SettleFrames);
        foreach (var (w, h) in new[] { (2000, 300), (64, 64), (100, 1000) })
        {
            Screen.width = w;
            Screen.height = h;
            f.Host.Step();
            AssertLetterboxed(w, h);
            ClickWhereDrawn(f, "Characters");
            Assert.True(GameObject.Find("UIHandlerHome").GetComponent<UIHandlerHome>().charmenu.ActiveSelf, "the character menu did not open at " + w + "x" + h);
            ClickWhereDrawn(f, "Close");
        }
        ClickWhereDrawn(f, "StartButton");
        Assert.True(f.Screen.isplay);
    }

    [Theory]
    [InlineData(100, 1000)]
    [InlineData(2000, 300)]
    [InlineData(64, 64)]
    public void BothFramingsAgreeOnTheViewport(int width, int height)
    {
        var letterbox = LetterboxCamera.ComputeRect(width, height);
        var f = new GameSceneFixture(width: width, height: height);
        f.Host.Step(SettleFrames);
        // HeroCam framed the camera after its delay; the letterbox keeps watching the size. Both give one rectangle.
        var rect = Camera.main.rect;
        Assert.Equal(letterbox.X, rect.X, 5);
        Assert.Equal(letterbox.Y, rect.Y, 5);
        Assert.Equal(letterbox.Width, rect.Width, 5);
        Assert.Equal(letterbox.Height, rect.Height, 5);
    }

    /// <summary>The drawn picture's pixels: 1 : 2 to the pixel, centred between equal bars, on the screen.</summary>
    private static void AssertLetterboxed(int width, int height)
    {
        var px = SceneRenderer.ViewportPixels(Camera.main.rect, width, height);
        string shape = width + "x" + height + ": picture " + px;
        Assert.True(px.X >= 0 && px.Y >= 0 && px.Right <= width && px.Bottom <= height, shape + " leaves the screen");
        Assert.True(Math.Abs(px.Width * 2 - px.Height) <= 2, shape + " is not 1 : 2");
        Assert.True(px.Width == width || px.Height == height, shape + " does not fill the screen's width or height");
        Assert.True(Math.Abs(px.X - (width - px.Right)) <= 1, shape + ": the side bars differ");
        Assert.True(Math.Abs(px.Y - (height - px.Bottom)) <= 1, shape + ": the top and bottom bars differ");
    }

    private static void UseMenusAndStart(GameSceneFixture f)
    {
        var home = GameObject.Find("UIHandlerHome").GetComponent<UIHandlerHome>();
        ClickWhereDrawn(f, "Characters");
        Assert.True(home.charmenu.ActiveSelf, "the character menu did not open");
        ClickWhereDrawn(f, "Close");
        Assert.False(home.charmenu.ActiveSelf, "the character menu did not close");
        ClickWhereDrawn(f, "Themes");
        Assert.True(home.thememenu.ActiveSelf, "the theme menu did not open");
        ClickWhereDrawn(f, "Close");
        Assert.False(home.thememenu.ActiveSelf, "the theme menu did not close");

        // A press on a bar is off the picture: it reaches no button.
        var events = EventSystem.Current;
        var camera = SceneRenderer.ViewportPixels(Camera.main.rect, Screen.width, Screen.height);
        if (camera.X >= 2) Assert.Null(events.HitButton(EventSystem.ScreenToCanvas(new Vector2(1f, Screen.height * 0.5f)), out _));
        if (camera.Y >= 2) Assert.Null(events.HitButton(EventSystem.ScreenToCanvas(new Vector2(Screen.width * 0.5f, 1f)), out _));

        ClickWhereDrawn(f, "StartButton");
        Assert.True(f.Screen.isplay, "the start button did not start the run");
    }

    /// <summary>Presses and releases on the whole pixel under the widget's centre, as a mouse would.</summary>
    private static void ClickWhereDrawn(GameSceneFixture f, string widget)
    {
        var obj = GameObject.Find(widget) ?? throw new InvalidOperationException(widget + " is not shown");
        var p = obj.Transform.Position;
        var screen = EventSystem.CanvasToScreen(new Vector2(p.X, p.Y));
        var pixel = new Vector2(MathF.Floor(screen.X) + 0.5f, MathF.Floor(screen.Y) + 0.5f);
        f.Host.Press(pixel);
        f.Host.Step();
        f.Host.Release(pixel);
        f.Host.Step(2);
    }
}
