using Microsoft.Xna.Framework;
using V4 = System.Numerics.Vector4;

namespace Kivora.Game.Content.Art;

/// <summary>What a shape is filled with: a colour, a linear gradient (two or three stops) or a radial gradient.</summary>
public readonly struct Paint
{
    private enum Kind : byte { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly V4 _c0, _c1, _c2;
    private readonly bool _threeStops;
    private readonly float _x0, _y0, _dx, _dy, _invLen2, _invRadius;

    private Paint(Kind kind, V4 c0, V4 c1, V4 c2, bool threeStops, float x0, float y0, float dx, float dy, float invLen2, float invRadius)
    {
        _kind = kind; _c0 = c0; _c1 = c1; _c2 = c2; _threeStops = threeStops;
        _x0 = x0; _y0 = y0; _dx = dx; _dy = dy; _invLen2 = invLen2; _invRadius = invRadius;
    }

    public static Paint Solid(Color c) => new(Kind.Solid, ToV4(c), default, default, false, 0, 0, 0, 0, 0, 0);

    public static implicit operator Paint(Color c) => Solid(c);

    public static Paint Linear(float x0, float y0, float x1, float y1, Color from, Color to)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return new(Kind.Linear, ToV4(from), ToV4(to), default, false, x0, y0, dx, dy, len2 > 0 ? 1f / len2 : 0f, 0);
    }

    /// <summary>Three stops along a line: start to middle over the first half, middle to end over the second.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Color from, Color mid, Color to)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return new(Kind.Linear, ToV4(from), ToV4(mid), ToV4(to), true, x0, y0, dx, dy, len2 > 0 ? 1f / len2 : 0f, 0);
    }

    public static Paint Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        Linear(0, top, 0, bottom, topColor, bottomColor);

    /// <summary>Top to middle over the first half, middle to bottom over the second.</summary>
    public static Paint Vertical(float top, float bottom, Color topColor, Color midColor, Color bottomColor) =>
        Linear(0, top, 0, bottom, topColor, midColor, bottomColor);

    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) =>
        new(Kind.Radial, ToV4(inner), ToV4(outer), default, false, cx, cy, 0, 0, 0, radius > 0 ? 1f / radius : 0f);

    /// <summary>The colour at a point, non-premultiplied, channels 0..1.</summary>
    internal V4 At(float x, float y)
    {
        float t;
        switch (_kind)
        {
            case Kind.Solid:
                return _c0;
            case Kind.Linear:
                t = Math.Clamp(((x - _x0) * _dx + (y - _y0) * _dy) * _invLen2, 0f, 1f);
                break;
            default:
                float rx = x - _x0, ry = y - _y0;
                t = Math.Clamp(MathF.Sqrt(rx * rx + ry * ry) * _invRadius, 0f, 1f);
                break;
        }
        if (!_threeStops) return LerpColor(_c0, _c1, t);
        return t < 0.5f ? LerpColor(_c0, _c1, t * 2f) : LerpColor(_c1, _c2, t * 2f - 1f);
    }

    // Interpolate in premultiplied form so a fade to transparent keeps its hue.
    private static V4 LerpColor(V4 a, V4 b, float t)
    {
        float alpha = a.W + (b.W - a.W) * t;
        if (alpha <= 0f) return default;
        float r = (a.X * a.W + (b.X * b.W - a.X * a.W) * t) / alpha;
        float g = (a.Y * a.W + (b.Y * b.W - a.Y * a.W) * t) / alpha;
        float bl = (a.Z * a.W + (b.Z * b.W - a.Z * a.W) * t) / alpha;
        return new V4(r, g, bl, alpha);
    }

    private static V4 ToV4(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
