/*
 * Packs rows of sprites into one texture in three passes. The first only gives each sprite a
 * position and grows the sheet's extent, the second paints the background, and the third blends
 * the sprites over it. The texture can't be created before the first pass ends, since its size
 * comes from the layout.
 */
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Tests.Content;

/// <summary>Lays sprites out in rows over a checkerboard so the art can be looked at in one picture.</summary>
internal static class SpriteContactSheet
{
    public static Texture Build(IReadOnlyList<(IReadOnlyList<Sprite> Sprites, int Zoom)> rows, int maxWidth = 1800, int gap = 6)
    {
        var placed = new List<(Sprite Sprite, int X, int Y, int Zoom)>();
        int x = gap, y = gap, rowHeight = 0, width = 0;
        foreach (var (sprites, zoom) in rows)
        {
            foreach (Sprite s in sprites)
            {
                int w = s.Rect.Width * zoom, h = s.Rect.Height * zoom;
                // Wraps when the sprite and its right gap would pass maxWidth. The x > gap test
                // stops a wrap on an empty line, so a sprite wider than maxWidth is placed there
                // and the sheet grows past maxWidth.
                if (x + w + gap > maxWidth && x > gap) { x = gap; y += rowHeight + gap; rowHeight = 0; }
                placed.Add((s, x, y, zoom));
                x += w + gap;
                width = Math.Max(width, x);
                rowHeight = Math.Max(rowHeight, h);
            }
            x = gap; y += rowHeight + gap * 3; rowHeight = 0;
        }

        var sheet = new Texture(Math.Max(width, 1), Math.Max(y, 1), "contact-sheet");
        for (int py = 0; py < sheet.Height; py++)
        {
            for (int px = 0; px < sheet.Width; px++)
                sheet.Pixels[py * sheet.Width + px] = ((px / 8 + py / 8) & 1) == 0 ? new Color(236, 238, 244) : new Color(204, 208, 220);
        }

        foreach (var (s, ox, oy, zoom) in placed)
        {
            for (int sy = 0; sy < s.Rect.Height * zoom; sy++)
            {
                for (int sx = 0; sx < s.Rect.Width * zoom; sx++)
                {
                    // Integer division repeats each source pixel zoom times: at zoom 3, sx 0 to 2
                    // read column 0 and sx 3 to 5 read column 1.
                    Color src = s.Texture.GetPixel(s.Rect.X + sx / zoom, s.Rect.Y + sy / zoom);
                    int i = (oy + sy) * sheet.Width + ox + sx;
                    sheet.Pixels[i] = Over(src, sheet.Pixels[i]);
                }
            }
        }
        return sheet;
    }

    private static Color Over(Color s, Color d)
    {
        float a = s.A / 255f;
        return new Color(
            (byte)(s.R * a + d.R * (1 - a)),
            (byte)(s.G * a + d.G * (1 - a)),
            (byte)(s.B * a + d.B * (1 - a)),
            (byte)255);
    }
}
