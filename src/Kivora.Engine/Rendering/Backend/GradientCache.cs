using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// A tall one-pixel-wide texture per gradient material (top, mid, bottom colours), refilled only when the
/// material's colours change. Held weakly by material, so a scene's materials take their textures with them.
/// </summary>
public sealed class GradientCache
{
    public const int Rows = 128;

    private sealed class Entry
    {
        public Texture2D Texture;
        public Color Top, Mid, Bottom;
        public readonly Color[] Rows = new Color[GradientCache.Rows];

        // The same gradient as one texel per row of the view, for a point-sampled fill.
        public Texture2D ViewRows;
        public Color[] ViewPixels = Array.Empty<Color>();
        public float ViewTop, ViewHeight;
        public int ViewFill = -1;
        public int Fill;
    }

    private readonly GraphicsDevice _device;
    private readonly ConditionalWeakTable<Material, Entry> _entries = new();

    public GradientCache(GraphicsDevice device) => _device = device;

    /// <summary>Textures filled since start: a kept picture drawn with an older fill is out of date.</summary>
    public int FillCount { get; private set; }

    /// <summary>The gradient's texture; <paramref name="opaque"/> when all three colours are (so no pixel under it shows).</summary>
    public Texture2D Get(Material material, out bool opaque)
    {
        var top = material.GetColor("_ColorTop");
        var mid = material.GetColor("_ColorMid");
        var bottom = material.GetColor("_ColorBot");
        opaque = top.A == 255 && mid.A == 255 && bottom.A == 255;
        if (!_entries.TryGetValue(material, out var e))
        {
            e = new Entry { Texture = new Texture2D(_device, 1, Rows, false, SurfaceFormat.Color) };
            _entries.Add(material, e);
            Fill(e, top, mid, bottom);
        }
        else if (e.Top != top || e.Mid != mid || e.Bottom != bottom)
        {
            Fill(e, top, mid, bottom);
        }
        return e.Texture;
    }

    /// <summary>
    /// The gradient stretched from <paramref name="top"/> over <paramref name="height"/> pixels, as one texel for
    /// each of a view's <paramref name="viewHeight"/> rows: drawn point-sampled over the view it gives the pixels
    /// the stretched texture gives filtered (the filter's own rounding aside), for a cheaper fill.
    /// </summary>
    public Texture2D GetViewRows(Material material, float top, float height, int viewHeight)
    {
        Get(material, out _);
        var e = _entries.TryGetValue(material, out var found) ? found : null;
        if (e == null || viewHeight <= 0 || height <= 0f) return null;
        if (e.ViewRows != null && e.ViewRows.Height == viewHeight && e.ViewFill == e.Fill && e.ViewTop == top && e.ViewHeight == height) return e.ViewRows;
        if (e.ViewRows == null || e.ViewRows.Height != viewHeight)
        {
            e.ViewRows?.Dispose();
            e.ViewRows = new Texture2D(_device, 1, viewHeight, false, SurfaceFormat.Color);
            e.ViewPixels = new Color[viewHeight];
        }
        for (int y = 0; y < viewHeight; y++) e.ViewPixels[y] = Filtered(e.Rows, (y + 0.5f - top) / height);
        e.ViewRows.SetData(e.ViewPixels);
        e.ViewTop = top;
        e.ViewHeight = height;
        e.ViewFill = e.Fill;
        FillCount++;
        return e.ViewRows;
    }

    /// <summary>
    /// A linear filter's sample of a column of texels at <paramref name="v"/> (0 the top edge, 1 the bottom), with
    /// 8-bit weights as a GL driver's filter takes them; clamped at both ends.
    /// </summary>
    public static Color Filtered(Color[] rows, float v)
    {
        float t = v * rows.Length - 0.5f;
        int fixedT = (int)MathF.Floor(t * 256f);
        int i0 = fixedT >> 8, w = fixedT & 255;
        int a = Math.Clamp(i0, 0, rows.Length - 1), b = Math.Clamp(i0 + 1, 0, rows.Length - 1);
        var c0 = rows[a];
        var c1 = rows[b];
        return new Color(Mix(c0.R, c1.R, w), Mix(c0.G, c1.G, w), Mix(c0.B, c1.B, w), Mix(c0.A, c1.A, w));
    }

    private static int Mix(int x, int y, int w) => (x * (256 - w) + y * w + 128) >> 8;

    private void Fill(Entry e, Color top, Color mid, Color bottom)
    {
        for (int i = 0; i < Rows; i++)
        {
            // Row 0 is the top; the mid colour sits exactly halfway down.
            float t = (i + 0.5f) / Rows;
            var c = t < 0.5f ? Color.Lerp(top, mid, t * 2f) : Color.Lerp(mid, bottom, (t - 0.5f) * 2f);
            e.Rows[i] = TextureCache.Premultiplied(c);
        }
        e.Texture.SetData(e.Rows);
        e.Fill++;
        FillCount++;
        e.Top = top;
        e.Mid = mid;
        e.Bottom = bottom;
    }
}
