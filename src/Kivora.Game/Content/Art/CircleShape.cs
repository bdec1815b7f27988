/*
 * Measures a point's distance from a circle's edge as centre distance minus radius, so it is
 * negative inside, zero on the edge and positive outside.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

public readonly struct CircleShape : IShape
{
    private readonly float _cx, _cy, _r;

    public CircleShape(float cx, float cy, float radius)
    {
        _cx = cx; _cy = cy; _r = radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        return MathF.Sqrt(dx * dx + dy * dy) - _r;
    }

    public ShapeBounds Bounds => ShapeBounds.Around(_cx, _cy, _r, _r);
}
