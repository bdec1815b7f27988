using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>A horizontal band between two y values whose edges follow the same sine wave.</summary>
public readonly struct WaveBandShape : IShape
{
    private readonly float _x0, _x1, _top, _bottom, _amp, _k, _slopeScale;

    /// <param name="waves">Whole waves between <paramref name="x0"/> and <paramref name="x1"/>.</param>
    public WaveBandShape(float x0, float x1, float top, float bottom, float amplitude, float waves)
    {
        _x0 = x0; _x1 = x1; _top = top; _bottom = bottom; _amp = amplitude;
        _k = x1 > x0 ? waves * 2f * MathF.PI / (x1 - x0) : 0f;
        // Dividing by the steepest slope keeps the estimate a lower bound of the true distance.
        _slopeScale = 1f / MathF.Sqrt(1f + _amp * _k * _amp * _k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float w = MathF.Sin((x - _x0) * _k) * _amp;
        float dy = MathF.Max(_top + w - y, y - (_bottom + w)) * _slopeScale;
        float dx = MathF.Max(_x0 - x, x - _x1);
        return MathF.Max(dx, dy);
    }

    public ShapeBounds Bounds => new(_x0, _top - _amp, _x1, _bottom + _amp);
}
