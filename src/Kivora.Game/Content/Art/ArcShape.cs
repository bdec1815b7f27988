/*
 * Measures signed distance to a stroked arc, negative inside the stroke: the constructor fixes the
 * radians and both end points once, and Distance then picks the ring or the nearer round cap.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>
/// A stroked circular arc with round caps. Angles in degrees, 0 pointing right and growing clockwise
/// on screen; the arc runs from <c>startDegrees</c> through <c>sweepDegrees</c>.
/// </summary>
public readonly struct ArcShape : IShape
{
    private readonly float _cx, _cy, _r, _half, _start, _sweep;
    private readonly float _ax, _ay, _bx, _by;

    public ArcShape(float cx, float cy, float radius, float startDegrees, float sweepDegrees, float thickness)
    {
        _cx = cx; _cy = cy; _r = radius; _half = thickness * 0.5f;
        // Distance needs a sweep of zero or more, so a backward arc is restated from its other
        // end: start 90, sweep -30 becomes start 60, sweep 30.
        if (sweepDegrees < 0) { startDegrees += sweepDegrees; sweepDegrees = -sweepDegrees; }
        _start = startDegrees * MathF.PI / 180f;
        _sweep = MathF.Min(sweepDegrees, 360f) * MathF.PI / 180f;
        _ax = cx + radius * MathF.Cos(_start); _ay = cy + radius * MathF.Sin(_start);
        _bx = cx + radius * MathF.Cos(_start + _sweep); _by = cy + radius * MathF.Sin(_start + _sweep);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        float a = MathF.Atan2(dy, dx) - _start;
        // Wraps the angle past the start into one turn, so arcs crossing 0 work: with start 350, a
        // point at 10 gives -340, then 20.
        a -= MathF.Floor(a / (2f * MathF.PI)) * 2f * MathF.PI;
        if (a <= _sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - _r) - _half;
        float da = Len(x - _ax, y - _ay), db = Len(x - _bx, y - _by);
        return MathF.Min(da, db) - _half;
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// Covers the whole ring whatever the sweep, caps included.
    /// </summary>
    public ShapeBounds Bounds => ShapeBounds.Around(_cx, _cy, _r + _half, _r + _half);
}
