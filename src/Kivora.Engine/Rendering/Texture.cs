using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Pixels made by our own code (or decoded from a download), row 0 at the top.
/// The window back end uploads them to the GPU on first use; headless runs never do.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major, top row first, non-premultiplied colours.</summary>
    public Color[] Pixels { get; }

    /// <summary>Bumped when pixels change so the back end re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>The back end's GPU copy; opaque to the engine core.</summary>
    public object GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void MarkChanged() => Version++;
}
