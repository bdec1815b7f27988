using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// Where two frames' draw lists can differ on screen. Draws are paired in order (a draw the same as one of the
/// other frame, with every pairing keeping both lists' order); a pixel that no unpaired draw of either frame
/// touches is made by the same draws in the same order in both, so it comes out the same.
/// </summary>
public static class FrameDiff
{
    /// <summary>How far ahead a list is searched for the draw where the two agree again.</summary>
    public const int LookAhead = 16;

    /// <summary>
    /// The box of every pixel that may differ, cut to the viewport; empty when none may. Once the box passes
    /// <paramref name="enoughArea"/> pixels the rest is not looked at and the whole viewport is returned.
    /// </summary>
    public static Rectangle Changed(List<SpriteQuad> before, List<SpriteQuad> now, int width, int height, long enoughArea = long.MaxValue)
    {
        var a = CollectionsMarshal.AsSpan(before);
        var b = CollectionsMarshal.AsSpan(now);
        var viewport = new Rectangle(0, 0, width, height);
        var changed = Rectangle.Empty;
        int i = 0, j = 0;
        while (i < a.Length || j < b.Length)
        {
            if (i < a.Length && j < b.Length && a[i].SameAs(b[j]))
            {
                i++;
                j++;
                continue;
            }
            var (skipBefore, skipNow) = i < a.Length && j < b.Length ? NextPair(a, i, b, j) : (a.Length - i, b.Length - j);
            for (int n = 0; n < skipBefore; n++) changed = Add(changed, a[i++].Bounds(), viewport);
            for (int n = 0; n < skipNow; n++) changed = Add(changed, b[j++].Bounds(), viewport);
            if ((long)changed.Width * changed.Height > enoughArea) return viewport;
        }
        return changed;
    }

    /// <summary>The fewest draws to pass over in both lists to meet a pair again (one each when none is near).</summary>
    private static (int Before, int Now) NextPair(ReadOnlySpan<SpriteQuad> before, int i, ReadOnlySpan<SpriteQuad> now, int j)
    {
        for (int k = 1; k <= LookAhead; k++)
        {
            for (int a = 0; a <= k; a++)
            {
                int b = k - a;
                if (i + a < before.Length && j + b < now.Length && before[i + a].SameAs(now[j + b])) return (a, b);
            }
        }
        return (1, 1);
    }

    private static Rectangle Add(Rectangle sum, Rectangle box, Rectangle viewport)
    {
        box = Rectangle.Intersect(box, viewport);
        if (box.Width <= 0 || box.Height <= 0) return sum;
        return sum.Width <= 0 || sum.Height <= 0 ? box : Rectangle.Union(sum, box);
    }
}
