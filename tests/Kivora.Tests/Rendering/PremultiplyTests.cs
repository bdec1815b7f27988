/*
 * Checks both results of TextureCache.Premultiply: the scaled colours it writes to the destination
 * array, and the returned flag that says whether every texel had alpha 255. A single texel at 254
 * is enough to turn the flag false.
 */
using Kivora.Engine.Rendering.Backend;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

/// <summary>Uploads are premultiplied, and a texture is drawn unblended only when every texel of it is opaque.</summary>
public class PremultiplyTests
{
    public static TheoryData<string, Color[], bool> Cases => new()
    {
        { "every texel opaque", new[] { new Color(10, 20, 30, 255), new Color(200, 100, 0, 255) }, true },
        { "one texel a unit short of opaque", new[] { new Color(10, 20, 30, 255), new Color(200, 100, 0, 254) }, false },
        { "one clear texel among opaque ones", new[] { Color.White, Color.Transparent, Color.White }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyATextureOfOpaqueTexelsIsOpaque(string name, Color[] texels, bool opaque)
    {
        var premultiplied = new Color[texels.Length];
        Assert.True(opaque == TextureCache.Premultiply(texels, premultiplied), name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a painted texture's own pixels, dropped once uploaded
    public void ColoursAreScaledByTheirAlphaRoundedToNearest(bool inPlace)
    {
        var texels = new[] { new Color(255, 128, 1, 128), new Color(7, 8, 9, 255), new Color(90, 200, 255, 1) };
        // In place, source and destination are the same array, so a texel's alpha must still be
        // intact when its colours are scaled.
        var premultiplied = inPlace ? texels : new Color[texels.Length];
        TextureCache.Premultiply(texels, premultiplied);
        // 128 × 128 / 255 is 64.25, giving 64, and 1 × 128 / 255 is 0.502, giving 1 where
        // truncation would give 0. Alpha itself is unchanged.
        Assert.Equal(new Color(128, 64, 1, 128), premultiplied[0]);
        Assert.Equal(new Color(7, 8, 9, 255), premultiplied[1]);
        Assert.Equal(new Color(0, 1, 1, 1), premultiplied[2]);
    }
}
