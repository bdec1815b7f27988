/*
 * Computes the signed distance to a rounded box, negative inside, by folding the point into one
 * quadrant about the centre and measuring from the box shrunk by the radius.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>A rectangle with rounded corners, given by its top-left corner and size.</summary>
public readonly struct RoundRectShape : IShape
{
    private readonly float _cx, _cy, _hw, _hh, _r;

    public RoundRectShape(float x, float y, float width, float height, float radius)
    {
        _hw = width * 0.5f; _hh = height * 0.5f;
        _cx = x + _hw; _cy = y + _hh;
        // Capped at half the shorter side so the corner arcs cannot overlap, and a negative radius
        // becomes 0, giving square corners.
        _r = MathF.Max(0f, MathF.Min(radius, MathF.Min(_hw, _hh)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float qx = MathF.Abs(x - _cx) - _hw + _r;
        float qy = MathF.Abs(y - _cy) - _hh + _r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        // The root counts only outside the shrunk box and the Min term only inside it, so one of
        // the two is zero.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - _r;
    }

    public ShapeBounds Bounds => ShapeBounds.Around(_cx, _cy, _hw, _hh);
}
