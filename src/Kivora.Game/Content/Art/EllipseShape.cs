/*
 * Gives a signed distance for a turned ellipse by rotating the point into the ellipse's own axes
 * and scaling by its radii. The constructor computes the rotation and inverse powers once, so each
 * Distance call reuses them.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>An ellipse, optionally turned by an angle in degrees (clockwise on screen, since y grows down).</summary>
public readonly struct EllipseShape : IShape
{
    private readonly float _cx, _cy, _rx, _ry, _cos, _sin, _ix2, _iy2, _ix4, _iy4;

    public EllipseShape(float cx, float cy, float rx, float ry, float angleDegrees = 0f)
    {
        _cx = cx; _cy = cy; _rx = MathF.Max(rx, 1e-4f); _ry = MathF.Max(ry, 1e-4f);
        float a = angleDegrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        _ix2 = 1f / (_rx * _rx); _iy2 = 1f / (_ry * _ry);
        _ix4 = _ix2 * _ix2; _iy4 = _iy2 * _iy2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        float lx = dx * _cos + dy * _sin;
        float ly = -dx * _sin + dy * _cos;
        // First-order distance estimate: exact on the boundary, which is all coverage needs.
        float lx2 = lx * lx, ly2 = ly * ly;
        // On the edge k0 is 1, so the result is 0. With both radii 10 and a point 15 out, 1.5 *
        // 0.5 / 0.15 gives 5.
        float k0 = MathF.Sqrt(lx2 * _ix2 + ly2 * _iy2);
        float k1 = MathF.Sqrt(lx2 * _ix4 + ly2 * _iy4);
        // Near the centre k0 and k1 both approach zero, so the division is skipped.
        if (k1 < 1e-6f) return -MathF.Min(_rx, _ry);
        return k0 * (k0 - 1f) / k1;
    }

    public ShapeBounds Bounds
    {
        get
        {
            float hx = MathF.Sqrt(_rx * _rx * _cos * _cos + _ry * _ry * _sin * _sin);
            float hy = MathF.Sqrt(_rx * _rx * _sin * _sin + _ry * _ry * _cos * _cos);
            return ShapeBounds.Around(_cx, _cy, hx, hy);
        }
    }
}
