/*
 * Builds shapes by wrapping struct values in further structs, so a chain's full structure is in
 * its static type and calls need no boxing. Chains read left to right and their order matters:
 * growing before an And keeps the result inside the second shape, growing after it does not.
 */
namespace Kivora.Game.Content.Art;

/// <summary>Short forms for combining shapes: <c>body.Grow(2).Minus(hole)</c>.</summary>
public static class ShapeOps
{
    public static UnionShape<TA, TB> Or<TA, TB>(this TA a, TB b) where TA : struct, IShape where TB : struct, IShape => new(a, b);

    public static IntersectShape<TA, TB> And<TA, TB>(this TA a, TB b) where TA : struct, IShape where TB : struct, IShape => new(a, b);

    /// <summary>
    /// Not symmetric: b is removed from a, and the result keeps a's bounds.
    /// </summary>
    public static SubtractShape<TA, TB> Minus<TA, TB>(this TA a, TB b) where TA : struct, IShape where TB : struct, IShape => new(a, b);

    public static GrowShape<T> Grow<T>(this T shape, float by) where T : struct, IShape => new(shape, by);

    /// <summary>
    /// The width is the whole band, half of it on each side of the edge.
    /// </summary>
    public static StrokeShape<T> Stroke<T>(this T shape, float width) where T : struct, IShape => new(shape, width);

    public static RotateShape<T> Rotate<T>(this T shape, float cx, float cy, float angleDegrees) where T : struct, IShape => new(shape, cx, cy, angleDegrees);

    public static ShiftShape<T> Shift<T>(this T shape, float dx, float dy) where T : struct, IShape => new(shape, dx, dy);
}
