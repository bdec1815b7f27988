/*
 * Checks that a picture half as wide as it is high is centred in windows of other shapes, as
 * fractions of the window, and that the start button still responds in a wide one.
 */
using Kivora.Engine.Rendering;
using Kivora.Game.Content;
using Kivora.Tests.Gameplay;
using Xunit;

namespace Kivora.Tests.Screens;

public class ViewportFramingTests
{
    /// <summary>
    /// At 1280 by 720 the picture is 360 wide: 360 / 1280 = 0.28125, and half the remaining 0.71875
    /// gives x = 0.359375.
    /// </summary>
    [Theory]
    [InlineData(450, 900, 0f, 0f, 1f, 1f)]
    [InlineData(1280, 720, 0.359375f, 0f, 0.28125f, 1f)]
    [InlineData(400, 1000, 0f, 0.1f, 1f, 0.8f)]
    public void ThePictureIsFittedAtOneToTwo(int width, int height, float x, float y, float w, float h)
    {
        var r = ViewportFraming.Fit(width, height, 0.5f);
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(w, r.Width, 4);
        Assert.Equal(h, r.Height, 4);
    }

    [Fact]
    public void OnAWideWindowTheStartButtonIsPressedWhereItIsDrawn()
    {
        var f = new GameSceneFixture(width: 1280, height: 720);
        Assert.Equal(0.28125f, Camera.main.rect.Width, 4);
        f.StartRun();
        Assert.True(f.Screen.isplay);
    }
}
