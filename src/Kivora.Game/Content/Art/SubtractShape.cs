namespace Kivora.Game.Content.Art;

/// <summary>The first shape with the second cut out of it.</summary>
public readonly struct SubtractShape<TA, TB> : IShape where TA : struct, IShape where TB : struct, IShape
{
    private readonly TA _a;
    private readonly TB _b;

    public SubtractShape(TA a, TB b) { _a = a; _b = b; }

    public float Distance(float x, float y) => MathF.Max(_a.Distance(x, y), -_b.Distance(x, y));

    public ShapeBounds Bounds => _a.Bounds;
}
