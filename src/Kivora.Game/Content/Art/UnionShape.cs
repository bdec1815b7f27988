/*
 * Joins two shapes: the smaller distance wins, so a point inside either one counts as inside the
 * union.
 */
namespace Kivora.Game.Content.Art;

public readonly struct UnionShape<TA, TB> : IShape where TA : struct, IShape where TB : struct, IShape
{
    private readonly TA _a;
    private readonly TB _b;

    public UnionShape(TA a, TB b) { _a = a; _b = b; }

    public float Distance(float x, float y) => MathF.Min(_a.Distance(x, y), _b.Distance(x, y));

    public ShapeBounds Bounds => _a.Bounds.Union(_b.Bounds);
}
