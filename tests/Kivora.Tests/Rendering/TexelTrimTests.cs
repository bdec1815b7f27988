/*
 * Checks how TexelFacts finds the box of texels that show and narrows a sprite draw to it. Texels
 * builds small test images, VisibleBounds turns them into a box, and Trim cuts a source rectangle
 * to that box while moving the origin to match. ScreenOf works out on its own where a texel corner
 * lands, so a trimmed draw can be compared with the whole one under flips and rotation.
 */
using Kivora.Engine.Rendering.Backend;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>A blended draw is narrowed to the texels that show, and what it still draws lands where it did.</summary>
public class TexelTrimTests
{
    private static Color[] Texels(int width, int height, params (int X, int Y)[] shown)
    {
        var t = new Color[width * height];
        // Row-major index: (3, 2) in an 8 wide image is element 19. Alpha 40 is faint but not
        // clear, so it must count as shown; the other elements keep the default, fully clear
        // colour.
        foreach (var (x, y) in shown) t[y * width + x] = new Color(255, 255, 255, 40);
        return t;
    }

    /// <summary>
    /// The box grows by one texel on each side and is cut at the image edge. Texels at x 5 and 7
    /// give columns 4 to 7, as column 8 does not exist, hence a width of 4.
    /// </summary>
    public static TheoryData<string, Color[], Rectangle> Bounds => new()
    {
        { "a texel in the middle, widened by one", Texels(8, 6, (3, 2)), new Rectangle(2, 1, 3, 3) },
        { "texels at the corners reach the edges", Texels(8, 6, (0, 0), (7, 5)), new Rectangle(0, 0, 8, 6) },
        { "a faint texel by the right edge", Texels(8, 6, (7, 3), (5, 3)), new Rectangle(4, 2, 4, 3) },
        { "nothing shows", Texels(8, 6), Rectangle.Empty },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void TheVisibleBoxHoldsEveryTexelThatIsNotClear(string name, Color[] texels, Rectangle expected) =>
        Assert.True(expected == TexelFacts.VisibleBounds(texels, 8, 6), name + ": " + TexelFacts.VisibleBounds(texels, 8, 6));

    /// <summary>Where the sprite batch puts a texel corner (u, v) of a draw: mirrored in its source under a flip, then placed.</summary>
    private static Vector2 ScreenOf(float u, float v, Rectangle source, Vector2 position, Vector2 origin, Vector2 scale, float rotation, SpriteEffects effects)
    {
        float x = u - source.X, y = v - source.Y;
        // The mirror uses the source's own width, so trimming the source moves the mirror axis and
        // the origin has to make up for it.
        if ((effects & SpriteEffects.FlipHorizontally) != 0) x = source.Width - x;
        if ((effects & SpriteEffects.FlipVertically) != 0) y = source.Height - y;
        var local = new Vector2((x - origin.X) * scale.X, (y - origin.Y) * scale.Y);
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        return position + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
    }

    [Theory]
    [InlineData(SpriteEffects.None, 0f)]
    [InlineData(SpriteEffects.FlipHorizontally, 0f)]
    [InlineData(SpriteEffects.FlipVertically, 0.7f)]
    [InlineData(SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically, -2.1f)]
    public void ATrimmedDrawPutsEveryShownTexelWhereTheWholeDrawDid(SpriteEffects effects, float rotation)
    {
        // A 16 × 12 texture whose shown texels sit off centre, drawn from a part of it.
        var facts = new TexelFacts(false, TexelFacts.VisibleBounds(Texels(16, 12, (9, 3), (12, 7)), 16, 12));
        // Columns 2 to 14 and rows 1 to 10. It is off centre around the shown texels, so a flip
        // needs a different origin shift than no flip.
        Rectangle? source = new Rectangle(2, 1, 13, 10);
        var origin = new Vector2(6.5f, 5f);
        var position = new Vector2(100f, 60f);
        var scale = new Vector2(2.5f, 1.5f);
        var wholeSource = source.Value;
        var wholeOrigin = origin;

        Assert.True(facts.Trim(16, 12, effects, ref source, ref origin));

        // The visible box lies wholly inside the source, so it becomes the new source. Unflipped,
        // the origin must drop by (6, 1); flipped horizontally, x drops by only 1, the columns cut
        // from the right.
        Assert.Equal(new Rectangle(8, 2, 6, 7), source.Value);
        // Two opposite corners of the trimmed box and two points in or on the shown texels.
        foreach (var (u, v) in new[] { (8f, 2f), (14f, 9f), (9.5f, 3.5f), (12f, 7f) })
        {
            var before = ScreenOf(u, v, wholeSource, position, wholeOrigin, scale, rotation, effects);
            var after = ScreenOf(u, v, source.Value, position, origin, scale, rotation, effects);
            Assert.True(Vector2.Distance(before, after) < 1e-3f, $"texel ({u}, {v}) moved from {before} to {after}");
        }
    }

    [Fact]
    public void ADrawOfOnlyClearTexelsIsLeftOut()
    {
        // The widened box starts at (13, 9), clear of the 8 × 8 source below, so nothing is left
        // to draw and Trim returns false.
        var facts = new TexelFacts(false, TexelFacts.VisibleBounds(Texels(16, 12, (14, 10)), 16, 12));
        Rectangle? source = new Rectangle(0, 0, 8, 8);
        var origin = Vector2.Zero;
        Assert.False(facts.Trim(16, 12, SpriteEffects.None, ref source, ref origin));
    }
}
