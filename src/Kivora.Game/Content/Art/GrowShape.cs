namespace Kivora.Game.Content.Art;

/// <summary>A shape made fatter (or thinner, with a negative amount); fattening also rounds corners.</summary>
public readonly struct GrowShape<T> : IShape where T : struct, IShape
{
    private readonly T _shape;
    private readonly float _by;

    public GrowShape(T shape, float by) { _shape = shape; _by = by; }

    public float Distance(float x, float y) => _shape.Distance(x, y) - _by;

    public ShapeBounds Bounds => _shape.Bounds.Grow(MathF.Max(_by, 0f));
}
