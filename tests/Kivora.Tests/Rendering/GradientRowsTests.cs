using Kivora.Engine.Rendering.Backend;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>A background gradient drawn as one texel per view row must match the stretched, filtered texture it stands for.</summary>
public class GradientRowsTests
{
    private static readonly Color[] Column = { new(0, 0, 0, 255), new(100, 200, 40, 255), new(200, 0, 255, 255), new(10, 20, 30, 255) };

    [Theory]
    [InlineData(0.125f, 0, 0, 0)]        // the first texel's centre
    [InlineData(0.375f, 100, 200, 40)]   // the second texel's centre
    [InlineData(0.25f, 50, 100, 20)]     // halfway between them: the mean
    [InlineData(0.3125f, 75, 150, 30)]   // three quarters of the way
    [InlineData(0f, 0, 0, 0)]            // above the first centre: clamped to it
    [InlineData(1f, 10, 20, 30)]         // below the last centre: clamped to it
    [InlineData(-3f, 0, 0, 0)]           // off the top
    public void TheRowIsWhatTheFilterGivesThere(float v, int r, int g, int b)
    {
        Assert.Equal(new Color(r, g, b, 255), GradientCache.Filtered(Column, v));
    }
}
