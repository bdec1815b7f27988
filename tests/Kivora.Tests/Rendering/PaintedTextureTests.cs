/*
 * Covers when a texture's pixels exist: painted on first read, dropped by ReleasePixels and
 * painted again, or kept for good when there is no painter. Counters inside the painter callbacks
 * show how often painting ran, and HasPixels shows the state without setting off a painting.
 */
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

public class PaintedTextureTests
{
    /// <summary>
    /// Colours alternate by array index, not by column: in a 4-wide texture (1, 0) is index 1,
    /// blue, and (0, 1) is index 4, red.
    /// </summary>
    private static Color[] Stripes(int w, int h)
    {
        var px = new Color[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = i % 2 == 0 ? Color.Red : Color.Blue;
        return px;
    }

    [Fact]
    public void A_painted_texture_paints_when_first_read_and_again_after_dropping_its_pixels()
    {
        int paintings = 0;
        var t = new Texture(4, 2, "stripes", () =>
        {
            paintings++;
            return Stripes(4, 2);
        });
        Assert.Equal(0, paintings);
        Assert.False(t.HasPixels);
        Assert.Equal(Color.Blue, t.GetPixel(1, 0));
        Assert.Equal(Color.Red, t.GetPixel(0, 1));
        Assert.Equal(1, paintings);

        t.ReleasePixels();
        Assert.False(t.HasPixels);
        Assert.Equal(Stripes(4, 2), t.Pixels);
        Assert.Equal(2, paintings);
    }

    [Fact]
    public void A_texture_without_a_painter_keeps_its_pixels_and_edits()
    {
        var t = new Texture(2, 2, "plain");
        t.SetPixel(1, 1, Color.Green);
        // With no painter the pixels could not be made again, so releasing them must do nothing.
        t.ReleasePixels();
        Assert.True(t.HasPixels);
        Assert.False(t.Repaintable);
        Assert.Equal(Color.Green, t.GetPixel(1, 1));
    }

    [Fact]
    public void A_painter_that_makes_the_wrong_number_of_pixels_is_named_in_the_error()
    {
        var t = new Texture(4, 4, "short", () => new Color[3]);
        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("short", e.Message);
        // The failed painting must not leave its 3 pixels behind in place of the 16 needed.
        Assert.False(t.HasPixels);
    }

    [Fact]
    public void Painting_in_the_background_never_holds_the_caller_and_paints_once()
    {
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        // The painter's id starts as the caller's, so the last check fails unless the callback ran
        // on another thread.
        int paintings = 0, caller = Environment.CurrentManagedThreadId, painter = caller;
        var t = new Texture(2, 1, "slow", () =>
        {
            Interlocked.Increment(ref paintings);
            painter = Environment.CurrentManagedThreadId;
            started.Set();
            // Holds the painting open until the caller sets the gate; painting on the caller's own
            // thread would hang here.
            gate.Wait();
            return Stripes(2, 1);
        });
        t.PaintInBackground();
        t.PaintInBackground(); // on its way: not a second painting
        Assert.False(t.HasPixels);
        // Makes sure the painting has begun, so the read below meets one under way and does not
        // start its own.
        started.Wait();
        gate.Set();
        Assert.Equal(Stripes(2, 1), t.Pixels); // waits for the painting under way
        Assert.Equal(1, paintings);
        Assert.NotEqual(caller, painter);
    }
}
