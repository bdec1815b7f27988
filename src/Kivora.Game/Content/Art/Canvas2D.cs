using System.Buffers;
using System.Runtime.CompilerServices;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;
using V4 = System.Numerics.Vector4;

namespace Kivora.Game.Content.Art;

/// <summary>
/// A small raster target for the art painters. Shapes are given in design units and mapped to pixels
/// by <see cref="Scale"/> and the offset, so one painter draws a sprite at any size. Edges are
/// anti-aliased from each shape's signed distance (exact coverage of a straight edge through the pixel,
/// a close estimate on curves); a softness widens that ramp for shadows and glows. Pixels are kept
/// premultiplied in floats while painting and turned into a non-premultiplied texture at the end.
/// </summary>
public sealed class Canvas2D : IDisposable
{
    private V4[] _px;
    private ArrayPool<V4> _pool;

    // The pool of the library builds under way, dropped when the last one ends: the shared pool would keep a set of
    // buffers for every painting thread for the rest of the process (about 10 MB).
    private static readonly object PoolGate = new();
    private static ArrayPool<V4> _buildPool;
    private static int _builds;

    public Canvas2D(int width, int height, float scale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas size must be positive");
        Width = width;
        Height = height;
        Scale = scale;
        // Canvas buffers are big and short-lived (many would land on the large object heap and force
        // full collections mid-build), so during a build they come from a pool and go back on Dispose.
        _pool = Volatile.Read(ref _buildPool);
        _px = _pool != null ? _pool.Rent(width * height) : new V4[width * height];
        Array.Clear(_px, 0, width * height);
    }

    /// <summary>Canvases made until the matching <see cref="EndPooling"/> share a pool of buffers (calls nest).</summary>
    internal static void BeginPooling()
    {
        lock (PoolGate)
        {
            if (_builds++ == 0) Volatile.Write(ref _buildPool, ArrayPool<V4>.Create());
        }
    }

    internal static void EndPooling()
    {
        lock (PoolGate)
        {
            if (--_builds == 0) Volatile.Write(ref _buildPool, null);
        }
    }

    /// <summary>Hands the pixel buffer back to its pool; the canvas cannot be used afterwards.</summary>
    public void Dispose()
    {
        V4[] px = _px;
        _px = null;
        if (px != null) _pool?.Return(px);
        _pool = null;
    }

    private const int Tile = 8;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; set; }

    /// <summary>Where the design origin falls, in pixels from the top-left corner.</summary>
    public float OffsetX { get; set; }
    public float OffsetY { get; set; }

    /// <summary>Width and height in design units.</summary>
    public float DesignWidth => Width / Scale;
    public float DesignHeight => Height / Scale;

    public void Fill<T>(T shape, Paint paint, float softness = 0f, BlendMode mode = BlendMode.Normal, float opacity = 1f)
        where T : struct, IShape
    {
        if (opacity <= 0f) return;
        FillShape(shape, paint, softness, mode, opacity);
    }

    // Not generic on purpose: one compiled rasteriser instead of one per shape type keeps the
    // first build of a fresh process from spending most of its time in the JIT.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillShape(IShape shape, in Paint paint, float softness, BlendMode mode, float opacity)
    {
        float scale = Scale;
        float rampPx = MathF.Max(1f, softness * scale);
        ShapeBounds b = shape.Bounds;
        if (b.IsEmpty) return;
        float pad = rampPx * 0.5f + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX * scale + OffsetX - pad));
        int y0 = Math.Max(0, (int)MathF.Floor(b.MinY * scale + OffsetY - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.MaxX * scale + OffsetX + pad));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(b.MaxY * scale + OffsetY + pad));
        float inv = 1f / scale;
        float invRamp = 1f / rampPx;
        // One distance at each tile's centre tells whether the whole tile is outside (skip it) or
        // inside (full cover, no per-pixel distance); tiles on the edge split once more into quarters,
        // and only quarters on the edge are sampled per pixel. The extra pixel of reach absorbs the
        // error of the approximate ellipse distance.
        float reach = Tile * 0.7072f + 1f + rampPx * 0.5f;
        float subReach = Tile * 0.3536f + 1f + rampPx * 0.5f;
        const int half = Tile / 2;

        for (int ty = y0; ty < y1; ty += Tile)
        {
            for (int tx = x0; tx < x1; tx += Tile)
            {
                float cd = shape.Distance((tx + half - OffsetX) * inv, (ty + half - OffsetY) * inv) * scale;
                if (cd > reach) continue;
                if (cd < -reach)
                {
                    FillBlock(tx, ty, Math.Min(tx + Tile, x1), Math.Min(ty + Tile, y1), shape, paint, scale, inv, invRamp, mode, opacity, solid: true);
                    continue;
                }
                for (int sy = ty; sy < ty + Tile && sy < y1; sy += half)
                {
                    for (int sx = tx; sx < tx + Tile && sx < x1; sx += half)
                    {
                        float sd = shape.Distance((sx + half * 0.5f - OffsetX) * inv, (sy + half * 0.5f - OffsetY) * inv) * scale;
                        if (sd > subReach) continue;
                        FillBlock(sx, sy, Math.Min(sx + half, x1), Math.Min(sy + half, y1), shape, paint, scale, inv, invRamp, mode, opacity, solid: sd < -subReach);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillBlock(int bx0, int by0, int bx1, int by1, IShape shape, in Paint paint, float scale, float inv, float invRamp, BlendMode mode, float opacity, bool solid)
    {
        V4[] px = _px;
        for (int y = by0; y < by1; y++)
        {
            float dy = (y + 0.5f - OffsetY) * inv;
            int row = y * Width;
            for (int x = bx0; x < bx1; x++)
            {
                float dx = (x + 0.5f - OffsetX) * inv;
                float cover = 1f;
                if (!solid)
                {
                    cover = 0.5f - shape.Distance(dx, dy) * scale * invRamp;
                    if (cover <= 0f) continue;
                    if (cover > 1f) cover = 1f;
                }
                Blend(ref px[row + x], paint.At(dx, dy), cover * opacity, mode);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(ref V4 d, V4 c, float amount, BlendMode mode)
    {
        float a = c.W * amount;
        if (a <= 0f) return;
        switch (mode)
        {
            case BlendMode.Normal:
                d = new V4(c.X * a, c.Y * a, c.Z * a, a) + d * (1f - a);
                break;
            case BlendMode.Atop:
                float k = a * d.W;
                d = new V4(c.X * k + d.X * (1f - a), c.Y * k + d.Y * (1f - a), c.Z * k + d.Z * (1f - a), d.W);
                break;
            case BlendMode.Behind:
                float room = 1f - d.W;
                d += new V4(c.X * a * room, c.Y * a * room, c.Z * a * room, a * room);
                break;
            default:
                d *= 1f - a;
                break;
        }
    }

    /// <summary>The shape with a dark band around it: the outline is the shape grown by <paramref name="width"/>.</summary>
    public void Outlined<T>(T shape, Paint fill, Color outline, float width) where T : struct, IShape
    {
        Fill(shape.Grow(width), outline);
        Fill(shape, fill);
    }

    /// <summary>A blurred, offset copy of the shape under what comes next.</summary>
    public void Shadow<T>(T shape, Color color, float blur, float dx, float dy) where T : struct, IShape =>
        Fill(shape.Shift(dx, dy), color, blur);

    public void FillCircle(float cx, float cy, float r, Paint paint, float softness = 0f) =>
        Fill(new CircleShape(cx, cy, r), paint, softness);

    public void StrokeCircle(float cx, float cy, float r, float width, Paint paint) =>
        Fill(new CircleShape(cx, cy, r).Stroke(width), paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float angleDegrees = 0f, float softness = 0f) =>
        Fill(new EllipseShape(cx, cy, rx, ry, angleDegrees), paint, softness);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Paint paint, float softness = 0f) =>
        Fill(new RoundRectShape(x, y, w, h, radius), paint, softness);

    public void StrokeRoundRect(float x, float y, float w, float h, float radius, float width, Paint paint) =>
        Fill(new RoundRectShape(x, y, w, h, radius).Stroke(width), paint);

    public void FillPolygon(Paint paint, params float[] points) => Fill(new PolygonShape(points), paint);

    public void Line(float x0, float y0, float x1, float y1, float thickness, Paint paint) =>
        Fill(new CapsuleShape(x0, y0, x1, y1, thickness), paint);

    public void Arc(float cx, float cy, float r, float startDegrees, float sweepDegrees, float thickness, Paint paint) =>
        Fill(new ArcShape(cx, cy, r, startDegrees, sweepDegrees, thickness), paint);

    /// <summary>Fills a rectangle (design units) with a top-to-bottom gradient.</summary>
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom) =>
        Fill(new RoundRectShape(x, y, w, h, 0f), Paint.Vertical(y, y + h, top, bottom));

    public void Clear(Color c)
    {
        float a = c.A / 255f;
        var v = new V4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
        Array.Fill(_px, v, 0, Width * Height);
    }

    /// <summary>Recolours everything drawn so far with one colour, keeping its shape (lock silhouettes).</summary>
    public void Silhouette(Color c)
    {
        float ca = c.A / 255f;
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _px[i].W * ca;
            _px[i] = new V4(r * a, g * a, b * a, a);
        }
    }

    /// <summary>Composites another canvas with its top-left corner at pixel (x, y).</summary>
    public void Draw(Canvas2D source, int x, int y, float opacity = 1f)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            if ((uint)ty >= (uint)Height) continue;
            for (int sx = 0; sx < source.Width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)Width) continue;
                V4 s = source._px[sy * source.Width + sx] * opacity;
                ref V4 d = ref _px[ty * Width + tx];
                d = s + d * (1f - s.W);
            }
        }
    }

    public Canvas2D Clone()
    {
        var copy = new Canvas2D(Width, Height, Scale) { OffsetX = OffsetX, OffsetY = OffsetY };
        Array.Copy(_px, copy._px, Width * Height);
        return copy;
    }

    /// <summary>The colour at a pixel, non-premultiplied.</summary>
    public Color GetPixel(int x, int y) => ToColor(_px[y * Width + x]);

    public Texture ToTexture(string name)
    {
        var t = new Texture(Width, Height, name);
        CopyTo(t.Pixels);
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// A texture that <paramref name="paint"/> paints on a new canvas of this size whenever its pixels are needed: the
    /// first time it is drawn or read, and again after it dropped them (the GPU keeps the copy in use).
    /// </summary>
    public static Texture Painted(string name, int width, int height, Action<Canvas2D> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(width, height, name, () =>
        {
            BeginPooling();
            try
            {
                using var c = new Canvas2D(width, height);
                paint(c);
                var pixels = new Color[width * height];
                c.CopyTo(pixels);
                return pixels;
            }
            finally
            {
                EndPooling();
            }
        });
    }

    private void CopyTo(Color[] dst)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] = ToColor(_px[i]);
    }

    private static Color ToColor(V4 p)
    {
        float a = p.W;
        if (a <= 0.5f / 255f) return Color.Transparent;
        if (a >= 1f) return new Color(ToByte(p.X), ToByte(p.Y), ToByte(p.Z), (byte)255);
        float inv = 1f / a;
        return new Color(ToByte(p.X * inv), ToByte(p.Y * inv), ToByte(p.Z * inv), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
