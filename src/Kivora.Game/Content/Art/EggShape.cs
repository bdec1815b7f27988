using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>An egg: one width, a taller top half than bottom half, so it narrows upward.</summary>
public readonly struct EggShape : IShape
{
    private readonly EllipseShape _top, _bottom;
    private readonly float _cy, _cx, _rx, _rTop, _rBottom;

    /// <param name="cy">The y of the widest line.</param>
    public EggShape(float cx, float cy, float halfWidth, float topHeight, float bottomHeight)
    {
        _cx = cx; _cy = cy; _rx = halfWidth; _rTop = topHeight; _rBottom = bottomHeight;
        _top = new EllipseShape(cx, cy, halfWidth, topHeight);
        _bottom = new EllipseShape(cx, cy, halfWidth, bottomHeight);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => y < _cy ? _top.Distance(x, y) : _bottom.Distance(x, y);

    public ShapeBounds Bounds => new(_cx - _rx, _cy - _rTop, _cx + _rx, _cy + _rBottom);
}
