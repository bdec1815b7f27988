/*
 * Checks the viewport that keeps a 1:2 picture centred on a screen of another shape, first as the
 * pure calculation in ComputeRect, then through the component on a running camera. Rectangles are
 * fractions of the screen, not pixels.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Xunit;

namespace Kivora.Tests.Rendering;

public class LetterboxCameraTests
{
    [Theory]
    [InlineData(1080, 2160, 0f, 0f, 1f, 1f)]               // exactly 1 : 2
    [InlineData(1080, 2400, 0f, 0.05f, 1f, 0.9f)]          // narrower: bars above and below
    [InlineData(1080, 1920, 1f / 18f, 0f, 8f / 9f, 1f)]    // wider: bars left and right
    [InlineData(1536, 2048, 1f / 6f, 0f, 2f / 3f, 1f)]     // tablet
    [InlineData(600, 900, 0.125f, 0f, 0.75f, 1f)]          // the window test's shape: 450 px picture, 75 px bars
    public void RectKeepsAOneToTwoPictureCentred(int w, int h, float x, float y, float width, float height)
    {
        // For 1080 × 1920 the picture is 1920 / 2 = 960 wide, or 8/9 of the screen; the 120 px
        // left over make two 60 px bars, so x is 60 / 1080 = 1/18.
        var r = LetterboxCamera.ComputeRect(w, h);
        Assert.Equal(x, r.X, 5);
        Assert.Equal(y, r.Y, 5);
        Assert.Equal(width, r.Width, 5);
        Assert.Equal(height, r.Height, 5);
    }

    [Fact]
    public void ReframesWhenTheScreenChangesShape()
    {
        var host = new HeadlessHost(1080, 2160);
        Camera cam = null;
        host.AddScene("s", _ =>
        {
            var obj = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam = obj.AddComponent<Camera>();
            // A deliberately wrong rectangle, so the full view seen later can only come from the
            // component.
            cam.rect = new ViewportRect(0.3f, 0.3f, 0.1f, 0.1f);
            obj.AddComponent<LetterboxCamera>();
        });
        host.Start();
        host.Step();
        Assert.Equal(new ViewportRect(0f, 0f, 1f, 1f), cam.rect);

        Screen.width = 1080;
        Screen.height = 1920;
        host.Step();
        Assert.Equal(8f / 9f, cam.rect.Width, 5);
        Assert.Equal(1f / 18f, cam.rect.X, 5);
    }
}
