/*
 * Plays a run in the game scene until the bird climbs out of view, then checks the marker that
 * stands in for it. The expected position and height label are computed from the bird and the
 * camera, so the test follows whatever height the climb reaches.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Tests.Gameplay;
using Xunit;

namespace Kivora.Tests.Screens;

public class BirdAboveViewMarkerTests
{
    [Fact]
    public void A_bird_above_the_view_has_a_marker_over_its_place_that_tells_its_height_and_the_camera_stays()
    {
        var f = new GameSceneFixture();
        f.StartRun();
        f.Host.Step(10);
        Assert.Null(GameObject.Find("BirdMarker"));
        float cameraY = Camera.main.Transform.Position.Y;

        // The press is never released, so the bird is still above the view when the marker is
        // measured a second later.
        f.Hold();
        Assert.True(f.Host.StepUntil(() => GameObject.Find("BirdMarker") != null, 1200), "no marker while the bird climbed");
        f.Host.StepSeconds(1f);
        var marker = GameObject.Find("BirdMarker");
        Assert.NotNull(marker);
        var cam = Camera.main;
        Assert.Equal(cameraY, cam.Transform.Position.Y, 3);
        var bird = f.Bird.Transform.Position;
        float above = bird.Y - (cam.Transform.Position.Y + cam.orthographicSize);
        Assert.True(above > 1f, "the bird is " + above + " units above the view");
        float x = marker.GetComponent<RectTransform>().anchoredPosition.X;
        // Canvas units per world unit are the reference height over the view's height, twice the
        // orthographic size. Precision 0 compares rounded whole units.
        Assert.Equal((bird.X - cam.Transform.Position.X) * Canvas.ReferenceHeight / (2f * cam.orthographicSize), x, 0);
        // The height is rounded up: 2.3 units above the view's top edge reads +3.
        Assert.Equal("+" + (int)MathF.Ceiling(above), marker.Transform.Find("Height").GameObject.GetComponent<Text>().text);
        Assert.Same(f.Bird.GetComponent<SpriteRenderer>().sprite, FindBirdImage(marker).sprite);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    private static Image FindBirdImage(GameObject marker) => marker.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Image>();
}
