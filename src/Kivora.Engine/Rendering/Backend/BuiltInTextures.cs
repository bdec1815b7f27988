using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>Textures the renderer makes for itself: a white pixel for rectangles and lines, a soft dot for particles.</summary>
public sealed class BuiltInTextures : IDisposable
{
    private const int DotSize = 32;

    public BuiltInTextures(GraphicsDevice device)
    {
        Pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        Pixel.SetData(new[] { Color.White });
        SoftDot = MakeSoftDot(device);
    }

    public Texture2D Pixel { get; }

    /// <summary>White, opaque in the middle and fading to nothing at the rim (premultiplied).</summary>
    public Texture2D SoftDot { get; }

    private static Texture2D MakeSoftDot(GraphicsDevice device)
    {
        var data = new Color[DotSize * DotSize];
        float c = (DotSize - 1) * 0.5f;
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = d >= 1f ? 0f : (1f - d * d) * (1f - d * d);
                int v = (int)(a * 255f + 0.5f);
                data[y * DotSize + x] = new Color(v, v, v, v);
            }
        }

        var tex = new Texture2D(device, DotSize, DotSize, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
    }

    public void Dispose()
    {
        Pixel.Dispose();
        SoftDot.Dispose();
    }
}
