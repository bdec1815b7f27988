/*
 * Carries the extents that shapes report, as an immutable value: each operation returns a new box,
 * and nothing reorders the edges or rejects inverted ones.
 */
namespace Kivora.Game.Content.Art;

/// <summary>An axis-aligned box in design units (y grows downward, as in the texture).</summary>
public readonly struct ShapeBounds
{
    public ShapeBounds(float minX, float minY, float maxX, float maxY)
    {
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }

    public float MinX { get; }
    public float MinY { get; }
    public float MaxX { get; }
    public float MaxY { get; }

    /// <summary>
    /// Zero width or height counts as empty, and so do the inverted edges that Intersect yields for
    /// boxes that don't meet.
    /// </summary>
    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;

    public ShapeBounds Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public ShapeBounds Shift(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);

    public ShapeBounds Union(ShapeBounds o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes spanning x 0 to 10 and 20 to 30 give MinX 20 and MaxX 10, so check IsEmpty before
    /// using the result.
    /// </summary>
    public ShapeBounds Intersect(ShapeBounds o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public static ShapeBounds Around(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry);
}
