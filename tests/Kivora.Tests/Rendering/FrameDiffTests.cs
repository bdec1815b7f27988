using Kivora.Engine.Rendering.Backend;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>
/// Where a frame redrawn from the last frame's picture must be drawn again: every pixel an unpaired draw of either
/// frame touches, and nothing else worth the name.
/// </summary>
public class FrameDiffTests
{
    private const int Width = 450, Height = 900;

    /// <summary>A 10 × 10 draw with its top left at (x, y); the tint tells draws apart.</summary>
    private static SpriteQuad Box(float x, float y, byte tint = 255, BlendKind blend = BlendKind.Alpha) =>
        new(blend, null, new Vector2(x, y), new Rectangle(0, 0, 10, 10), new Color(tint, tint, tint, (byte)255), 0f, Vector2.Zero, Vector2.One, SpriteEffects.None);

    private static List<SpriteQuad> Frame(params SpriteQuad[] quads) => new(quads);

    private static Rectangle Changed(List<SpriteQuad> before, List<SpriteQuad> now, long enough = long.MaxValue) =>
        FrameDiff.Changed(before, now, Width, Height, enough);

    public static TheoryData<string, SpriteQuad[], SpriteQuad[], Rectangle> Cases => new()
    {
        { "the same frame", new[] { Box(0, 0), Box(100, 100), Box(200, 200) }, new[] { Box(0, 0), Box(100, 100), Box(200, 200) }, Rectangle.Empty },
        // The old place and the new one, a pixel wider each side; the draws before and after it stay out.
        { "one draw moved", new[] { Box(0, 0), Box(100, 100), Box(300, 300) }, new[] { Box(0, 0), Box(120, 100), Box(300, 300) }, new Rectangle(99, 99, 32, 12) },
        { "a tint changed", new[] { Box(0, 0), Box(100, 100, 10) }, new[] { Box(0, 0), Box(100, 100, 20) }, new Rectangle(99, 99, 12, 12) },
        { "a blend changed", new[] { Box(100, 100) }, new[] { Box(100, 100, blend: BlendKind.Additive) }, new Rectangle(99, 99, 12, 12) },
        { "a draw added in the middle", new[] { Box(0, 0), Box(300, 300) }, new[] { Box(0, 0), Box(100, 100), Box(300, 300) }, new Rectangle(99, 99, 12, 12) },
        { "a draw gone", new[] { Box(0, 0), Box(100, 100), Box(300, 300) }, new[] { Box(0, 0), Box(300, 300) }, new Rectangle(99, 99, 12, 12) },
        { "a draw added last", new[] { Box(0, 0) }, new[] { Box(0, 0), Box(400, 800) }, new Rectangle(399, 799, 12, 12) },
        // Two overlapping draws in the other order make other pixels where they overlap, which lie inside either.
        { "two draws swapped", new[] { Box(100, 100, 1), Box(105, 105, 2), Box(300, 300) }, new[] { Box(105, 105, 2), Box(100, 100, 1), Box(300, 300) }, new Rectangle(104, 104, 12, 12) },
        { "cut to the view", new[] { Box(0, 0) }, new[] { Box(445, 895) }, new Rectangle(0, 0, Width, Height) },
        { "off the view", new[] { Box(-100, -100), Box(10, 10) }, new[] { Box(-200, -100), Box(10, 10) }, Rectangle.Empty },
        // A gradient is told apart by all three of its colours, and its box is its place and size.
        { "a gradient's lower colours changed", new[] { Sky(Color.Blue), Box(300, 300) }, new[] { Sky(Color.Red), Box(300, 300) }, new Rectangle(0, 0, Width, 101) },
    };

    private static SpriteQuad Sky(Color bottom) => SpriteQuad.Gradient(new Vector2(0, 0), new Vector2(Width, 100), Color.White, bottom, bottom);

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheChangedBoxHoldsEveryUnpairedDrawAndNoOther(string name, SpriteQuad[] before, SpriteQuad[] now, Rectangle expected)
    {
        Assert.True(expected == Changed(Frame(before), Frame(now)), name + ": " + Changed(Frame(before), Frame(now)));
    }

    [Theory]
    [InlineData(FrameDiff.LookAhead, false)]
    [InlineData(FrameDiff.LookAhead * 3, true)]
    public void ABurstOfNewDrawsIsInTheBoxAndAShortOneLeavesTheStillLayerOut(int burst, bool layerRedrawn)
    {
        // Sparkles appear before a still row of tiles along the bottom.
        var before = new List<SpriteQuad>();
        var now = new List<SpriteQuad>();
        for (int i = 0; i < burst; i++) now.Add(Box(20 + i, 20, 7));
        for (int i = 0; i < 20; i++)
        {
            before.Add(Box(10 * i, 600));
            now.Add(Box(10 * i, 600));
        }
        var changed = Changed(before, now);
        Assert.True(changed.Contains(new Rectangle(20, 20, burst + 9, 10)), changed.ToString());
        // Past the look-ahead the pairs are not found again: more is redrawn than needed, never less.
        Assert.Equal(layerRedrawn, changed.Bottom > 600);
    }

    [Fact]
    public void AChangeBiggerThanEnoughIsTheWholeView()
    {
        var before = Frame(Box(0, 0), Box(100, 100));
        var now = Frame(Box(0, 0), Box(300, 500));
        Assert.Equal(new Rectangle(0, 0, Width, Height), Changed(before, now, enough: 100 * 100));
        Assert.NotEqual(new Rectangle(0, 0, Width, Height), Changed(before, now, enough: 300 * 500));
    }

    [Fact]
    public void ARotatedDrawsBoxHoldsItsCorners()
    {
        // 100 × 20 turned a quarter round about its centre: 20 wide and 100 tall.
        var q = new SpriteQuad(BlendKind.Alpha, null, new Vector2(200, 300), new Rectangle(0, 0, 100, 20), Color.White, MathF.PI / 2f,
            new Vector2(50, 10), Vector2.One, SpriteEffects.None);
        var b = q.Bounds();
        Assert.InRange(b.Left, 188, 190);
        Assert.InRange(b.Right, 210, 212);
        Assert.InRange(b.Top, 248, 250);
        Assert.InRange(b.Bottom, 350, 352);
    }

    [Fact]
    public void AFlippedDrawsBoxHoldsTheMirroredPlaceToo()
    {
        var q = new SpriteQuad(BlendKind.Alpha, null, new Vector2(100, 100), new Rectangle(0, 0, 40, 10), Color.White, 0f,
            new Vector2(10, 0), new Vector2(2, 1), SpriteEffects.FlipHorizontally);
        var b = q.Bounds();
        Assert.True(b.Left <= 100 - 60 && b.Right >= 100 + 60, b.ToString());
    }
}
