/*
 * Measures a turned shape by turning the query point back about the pivot and asking the unturned
 * shape, while Bounds turns the box forwards.
 */
namespace Kivora.Game.Content.Art;

/// <summary>A shape turned about a point by an angle in degrees (clockwise on screen).</summary>
public readonly struct RotateShape<T> : IShape where T : struct, IShape
{
    private readonly T _shape;
    private readonly float _cx, _cy, _cos, _sin;

    public RotateShape(T shape, float cx, float cy, float angleDegrees)
    {
        _shape = shape; _cx = cx; _cy = cy;
        float a = angleDegrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
    }

    public float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // This is the inverse turn: at 90 degrees, a point 10 below the pivot is looked up 10 to
        // its right, so the shape's right side ends up at the bottom.
        return _shape.Distance(_cx + dx * _cos + dy * _sin, _cy - dx * _sin + dy * _cos);
    }

    public ShapeBounds Bounds
    {
        get
        {
            // The turned box of the shape's bounds, boxed again.
            ShapeBounds b = _shape.Bounds;
            float hw = (b.MaxX - b.MinX) * 0.5f, hh = (b.MaxY - b.MinY) * 0.5f;
            float mx = (b.MinX + b.MaxX) * 0.5f - _cx, my = (b.MinY + b.MaxY) * 0.5f - _cy;
            float ccx = _cx + mx * _cos - my * _sin, ccy = _cy + mx * _sin + my * _cos;
            // Abs keeps the extents positive for any angle; a 10 by 10 half size at 45 degrees
            // becomes about 14.1 each way.
            float ex = MathF.Abs(hw * _cos) + MathF.Abs(hh * _sin), ey = MathF.Abs(hw * _sin) + MathF.Abs(hh * _cos);
            return ShapeBounds.Around(ccx, ccy, ex, ey);
        }
    }
}
