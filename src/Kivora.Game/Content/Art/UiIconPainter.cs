/*
 * Turns an icon value into fills on a canvas, with all coordinates fixed for a box centred on (48,
 * 48). Draw picks the case: plain symbols are built as one combined shape and passed to Glyph,
 * which adds the shadow and rim, while the check, trophy and ad badge choose their own colours.
 * The star and padlock are delegated to painters shared with other art. Helpers such as Note and
 * Phone return shapes without painting, so the on and off icons can reuse them.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>Paints the UI icons in a 96 × 96 box: white glyphs with a dark rim, or coloured emblems.</summary>
internal static class UiIconPainter
{
    private static readonly Color Rim = new(44, 32, 70, 220);
    private static readonly Color GlyphWhite = Color.White;

    public static void Draw(Canvas2D c, UiIcon icon)
    {
        switch (icon)
        {
            case UiIcon.Play:
                Glyph(c, new PolygonShape(36f, 26f, 36f, 70f, 72f, 48f).Grow(4f));
                break;
            case UiIcon.Retry:
                // The arc sweeps 290 degrees clockwise from -20 and ends at 270, the top point
                // (48, 28). The arrowhead sits there pointing right, which continues the turn into
                // the gap.
                Glyph(c, new ArcShape(48f, 50f, 22f, -20f, 290f, 10f).Or(new PolygonShape(60f, 28f, 42f, 14f, 42f, 42f).Grow(2f)));
                break;
            case UiIcon.Home:
                // The door is cut after Grow so that it keeps its 14 px width, and it runs below
                // the wall's bottom edge at 80.5 to leave the doorway open.
                Glyph(c, new PolygonShape(48f, 16f, 82f, 46f, 72f, 46f, 72f, 78f, 24f, 78f, 24f, 46f, 14f, 46f).Grow(2.5f)
                    .Minus(new RoundRectShape(41f, 56f, 14f, 26f, 3f)));
                break;
            case UiIcon.Music:
                Glyph(c, Note());
                break;
            case UiIcon.MusicOff:
                Glyph(c, Note());
                // Must follow the glyph, since the bar is meant to cross over it.
                Slash(c);
                break;
            case UiIcon.Vibrate:
                Glyph(c, Phone());
                Glyph(c, Waves());
                break;
            case UiIcon.VibrateOff:
                Glyph(c, Phone());
                Slash(c);
                break;
            case UiIcon.Back:
                Glyph(c, new CapsuleShape(28f, 48f, 72f, 48f, 11f).Or(new CapsuleShape(28f, 48f, 48f, 28f, 11f)).Or(new CapsuleShape(28f, 48f, 48f, 68f, 11f)));
                break;
            case UiIcon.Close:
                Glyph(c, new CapsuleShape(28f, 28f, 68f, 68f, 13f).Or(new CapsuleShape(68f, 28f, 28f, 68f, 13f)));
                break;
            case UiIcon.Settings:
                Glyph(c, Gear().Minus(new CircleShape(48f, 48f, 10f)));
                break;
            case UiIcon.Share:
                Glyph(c, new CapsuleShape(64f, 28f, 32f, 48f, 6f).Or(new CapsuleShape(32f, 48f, 64f, 68f, 6f))
                    .Or(new CircleShape(66f, 27f, 10f)).Or(new CircleShape(30f, 48f, 10f)).Or(new CircleShape(66f, 69f, 10f)));
                break;
            case UiIcon.Star:
                PropSprites.PaintStarShape(c, 48f, 51f, 42f);
                break;
            case UiIcon.Lock:
                IconPainter.Padlock(c, 48f, 40f, 32f);
                break;
            case UiIcon.Check:
            {
                // Both strokes share the point (40, 68), which makes the corner of the tick.
                var check = new CapsuleShape(22f, 50f, 40f, 68f, 15f).Or(new CapsuleShape(40f, 68f, 74f, 28f, 15f));
                c.Fill(check.Grow(4f), new Color(26, 110, 50));
                c.Fill(check, Paint.Vertical(20f, 76f, new Color(150, 240, 110), new Color(60, 186, 70)));
                // Clips a white tint to the part of the tick above y 50 for a glossy upper half.
                c.Fill(check.And(new RoundRectShape(0f, 0f, 96f, 50f, 0f)), Color.White, 0f, BlendMode.Normal, 0.25f);
                break;
            }
            case UiIcon.Trophy:
                Trophy(c);
                break;
            // Ad arrives here, as does any value without a case, so an unhandled icon still draws
            // something.
            default:
                AdBadge(c);
                break;
        }
    }

    /// <summary>A white glyph with a dark rim and a soft drop shadow, readable on any button colour.</summary>
    private static void Glyph<T>(Canvas2D c, T shape) where T : struct, IShape
    {
        // Painted from back to front: the shadow is the rim's silhouette moved 3 down, then the
        // rim covers most of it, then the white shape leaves 3.5 of rim around itself.
        c.Fill(shape.Grow(3.5f).Shift(0f, 3f), new Color(20, 10, 40, 70), 2f);
        c.Fill(shape.Grow(3.5f), Rim);
        c.Fill(shape, GlyphWhite);
    }

    private static void Slash(Canvas2D c)
    {
        // Uses the same 3.5 rim as Glyph so the bar matches, but in red and without a shadow.
        var slash = new CapsuleShape(20f, 20f, 76f, 76f, 9f);
        c.Fill(slash.Grow(3.5f), Rim);
        c.Fill(slash, new Color(255, 90, 90));
    }

    /// <summary>
    /// The return type spells out the exact nesting of the chain, so adding, removing or reordering
    /// a part means changing the type too.
    /// </summary>
    private static UnionShape<UnionShape<EllipseShape, CapsuleShape>, GrowShape<PolygonShape>> Note() =>
        new EllipseShape(38f, 68f, 12f, 9f, -22f)
            .Or(new CapsuleShape(47.5f, 22f, 47.5f, 66f, 7f))
            .Or(new PolygonShape(47f, 18f, 70f, 28f, 70f, 42f, 50f, 34f).Grow(1.5f));

    /// <summary>
    /// The screen opening leaves 5 at each side, 7 above and 13 below, so the phone reads as
    /// upright.
    /// </summary>
    private static SubtractShape<RoundRectShape, RoundRectShape> Phone() =>
        new RoundRectShape(35f, 18f, 26f, 60f, 7f).Minus(new RoundRectShape(40f, 25f, 16f, 40f, 2f));

    /// <summary>
    /// Each start angle is its centre minus half the sweep: 160 + 20 = 180 faces left and -20 + 20
    /// = 0 faces right. The outer pair is joined first, hence the two matching halves in the return
    /// type.
    /// </summary>
    private static UnionShape<UnionShape<ArcShape, ArcShape>, UnionShape<ArcShape, ArcShape>> Waves() =>
        new ArcShape(48f, 48f, 21f, 160f, 40f, 5f).Or(new ArcShape(48f, 48f, 21f, -20f, 40f, 5f))
            .Or(new ArcShape(48f, 48f, 31f, 162f, 36f, 5f).Or(new ArcShape(48f, 48f, 31f, -18f, 36f, 5f)));

    private static PolygonShape Gear()
    {
        const int teeth = 8;
        // Each tooth has four points of two floats, so 8 floats per tooth and 64 in all; the index
        // arithmetic below depends on that.
        var pts = new float[teeth * 8];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.PI * 2f / teeth;
            // The points go root, tip, tip, root in rising angle, which keeps the outline from
            // crossing itself. Teeth are about 0.785 rad apart and 0.6 wide at the root, leaving a
            // gap of about 0.185 on the inner radius of 24.
            float[] angles = { a - 0.3f, a - 0.17f, a + 0.17f, a + 0.3f };
            float[] radii = { 24f, 34f, 34f, 24f };
            for (int k = 0; k < 4; k++)
            {
                pts[i * 8 + k * 2] = 48f + MathF.Cos(angles[k]) * radii[k];
                pts[i * 8 + k * 2 + 1] = 48f + MathF.Sin(angles[k]) * radii[k];
            }
        }
        return new PolygonShape(pts);
    }

    private static void Trophy(Canvas2D c)
    {
        Color dark = IconPainter.GoldDark;
        // Sweeps of 180 degrees from 90 and from -90 give the left and right half rings.
        var handles = new ArcShape(26f, 36f, 11f, 90f, 180f, 6f).Or(new ArcShape(70f, 36f, 11f, -90f, 180f, 6f));
        var cup = new PolygonShape(24f, 18f, 72f, 18f, 68f, 44f, 60f, 56f, 36f, 56f, 28f, 44f).Grow(2f);
        var stem = new RoundRectShape(42f, 54f, 12f, 16f, 2f);
        var foot = new RoundRectShape(28f, 68f, 40f, 12f, 4f);
        // One silhouette for all parts gives a single rim around the trophy; separate rims would
        // draw dark lines across the joints.
        var all = cup.Or(stem).Or(foot).Or(handles);
        c.Fill(all.Grow(3.5f), dark);
        c.Fill(handles, IconPainter.Gold);
        // Painted after the handles to cover their inner ends. Cup and stem share one fill so the
        // gradient runs through the joint without a step.
        c.Fill(cup.Or(stem), Paint.Vertical(16f, 70f, IconPainter.GoldLight, IconPainter.Gold, new Color(236, 150, 20)));
        c.Fill(foot, new Color(150, 90, 60));
        c.Fill(PolygonShape.Star(48f, 34f, 10f, 4.5f, 5).Grow(1f), Color.White, 0f, BlendMode.Normal, 0.85f);
        c.Fill(new RoundRectShape(30f, 21f, 6f, 20f, 3f), Color.White, 0f, BlendMode.Normal, 0.4f);
    }

    private static void AdBadge(Canvas2D c)
    {
        Color ink = new(60, 36, 20);
        c.FillRoundRect(6f, 22f, 84f, 52f, 14f, ink);
        c.FillRoundRect(10f, 26f, 76f, 44f, 10f, Paint.Vertical(26f, 70f, new Color(255, 236, 120), new Color(255, 186, 30)));
        var a = new CapsuleShape(22f, 62f, 32f, 34f, 6.5f).Or(new CapsuleShape(32f, 34f, 42f, 62f, 6.5f)).Or(new CapsuleShape(26f, 52f, 38f, 52f, 5.5f));
        // The half ring's ends lie at y 48 - 13 = 35 and 48 + 13 = 61, so the two short bars at
        // those heights connect it to the upright stroke.
        var d = new CapsuleShape(54f, 34f, 54f, 62f, 6.5f).Or(new ArcShape(60f, 48f, 13f, -90f, 180f, 6.5f))
            .Or(new CapsuleShape(54f, 35f, 60f, 35f, 6.5f)).Or(new CapsuleShape(54f, 61f, 60f, 61f, 6.5f));
        c.Fill(a.Or(d), ink);
    }
}
