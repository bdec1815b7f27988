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
        FillCount++;
        e.Top = top;
        e.Mid = mid;
        e.Bottom = bottom;
    }
}
