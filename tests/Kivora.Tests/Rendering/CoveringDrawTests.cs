/*
 * Checks the two steps that let a frame skip hidden work: SpriteQuad.Covers judges one draw
 * against the view size, and FrameCache.LastCovering finds the index of the last such draw in a
 * frame. The quads carry no texture, so blend kind and geometry alone decide the answer.
 */
using Kivora.Engine.Rendering.Backend;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>
/// A draw that sets every pixel of the view hides the clear and every draw under it, which are then left out;
/// a draw that blends, or leaves a row or column of the view out, hides nothing.
/// </summary>
public class CoveringDrawTests
{
    private const int Width = 450, Height = 900;

    private static SpriteQuad Rect(BlendKind blend, int x, int y, int w, int h) => new(blend, null, new Rectangle(x, y, w, h), Color.White);

    /// <summary>
    /// Spans the full width from x = 0, so only the vertical extent varies. Fractional values are
    /// allowed: top -120.5 with height 1200 ends at 1079.5, past row 900, while top 0 with height
    /// 899.5 stops half a pixel short.
    /// </summary>
    private static SpriteQuad Sky(float top, float height) => SpriteQuad.Gradient(new Vector2(0f, top), new Vector2(Width, height), Color.Blue, Color.White, Color.Green);

    public static TheoryData<string, SpriteQuad, bool> Cases => new()
    {
        { "an opaque quad over the view", Rect(BlendKind.Opaque, 0, 0, Width, Height), true },
        { "a copy reaching past the view", Rect(BlendKind.Copy, -5, -5, Width + 10, Height + 10), true },
        { "an opaque quad a column short", Rect(BlendKind.Opaque, 1, 0, Width - 1, Height), false },
        { "a blended quad over the view", Rect(BlendKind.Alpha, 0, 0, Width, Height), false },
        { "an added glow over the view", Rect(BlendKind.Additive, 0, 0, Width, Height), false },
        { "a gradient from above the view to below it", Sky(-120.5f, Height + 300f), true },
        { "a gradient that ends above the bottom row", Sky(0f, Height - 0.5f), false },
        { "a gradient that starts below the top row", Sky(0.5f, Height), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyAnUnblendedDrawOverTheWholeViewCoversIt(string name, SpriteQuad quad, bool covers)
    {
        // Compared by hand so that a failure prints the name of the case.
        Assert.True(covers == quad.Covers(Width, Height), name);
    }

    [Fact]
    public void TheLastCoveringDrawIsWhereDrawingStarts()
    {
        var background = Rect(BlendKind.Opaque, 0, 0, Width, Height);
        var tile = Rect(BlendKind.Alpha, 10, 10, 20, 20);
        // Indices 0 and 2 both cover the view, the sky running from -10 to 910, and the later one
        // wins. The full-size quad at index 4 is blended, so it does not count. With no covering
        // draw the answer is -1.
        var frame = new List<SpriteQuad> { background, tile, Sky(-10f, Height + 20f), tile, Rect(BlendKind.Alpha, 0, 0, Width, Height) };
        Assert.Equal(2, FrameCache.LastCovering(frame, Width, Height));
        Assert.Equal(-1, FrameCache.LastCovering(new List<SpriteQuad> { tile, tile }, Width, Height));
    }
}
