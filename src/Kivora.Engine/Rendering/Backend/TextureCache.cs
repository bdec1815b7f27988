using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// GPU copies of the engine's textures, made on first use and again whenever a texture's pixels change.
/// The copy lives in the texture's <see cref="Texture.GpuHandle"/>, so it goes when the texture goes.
/// Pixels are premultiplied on upload: every blend state of the renderer expects premultiplied alpha.
/// A painted texture drops its pixels once uploaded (the GPU copy is the one in use); one not painted yet is
/// painted on a worker and drawn blank meanwhile, so that no frame waits for a painter.
/// </summary>
public sealed class TextureCache
{
    private readonly GraphicsDevice _device;
    private Color[] _scratch = Array.Empty<Color>();
    private Texture2D _blank;

    public TextureCache(GraphicsDevice device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>Uploads since start (tests and diagnostics).</summary>
    public int UploadCount { get; private set; }

    public Texture2D Get(Texture texture)
    {
        if (texture == null) return null;
        var gpu = texture.GpuHandle as Texture2D;
        bool usable = gpu != null && !gpu.IsDisposed && gpu.GraphicsDevice == _device;
        if (usable && texture.GpuVersion == texture.Version) return gpu;
        if (!texture.HasPixels)
        {
            texture.PaintInBackground();
            return Blank();
        }
        if (!usable)
        {
            gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            texture.GpuHandle = gpu;
        }
        Upload(texture, gpu);
        texture.GpuVersion = texture.Version;
        texture.ReleasePixels();
        return gpu;
    }

    /// <summary>One clear pixel: draws nothing wherever a texture is stretched over it.</summary>
    private Texture2D Blank()
    {
        if (_blank == null || _blank.IsDisposed)
        {
            _blank = new Texture2D(_device, 1, 1, false, SurfaceFormat.Color);
            _blank.SetData(new[] { Color.Transparent });
        }
        return _blank;
    }

    private void Upload(Texture texture, Texture2D gpu)
    {
        var src = texture.Pixels;
        // A painted texture's pixels go once uploaded, so they are premultiplied where they are; only the others,
        // kept as they are, need a copy (so the scratch stays the size of the largest of those, not of a main picture).
        var premultiplied = texture.Repaintable ? src : Scratch(src.Length);
        bool opaque = Premultiply(src, premultiplied);
        try
        {
            gpu.SetData(premultiplied, 0, src.Length);
        }
        catch
        {
            // Painted anew for the next try rather than premultiplied twice.
            texture.ReleasePixels();
            throw;
        }
        gpu.Tag = new TexelFacts(opaque, TexelFacts.VisibleBounds(src, texture.Width, texture.Height));
        UploadCount++;
    }

    private Color[] Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new Color[length];
        return _scratch;
    }

    /// <summary>Straight alpha to premultiplied alpha, rounding to nearest, in place when both are one; true when every texel is opaque.</summary>
    public static bool Premultiply(ReadOnlySpan<Color> source, Span<Color> destination)
    {
        int all = 255;
        for (int i = 0; i < source.Length; i++)
        {
            var c = source[i];
            int a = c.A;
            all &= a;
            destination[i] = a == 255 ? c : new Color((c.R * a + 127) / 255, (c.G * a + 127) / 255, (c.B * a + 127) / 255, a);
        }
        return all == 255;
    }

    /// <summary>
    /// Whether every texel of a texture made here is opaque: drawn with an opaque tint, such a texture hides what is
    /// under it at every pixel it covers, so blending it gives the pixels an unblended draw does.
    /// </summary>
    public static bool IsOpaque(Texture2D texture) => texture?.Tag is TexelFacts { Opaque: true };

    /// <summary>What is known of the texels of a texture made here; null for any other texture (glyph pages, pictures).</summary>
    public static TexelFacts Facts(Texture2D texture) => texture?.Tag as TexelFacts;

    /// <summary>A colour as the premultiplied tint the sprite batch expects.</summary>
    public static Color Premultiplied(Color c)
    {
        int a = c.A;
        return a == 255 ? c : new Color((c.R * a + 127) / 255, (c.G * a + 127) / 255, (c.B * a + 127) / 255, a);
    }
}
