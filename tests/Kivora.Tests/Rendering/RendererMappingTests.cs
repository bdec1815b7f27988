using Kivora.Engine.Rendering;
using Kivora.Engine.Rendering.Backend;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>The back end's coordinate conversions: bottom-left normalised viewports and y-up world units to device pixels.</summary>
public class RendererMappingTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 450, 900, 0, 0, 450, 900)]
    [InlineData(0.125f, 0f, 0.75f, 1f, 600, 900, 75, 0, 450, 900)]     // bars left and right
    [InlineData(0f, 0.05f, 1f, 0.9f, 1080, 2400, 0, 120, 1080, 2160)]  // bars above and below
    [InlineData(0f, 0f, 1f, 0.5f, 100, 100, 0, 50, 100, 50)]           // the bottom half is the lower rows
    [InlineData(0.5f, 0.5f, 1f, 1f, 100, 100, 50, 0, 50, 50)]          // clamped to the back buffer
    public void ViewportRectBecomesTopLeftPixels(float x, float y, float w, float h, int bw, int bh, int px, int py, int pw, int ph)
    {
        var r = SceneRenderer.ViewportPixels(new ViewportRect(x, y, w, h), bw, bh);
        Assert.Equal(new Rectangle(px, py, pw, ph), r);
    }

    [Fact]
    public void WorldViewMapsTheCameraFrameOntoTheViewport()
    {
        // Orthographic size 10: 20 units tall on 900 pixels, centred on the camera at (2, 3).
        var view = new WorldView(new Vector3(2f, 3f, -10f), 10f, 450, 900);
        Assert.Equal(45f, view.PixelsPerUnit, 4);
        Assert.Equal(new Vector2(225f, 450f), view.ToPixels(2f, 3f));
        Assert.Equal(new Vector2(0f, 0f), view.ToPixels(2f - 5f, 3f + 10f));      // top left
        Assert.Equal(new Vector2(450f, 900f), view.ToPixels(2f + 5f, 3f - 10f));  // bottom right
        Assert.True(view.MayShow(new Vector2(-10f, 450f), 12f));
        Assert.False(view.MayShow(new Vector2(-10f, 450f), 8f));
    }
}
