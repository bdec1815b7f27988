namespace Kivora.Game.Content.Art;

/// <summary>A band of the given width centred on a shape's edge.</summary>
public readonly struct StrokeShape<T> : IShape where T : struct, IShape
{
    private readonly T _shape;
    private readonly float _half;

    public StrokeShape(T shape, float width) { _shape = shape; _half = width * 0.5f; }

    public float Distance(float x, float y) => MathF.Abs(_shape.Distance(x, y)) - _half;

    public ShapeBounds Bounds => _shape.Bounds.Grow(_half);
}
