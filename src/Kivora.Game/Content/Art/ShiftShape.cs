namespace Kivora.Game.Content.Art;

/// <summary>A shape moved by an offset (shadows, highlights offset from their body).</summary>
public readonly struct ShiftShape<T> : IShape where T : struct, IShape
{
    private readonly T _shape;
    private readonly float _dx, _dy;

    public ShiftShape(T shape, float dx, float dy) { _shape = shape; _dx = dx; _dy = dy; }

    public float Distance(float x, float y) => _shape.Distance(x - _dx, y - _dy);

    public ShapeBounds Bounds => _shape.Bounds.Shift(_dx, _dy);
}
