namespace Kivora.Game.Content.Art;

/// <summary>Where both shapes are; used to clip a detail (belly, shading, pattern) to its body.</summary>
public readonly struct IntersectShape<TA, TB> : IShape where TA : struct, IShape where TB : struct, IShape
{
    private readonly TA _a;
    private readonly TB _b;

    public IntersectShape(TA a, TB b) { _a = a; _b = b; }

    public float Distance(float x, float y) => MathF.Max(_a.Distance(x, y), _b.Distance(x, y));

    public ShapeBounds Bounds => _a.Bounds.Intersect(_b.Bounds);
}
