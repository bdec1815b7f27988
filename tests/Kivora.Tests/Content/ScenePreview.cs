/*
 * Composes a still picture of a run from library sprites, without the engine's renderer. Compose
 * fills the texture with the sky, then calls Draw for decorations, blocks, column and props in
 * that order; later sprites cover earlier ones, so the order of calls is the depth order.
 * Positions are in world units with y up, and Draw turns them into texture rows, which run down.
 */
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;

namespace Kivora.Tests.Content;

/// <summary>A mock frame of a run (10 × 12 units at 64 px per unit) to judge how the art reads together.</summary>
internal static class ScenePreview
{
    private const int Ppu = 64, WidthUnits = 10, HeightUnits = 12;

    public static Texture Compose(ArtLibrary art, int theme, int character, int level = 1)
    {
        var t = new Texture(WidthUnits * Ppu, HeightUnits * Ppu, "scene");
        SkyGradient sky = art.Sky(theme, level);
        for (int y = 0; y < t.Height; y++)
        {
            // Runs from 0 on the top row to exactly 1 on the last, thanks to the - 1. The two
            // halves blend separately: 0.75 lies midway between Mid and Bottom.
            float k = y / (float)(t.Height - 1);
            Color c = k < 0.5f ? Color.Lerp(sky.Top, sky.Mid, k * 2f) : Color.Lerp(sky.Mid, sky.Bottom, k * 2f - 1f);
            for (int x = 0; x < t.Width; x++) t.Pixels[y * t.Width + x] = c;
        }
        var decos = art.Decorations(theme);
        Draw(t, decos[0], 2.5f, 9.5f);
        Draw(t, decos[2], 7.5f, 8.5f);
        Draw(t, decos[1], 5f, 3.2f);

        // Ground: two rows, grass on top; a wall with a hard block; a ceiling cover.
        for (int x = 0; x < WidthUnits; x++)
        {
            Draw(t, art.GroundBlock(theme), x + 0.5f, 0.5f);
            Draw(t, art.GrassBlock(theme), x + 0.5f, 1.5f);
        }
        Draw(t, art.GrassBlock(theme), 7.5f, 2.5f);
        Draw(t, art.HardBlock(theme), 7.5f, 3.5f);
        Draw(t, art.GrassBlock(theme), 8.5f, 2.5f);
        Draw(t, art.GroundBlock(theme), 8.5f, 3.5f);
        Draw(t, art.GrassBlock(theme), 8.5f, 4.5f);
        // The last argument squeezes the cover to a fifth of its height.
        Draw(t, art.CeilingCover(theme), 4.5f, 10.9f, 1f, 0.2f);
        Draw(t, art.CeilingCover(theme), 5.5f, 10.9f, 1f, 0.2f);
        Draw(t, art.HardBlock(theme), 4.5f, 11.5f);
        Draw(t, art.GrassBlock(theme), 5.5f, 11.5f);

        // The column: eggs 0.75 apart, the bird on top.
        for (int i = 0; i < 4; i++) Draw(t, art.Egg(character), 3f, 2.5f + i * 0.75f);
        Draw(t, art.Props.Dust, 3.4f, 2.2f);
        // Four eggs stand at 2.5, 3.25, 4 and 4.75, so the bird takes the next step, 5.5. Changing
        // the egg count means changing the 4 here too.
        Draw(t, art.Bird(character, 1), 3f, 2.5f + 4 * 0.75f);
        Draw(t, art.Props.PowerBarFrame, 3f, 7.2f);
        Draw(t, art.Props.PowerBarFill, 3f, 7.2f);
        Draw(t, art.Props.PowerBolt, 1.8f, 7.2f);
        Draw(t, art.Props.Bullet, 4.2f, 5.5f);
        Draw(t, art.Props.Star, 5.5f, 6.5f);
        Draw(t, art.Props.Star, 6.3f, 7.1f);
        Draw(t, art.Props.PerfectRing, 6f, 4f);
        Draw(t, art.Props.DeadMarker, 1f, 2f);
        Draw(t, art.Props.Home, 9.3f, 5f);
        Draw(t, art.Props.Coin, 0.8f, 11.3f);
        return t;
    }

    /// <summary>Draws a sprite with its pivot at a world point (y up), scaled to 64 px per unit.</summary>
    private static void Draw(Texture dst, Sprite s, float wx, float wy, float sx = 1f, float sy = 1f)
    {
        // Output pixels per source pixel, so sprites of different resolutions keep their size in
        // units.
        float scale = Ppu / s.PixelsPerUnit;
        float w = s.Rect.Width * scale * sx, h = s.Rect.Height * scale * sy;
        float left = wx * Ppu - s.Pivot.X * w;
        // Flips y: the part of the sprite above its pivot is added before subtracting from the
        // height. A 64-pixel-high sprite with a centred pivot at y 0.5 gives 768 - (32 + 32) =
        // 704, the bottom row of blocks.
        float top = dst.Height - (wy * Ppu + (1f - s.Pivot.Y) * h);
        for (int y = 0; y < (int)h; y++)
        {
            for (int x = 0; x < (int)w; x++)
            {
                int px = (int)(left + x), py = (int)(top + y);
                // A negative value cast to uint becomes huge, so one comparison per axis rejects
                // both sides. Sprites may therefore hang over the border.
                if ((uint)px >= (uint)dst.Width || (uint)py >= (uint)dst.Height) continue;
                // Maps back to the nearest source pixel: at scale 2, columns 10 and 11 both read
                // source column 5.
                Color src = s.Texture.GetPixel(s.Rect.X + (int)(x / (scale * sx)), s.Rect.Y + (int)(y / (scale * sy)));
                float a = src.A / 255f;
                Color d = dst.Pixels[py * dst.Width + px];
                // Blends straight, not premultiplied, colour over the picture. The sky has already
                // filled the texture, so the result stays opaque.
                dst.Pixels[py * dst.Width + px] = new Color((byte)(src.R * a + d.R * (1 - a)), (byte)(src.G * a + d.G * (1 - a)), (byte)(src.B * a + d.B * (1 - a)), (byte)255);
            }
        }
    }
}
