/*
 * Measures how far a point lies from a fat line segment, negative inside, by projecting the point
 * onto the segment and subtracting half the thickness.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>A line segment with a thickness and round caps.</summary>
public readonly struct CapsuleShape : IShape
{
    private readonly float _ax, _ay, _bx, _by, _r;

    public CapsuleShape(float x0, float y0, float x1, float y1, float thickness)
    {
        _ax = x0; _ay = y0; _bx = x1; _by = y1; _r = thickness * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float px = x - _ax, py = y - _ay;
        float ex = _bx - _ax, ey = _by - _ay;
        float len2 = ex * ex + ey * ey;
        // A zero-length segment keeps t at 0, which avoids 0/0 and turns the shape into a circle
        // around its first end.
        float t = len2 > 0f ? Math.Clamp((px * ex + py * ey) / len2, 0f, 1f) : 0f;
        float dx = px - ex * t, dy = py - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy) - _r;
    }

    public ShapeBounds Bounds =>
        new ShapeBounds(MathF.Min(_ax, _bx), MathF.Min(_ay, _by), MathF.Max(_ax, _bx), MathF.Max(_ay, _by)).Grow(_r);
}
