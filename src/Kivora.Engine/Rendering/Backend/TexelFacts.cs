using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>What an uploaded texture's texels are known to be, kept on its GPU copy.</summary>
public sealed class TexelFacts
{
    public TexelFacts(bool opaque, Rectangle visible)
    {
        Opaque = opaque;
        Visible = visible;
    }

    /// <summary>Every texel is opaque.</summary>
    public bool Opaque { get; }

    /// <summary>
    /// The texels that are not wholly clear, widened by one texel on every side (the reach of a filtered sample) and
    /// kept inside the texture; empty when every texel is clear. Outside it a blended draw leaves every pixel as it was.
    /// </summary>
    public Rectangle Visible { get; }

    /// <summary>
    /// Narrows a blended draw of the texture, placed by position, origin, scale and rotation, to <see cref="Visible"/>.
    /// The origin moves with the source, so every texel that is drawn lands on the pixels it did. False when nothing
    /// of the draw shows.
    /// </summary>
    public bool Trim(int width, int height, SpriteEffects effects, ref Rectangle? source, ref Vector2 origin)
    {
        var whole = source ?? new Rectangle(0, 0, width, height);
        var kept = Rectangle.Intersect(whole, Visible);
        if (kept.Width <= 0 || kept.Height <= 0) return false;
        if (kept == whole) return true;
        // A flipped draw keeps its origin in the quad while its texels run the other way: the far margin moves it.
        float dx = (effects & SpriteEffects.FlipHorizontally) != 0 ? whole.Right - kept.Right : kept.X - whole.X;
        float dy = (effects & SpriteEffects.FlipVertically) != 0 ? whole.Bottom - kept.Bottom : kept.Y - whole.Y;
        origin = new Vector2(origin.X - dx, origin.Y - dy);
        source = kept;
        return true;
    }

    /// <summary>The box of texels whose alpha is not 0, widened by one texel and kept inside the texture.</summary>
    public static Rectangle VisibleBounds(ReadOnlySpan<Color> texels, int width, int height)
    {
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            var row = texels.Slice(y * width, width);
            int first = -1, last = -1;
            for (int x = 0; x < width; x++)
            {
                if (row[x].A == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            if (first < minX) minX = first;
            if (last > maxX) maxX = last;
            if (y < minY) minY = y;
            maxY = y;
        }
        if (maxX < 0) return Rectangle.Empty;
        int left = Math.Max(minX - 1, 0), top = Math.Max(minY - 1, 0);
        int right = Math.Min(maxX + 2, width), bottom = Math.Min(maxY + 2, height);
        return new Rectangle(left, top, right - left, bottom - top);
    }
}
