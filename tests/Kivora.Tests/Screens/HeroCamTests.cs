/*
 * Checks how HeroCam fits the camera's viewport to a 1 : 2 picture a short delay after start, and
 * what it logs on the way. Each test builds a host with a chosen screen size and steps it by
 * frames, looking at the viewport before and after the delay. A captured log shows which lines
 * were written and in what order.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Game.Screens;
using Kivora.Tests.Core;
using Xunit;

namespace Kivora.Tests.Screens;

public class HeroCamTests
{
    private const string WideLine = "CCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCC11111";

    /// <summary>
    /// The expected bars follow from the size. At 1080 × 2400 the picture is 2160 high, leaving 120
    /// pixels or 0.05 at each end; at 1080 × 1920 it is 960 wide, leaving 60 pixels or 1/18 at each
    /// side.
    /// </summary>
    [Theory]
    // width, height, expected viewport x, y, width, height, the wide-screen line written
    [InlineData(1080, 2160, 0f, 0f, 1f, 1f, true)]                       // exactly 1 : 2
    [InlineData(1080, 2400, 0f, 0.05f, 1f, 0.9f, false)]                 // narrower: bars above and below
    [InlineData(1080, 1920, 1f / 18f, 0f, 8f / 9f, 1f, true)]            // wider: bars left and right
    [InlineData(1536, 2048, 1f / 6f, 0f, 2f / 3f, 1f, true)]             // tablet
    public void FramesTheViewportAtOneToTwoShortlyAfterStart(int w, int h, float x, float y, float width, float height, bool wide)
    {
        // Opened before the host starts, so lines written during start are caught too.
        using var log = new TestHost.LogCapture();
        Camera cam = null;
        HeroCam hero = null;
        var host = TestHost.Start(_ =>
        {
            var obj = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam = obj.AddComponent<Camera>();
            // A rectangle that no row expects, so an untouched viewport can be told from a framed
            // one.
            cam.rect = new ViewportRect(0.3f, 0.3f, 0.3f, 0.3f);
            hero = obj.AddComponent<HeroCam>();
        }, w, h);
        // Set to a value other than the one expected later, so the portrait check passes only if
        // something changes it.
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        host.Step(11); // 0.18 s after the start step
        Assert.Equal(new ViewportRect(0.3f, 0.3f, 0.3f, 0.3f), cam.rect);
        Assert.False(log.Any("XXXXXXXXXXXXXXXXXXXXXX=="));

        host.Step(3);
        var r = cam.rect;
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(width, r.Width, 4);
        Assert.Equal(height, r.Height, 4);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal(wide, log.Any(WideLine));
        Assert.True(log.Any("XXXXXXXXXXXXXXXXXXXXXX==" + w + " " + h));
        int wideAt = log.Lines.FindIndex(l => l.Contains(WideLine));
        int sizeAt = log.Lines.FindIndex(l => l.Contains("XXXXXXXXXXXXXXXXXXXXXX=="));
        // Where the wide line is written it must come before the size line. FindIndex gives -1 for
        // a missing line, so the order is compared only in the wide rows.
        Assert.True(!wide || wideAt < sizeAt);
        Assert.Same(hero.Transform, hero.transform);
        Assert.Same(hero.GameObject, hero.gameObject);
        Assert.Same(hero.Transform, hero._transform);
    }

    [Fact]
    public void AScreenWithNoSizeLeavesTheViewportAndSaysSo()
    {
        using var log = new TestHost.LogCapture();
        Camera cam = null;
        var host = TestHost.Start(_ =>
        {
            var obj = new GameObject("Main Camera");
            cam = obj.AddComponent<Camera>();
            obj.AddComponent<HeroCam>();
        }, 0, 0);
        // Well past the delay the framing test brackets, so the unchanged viewport is not just one
        // that has yet to be framed.
        host.Step(20);
        Assert.Equal(new ViewportRect(0f, 0f, 1f, 1f), cam.rect);
        Assert.True(log.Any("HeroCam: screen size 0 x 0"));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
