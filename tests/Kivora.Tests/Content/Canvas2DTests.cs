/*
 * Checks the canvas by reading single pixels back after drawing shapes with known geometry. The
 * tests cover the area and soft edges of a circle, the result of the blend modes drawn one over
 * another, and the colour of half-transparent paint. In the blend test the order matters, as each
 * fill works on what the one before left.
 */
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Content;

public class Canvas2DTests
{
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(5.3f, 1f)]
    [InlineData(10f, 2.5f)]
    public void A_filled_circle_covers_its_area_with_soft_edges(float radius, float scale)
    {
        // The canvas size is in pixels but shapes are in scaled units, so the centre is divided by
        // the scale. At 2.5 it is 12.8, and radius 10 covers 25 pixels, still inside the 32
        // available.
        using var c = new Canvas2D(64, 64, scale);
        float centre = 32f / scale;
        c.FillCircle(centre, centre, radius, Color.White);
        float covered = 0f;
        bool partial = false;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte a = c.GetPixel(x, y).A;
                // Alpha counts as the covered share of a pixel, so the sum is the area: radius 10
                // should give 314.2, within one percent.
                covered += a / 255f;
                partial |= a > 20 && a < 235;
            }
        }

        float r = radius * scale;
        Assert.InRange(covered, MathF.PI * r * r * 0.99f, MathF.PI * r * r * 1.01f);
        Assert.True(partial, "edges should be anti-aliased");
    }

    [Fact]
    public void Edges_through_pixel_middles_get_half_cover_and_blend_modes_compose()
    {
        using var c = new Canvas2D(16, 16);
        c.FillRoundRect(2.5f, 2f, 10f, 10f, 0f, new Color(255, 0, 0, 255));
        // The left edge at 2.5 cuts pixel 2 in half, so alpha should be near 127.5.
        Assert.InRange(c.GetPixel(2, 6).A, 126, 129);
        Assert.Equal(new Color(255, 0, 0, 255), c.GetPixel(6, 6));

        // Atop paints only over what is there; behind goes under it; erase removes it.
        c.Fill(new RoundRectShape(0f, 0f, 16f, 16f, 0f), new Color(0, 0, 255, 255), 0f, BlendMode.Atop);
        Assert.Equal(new Color(0, 0, 255, 255), c.GetPixel(6, 6));
        // Pixel (14, 14) lies outside the first rectangle, which ends at 12.5 and 12, so Atop has
        // nothing there to paint on.
        Assert.Equal(0, c.GetPixel(14, 14).A);
        c.Fill(new RoundRectShape(0f, 0f, 16f, 16f, 0f), new Color(0, 255, 0, 255), 0f, BlendMode.Behind);
        Assert.Equal(new Color(0, 0, 255, 255), c.GetPixel(6, 6));
        Assert.Equal(new Color(0, 255, 0, 255), c.GetPixel(14, 14));
        c.Fill(new CircleShape(6f, 6f, 2f), Color.White, 0f, BlendMode.Erase);
        Assert.Equal(0, c.GetPixel(6, 6).A);
    }

    [Fact]
    public void Half_transparent_paint_keeps_its_colour_after_conversion()
    {
        using var c = new Canvas2D(8, 8);
        c.FillRoundRect(0f, 0f, 8f, 8f, 0f, new Color(200, 100, 50, 128));
        Color p = c.GetPixel(4, 4);
        Assert.Equal(128, p.A);
        // A colour left multiplied by its alpha would read about 100 here instead of 200.
        Assert.InRange(p.R, 199, 201);
        Assert.InRange(p.G, 99, 101);
        Assert.Equal(p, c.ToTexture("t").GetPixel(4, 4));
    }
}
