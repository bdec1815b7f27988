/*
 * Measures signed distance to a polygon by walking its edges once, keeping the nearest squared
 * distance and flipping a sign at each crossing. The constructor checks the points and computes
 * the bounds up front. Regular and Star only generate corner arrays and pass them through that
 * same constructor, so too few corners are rejected there.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Content.Art;

/// <summary>A closed polygon (convex or not) from points given as x0, y0, x1, y1, ...</summary>
public readonly struct PolygonShape : IShape
{
    /// <summary>
    /// The caller's array is kept, not copied. Changing it later would move the edges but leave
    /// _bounds as it was.
    /// </summary>
    private readonly float[] _p;
    private readonly ShapeBounds _bounds;

    public PolygonShape(params float[] points)
    {
        if (points == null || points.Length < 6 || points.Length % 2 != 0)
            throw new ArgumentException("a polygon needs at least three x, y pairs", nameof(points));
        _p = points;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < points.Length; i += 2)
        {
            minX = MathF.Min(minX, points[i]); maxX = MathF.Max(maxX, points[i]);
            minY = MathF.Min(minY, points[i + 1]); maxY = MathF.Max(maxY, points[i + 1]);
        }
        _bounds = new ShapeBounds(minX, minY, maxX, maxY);
    }

    /// <summary>A regular polygon; angle 0 puts the first corner straight up.</summary>
    public static PolygonShape Regular(float cx, float cy, float radius, int corners, float angleDegrees = 0f)
    {
        var pts = new float[corners * 2];
        for (int i = 0; i < corners; i++)
        {
            // For four corners the angles are -90, 0, 90 and 180 degrees.
            float a = (angleDegrees - 90f + 360f * i / corners) * MathF.PI / 180f;
            pts[2 * i] = cx + radius * MathF.Cos(a);
            pts[2 * i + 1] = cy + radius * MathF.Sin(a);
        }
        return new PolygonShape(pts);
    }

    /// <summary>A star with the given number of points, the first straight up at angle 0.</summary>
    public static PolygonShape Star(float cx, float cy, float outer, float inner, int points, float angleDegrees = 0f)
    {
        // Each star point has an outer and an inner corner of two floats, so 5 points need 20.
        var pts = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (angleDegrees - 90f + 180f * i / points) * MathF.PI / 180f;
            pts[2 * i] = cx + r * MathF.Cos(a);
            pts[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return new PolygonShape(pts);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float[] v = _p;
        int n = v.Length / 2;
        float d = float.MaxValue, s = 1f;
        // j trails i and starts at the last corner, which closes the outline.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = v[2 * i], viy = v[2 * i + 1];
            float ex = v[2 * j] - vix, ey = v[2 * j + 1] - viy;
            float wx = x - vix, wy = y - viy;
            // Neighbouring corners must differ, last and first included; a zero-length edge gives
            // 0 / 0.
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Counts edges crossed going right from the point; an odd count means inside. One
            // inclusive and one strict test count a shared corner once.
            bool c1 = y >= viy, c2 = y < v[2 * j + 1], c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public ShapeBounds Bounds => _bounds;
}
