using Kivora.Desktop;
using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Kivora.Tools.Demo;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>The window demo's behaviour, headless: the bird lands, the button changes the title.</summary>
public class DemoSceneTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost(600, 900);
        host.AddScene(DemoScene.Name, DemoScene.Build);
        host.Start();
        return host;
    }

    [Fact]
    public void BirdFallsOntoTheGroundAndStays()
    {
        var host = Start();
        var bird = GameObject.Find("Bird");
        host.Step(240);
        // Collider 0.9 × scale 1.2: its centre rests 0.54 above the ground's top.
        Assert.InRange(bird.Transform.Position.Y, DemoScene.GroundTop + 0.44f, DemoScene.GroundTop + 0.64f);
        float rested = bird.Transform.Position.Y;
        host.Step(60);
        Assert.Equal(rested, bird.Transform.Position.Y, 2);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void ClickingTheButtonThroughTheLetterboxChangesTheTitle()
    {
        var host = Start();
        host.Step();
        var title = GameObject.Find("Title").GetComponent<Text>();
        var button = GameObject.Find("Button");
        Assert.Equal(DemoScene.Title, title.text);

        // 600 × 900 is letterboxed left and right, so canvas points map into the middle 450 pixels.
        var p = button.Transform.Position;
        var screen = EventSystem.CanvasToScreen(new Vector2(p.X, p.Y));
        Assert.InRange(screen.X, 75f, 525f);
        host.Tap(screen);
        Assert.Equal("Clicked 1", title.text);

        // A press beside the button (on a bar) does nothing.
        host.Tap(new Vector2(20f, screen.Y));
        Assert.Equal("Clicked 1", title.text);
    }
}
