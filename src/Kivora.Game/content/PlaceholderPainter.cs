/*
 * Paints into one texture held for the painter's lifetime. The soft-edged shapes work out a
 * coverage for the pixels around them and hand it to Blend, which clips and mixes; Circle goes
 * through Ellipse, and Star through Polygon. Clear and VerticalGradient replace pixels instead of
 * mixing, so they belong before the shapes. The drawing methods do not mark the texture as
 * changed, so Finish has to follow the last of them.
 */
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Simple shapes drawn into a texture for the placeholder art: pixel coordinates with y down (row 0 on top),
/// soft one-pixel edges, colours blended over what is there.
/// </summary>
public sealed class PlaceholderPainter
{
    private readonly Texture _t;

    public PlaceholderPainter(int width, int height, string name) => _t = new Texture(width, height, name);

    public Texture Texture => _t;
    public int Width => _t.Width;
    public int Height => _t.Height;

    /// <summary>
    /// Marks the texture once for the whole drawing and returns the same instance the painter
    /// holds, so drawing after this needs another call.
    /// </summary>
    public Texture Finish()
    {
        _t.MarkChanged();
        return _t;
    }

    /// <summary>
    /// Source-over mixing with straight alpha: the colour's alpha is scaled by coverage, capped at
    /// 1, and the mixed channels are divided by the resulting alpha. White at coverage 0.5 over
    /// opaque black gives a = 0.5, oa = 1 and channels of 127, as 127.5 is truncated.
    /// </summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison checks both ends;
        // shapes may therefore run past the texture's edges.
        if ((uint)x >= (uint)_t.Width || (uint)y >= (uint)_t.Height || coverage <= 0f) return;
        float a = c.A / 255f * Math.Min(1f, coverage);
        if (a <= 0f) return;
        var d = _t.Pixels[y * _t.Width + x];
        float da = d.A / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        float r = (c.R * a + d.R * da * (1f - a)) / oa;
        float g = (c.G * a + d.G * da * (1f - a)) / oa;
        float b = (c.B * a + d.B * da * (1f - a)) / oa;
        _t.Pixels[y * _t.Width + x] = new Color((int)r, (int)g, (int)b, (int)(oa * 255f));
    }

    public void Clear(Color c)
    {
        for (int i = 0; i < _t.Pixels.Length; i++) _t.Pixels[i] = c;
    }

    /// <summary>
    /// Paints whole pixels with no soft edge: a fractional border is widened outwards, so x = 0.5
    /// with w = 1 fills columns 0 and 1.
    /// </summary>
    public void Rect(float x, float y, float w, float h, Color c)
    {
        for (int py = (int)MathF.Floor(y); py < (int)MathF.Ceiling(y + h); py++)
            for (int px = (int)MathF.Floor(x); px < (int)MathF.Ceiling(x + w); px++)
                Blend(px, py, c);
    }

    /// <summary>A rectangle with rounded corners of radius <paramref name="r"/>.</summary>
    public void RoundRect(float x, float y, float w, float h, float r, Color c)
    {
        for (int py = (int)MathF.Floor(y); py < (int)MathF.Ceiling(y + h); py++)
            for (int px = (int)MathF.Floor(x); px < (int)MathF.Ceiling(x + w); px++)
            {
                // Finds the nearest point of the rectangle shrunk by r; the distance from it to
                // the pixel centre sets the coverage. Math.Clamp throws when its bounds cross, so
                // w and h must be at least 2r.
                float cx = Math.Clamp(px + 0.5f, x + r, x + w - r);
                float cy = Math.Clamp(py + 0.5f, y + r, y + h - r);
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Blend(px, py, c, r - d + 0.5f);
            }
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        for (int py = (int)(cy - ry - 1); py <= (int)(cy + ry + 1); py++)
            for (int px = (int)(cx - rx - 1); px <= (int)(cx + rx + 1); px++)
            {
                // Dividing by the radii maps the ellipse to a unit circle, so neither radius may
                // be zero. On the outline d is 1, which gives an edge of 0 and a coverage of 0.5.
                float dx = (px + 0.5f - cx) / rx, dy = (py + 0.5f - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Distance to the edge in pixels, roughly, for a soft rim.
                float edge = (1f - d) * MathF.Min(rx, ry);
                Blend(px, py, c, edge + 0.5f);
            }
    }

    public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A filled polygon (even-odd rule), sampled at pixel centres with 4 × 4 supersampling.</summary>
    public void Polygon(Vector2[] pts, Color c)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        for (int py = (int)minY; py <= (int)maxY; py++)
            for (int px = (int)minX; px <= (int)maxX; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(pts, px + (sx + 0.5f) / 4f, py + (sy + 0.5f) / 4f)) hits++;
                if (hits > 0) Blend(px, py, c, hits / 16f);
            }
    }

    /// <summary>
    /// Flips the flag for each edge crossed by a ray going right from the point; an odd number of
    /// crossings means inside.
    /// </summary>
    private static bool Inside(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        // Starting j at the last point makes the first edge the closing one, so callers need not
        // repeat the first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // The first test skips horizontal edges, which also keeps the divisor b.Y - a.Y from
            // being zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(float cx, float cy, float outer, float inner, Color c)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // With y down, -PI/2 points up, so the first tip is on top; points then follow every
            // 36 degrees, outer and inner in turn.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        Polygon(pts, c);
    }

    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        float minX = MathF.Min(x0, x1) - width, maxX = MathF.Max(x0, x1) + width;
        float minY = MathF.Min(y0, y1) - width, maxY = MathF.Max(y0, y1) + width;
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        for (int py = (int)minY; py <= (int)maxY; py++)
            for (int px = (int)minX; px <= (int)maxX; px++)
            {
                float qx = px + 0.5f, qy = py + 0.5f;
                // Projects the pixel centre onto the segment and clamps to its ends, which gives
                // round caps. Equal end points would divide by zero, so t stays 0 and a dot is
                // drawn.
                float t = len2 == 0f ? 0f : Math.Clamp(((qx - x0) * dx + (qy - y0) * dy) / len2, 0f, 1f);
                float ex = x0 + t * dx - qx, ey = y0 + t * dy - qy;
                Blend(px, py, c, width * 0.5f - MathF.Sqrt(ex * ex + ey * ey) + 0.5f);
            }
    }

    /// <summary>Darkens or lightens by a factor per pixel row band, for a simple shading.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < _t.Height; y++)
        {
            var c = Color.Lerp(top, bottom, _t.Height == 1 ? 0f : y / (float)(_t.Height - 1));
            for (int x = 0; x < _t.Width; x++) _t.Pixels[y * _t.Width + x] = c;
        }
    }

    /// <summary>Deterministic speckles (soil, stone) from a seed.</summary>
    public void Speckle(float x, float y, float w, float h, int count, float radius, Color c, int seed)
    {
        // The seed starts a linear congruential sequence that relies on uint wrap-around. Changing
        // a constant or the order of the two draws moves the speckles in the textures that use
        // them.
        uint s = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < count; i++)
        {
            s = s * 1664525u + 1013904223u;
            // The top 24 bits divided by 2^24 give a value from 0 up to but not including 1. Only
            // centres stay within the box; a speckle can reach out by its radius.
            float fx = (s >> 8) / 16777216f;
            s = s * 1664525u + 1013904223u;
            float fy = (s >> 8) / 16777216f;
            Circle(x + fx * w, y + fy * h, radius, c);
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha; the clamp saturates bright results, so 200 at k
    /// = 1.4 gives 255 rather than 280.
    /// </summary>
    public static Color Shade(Color c, float k) =>
        new((int)Math.Clamp(c.R * k, 0, 255), (int)Math.Clamp(c.G * k, 0, 255), (int)Math.Clamp(c.B * k, 0, 255), c.A);

    public static Color WithAlpha(Color c, int a) => new(c.R, c.G, c.B, a);
}
