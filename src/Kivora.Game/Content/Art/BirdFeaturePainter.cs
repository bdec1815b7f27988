/*
 * Paints the accessory or growth that sets one character's bird apart, in two passes around the
 * body. BirdPainter.DrawBody calls PaintBehind before it draws anything else, so the ball hides
 * the roots; DrawWingAndFeature calls PaintFront after the wing, so hats and eyewear lie over
 * body, beak and wing. Scarf and Headband have parts in both passes, the other features in just
 * one. Positions are absolute design units in the 80-unit box, though several bands are cut from
 * BirdPainter.Body to follow its curve. Neither switch has a default, so a feature without a case
 * paints nothing.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>Paints each character's own feature on the bird design of <see cref="BirdPainter"/>.</summary>
internal static class BirdFeaturePainter
{
    /// <summary>
    /// Shared with the body so that both keep the same outline weight; small details pass thinner
    /// widths of their own.
    /// </summary>
    private const float Line = BirdPainter.Line;
    /// <summary>
    /// Crown and Halo are built on this instead of the look's accent, so they stay gold for every
    /// character.
    /// </summary>
    private static readonly Color Gold = new(255, 206, 48);
    /// <summary>
    /// Read while this type initialises, which works because BirdPainter's own static fields need
    /// nothing from here.
    /// </summary>
    private static readonly Color Ink = BirdPainter.Ink;

    /// <summary>Features that hide the eye; a dead bird gets its X painted over them.</summary>
    public static bool CoversEye(BirdFeature f) => f is BirdFeature.Sunglasses or BirdFeature.EyePatch;

    /// <summary>The parts of a feature behind the body: what grows out of the head, scarf ends, headband tails.</summary>
    public static void PaintBehind(Canvas2D c, CharacterLook look)
    {
        // The outline is derived from the accent, so a new accent recolours both. Horns take the
        // body's outline instead and look grown from the head.
        Color a = look.Accent, o = ArtColor.Outline(look.Accent);
        switch (look.Feature)
        {
            case BirdFeature.Crest:
                // Feathers are painted left to right, each overlapping the one before. Their roots
                // at y 21 to 22 lie inside the ball, whose top is at y 20, so the body painted
                // later hides the lower ends.
                Feather(c, 38f, 22f, 9f, 3.2f, -34f, a, o);
                Feather(c, 42f, 21f, 11f, 3.6f, -6f, a, o);
                Feather(c, 46f, 22f, 8f, 3f, 24f, ArtColor.Lighten(a, 0.2f), o);
                break;

            case BirdFeature.Horns:
                // The base corners sit just under the ball's edge: at x 27 the ball starts near y
                // 22 and the corner is at y 25. Raising them would leave a gap between horn and
                // head.
                c.Outlined(new PolygonShape(27f, 25f, 22f, 9f, 35f, 21f).Grow(1.2f), Paint.Vertical(8f, 25f, Color.White, a), ArtColor.Outline(look.Body), Line);
                c.Outlined(new PolygonShape(44f, 21f, 55f, 6f, 52f, 25f).Grow(1.2f), Paint.Vertical(6f, 25f, Color.White, a), ArtColor.Outline(look.Body), Line);
                break;

            case BirdFeature.Mohawk:
            {
                // One zigzag polygon, with tips at y 12, 5, 3 and 9, gives the spikes a single
                // outline. Its ends at y 27 stay hidden behind the ball.
                var hawk = new PolygonShape(25f, 27f, 23f, 12f, 31f, 20f, 32f, 5f, 38f, 18f, 42f, 3f, 45f, 19f, 52f, 9f, 52f, 27f).Grow(0.8f);
                c.Outlined(hawk, Paint.Vertical(3f, 26f, ArtColor.Lighten(a, 0.3f), a), o, Line);
                break;
            }

            case BirdFeature.Antenna:
                // Stalks come first so the bulbs cover their upper ends; each bulb shares its
                // centre with a stalk's end point, so the two must move together.
                c.Line(34f, 22f, 27f, 7f, 2.2f, Ink);
                c.Line(43f, 21f, 49f, 5f, 2.2f, Ink);
                // The glow is a wider disc with a 4-unit soft edge at half opacity, laid down
                // before the solid bulb so that it shows only as a rim of light.
                c.Fill(new CircleShape(27f, 7f, 6f), a, 4f, BlendMode.Normal, 0.5f);
                c.Fill(new CircleShape(49f, 5f, 6f), a, 4f, BlendMode.Normal, 0.5f);
                c.Outlined(new CircleShape(27f, 7f, 3.6f), a, o, 1.6f);
                c.Outlined(new CircleShape(49f, 5f, 3.6f), a, o, 1.6f);
                c.FillCircle(26f, 5.8f, 1.2f, Color.White);
                c.FillCircle(48f, 3.8f, 1.2f, Color.White);
                break;

            case BirdFeature.Sprout:
                c.Line(39f, 22f, 39f, 10f, 2.6f, ArtColor.Shade(a, 0.35f));
                c.Outlined(new EllipseShape(32f, 9f, 7f, 3.4f, -25f), a, o, 1.8f);
                c.Outlined(new EllipseShape(46f, 8f, 7.5f, 3.6f, 25f), ArtColor.Lighten(a, 0.15f), o, 1.8f);
                // The leaf veins come after both leaves, because the leaf fills would cover them.
                c.Line(27f, 10.5f, 36f, 8f, 1f, ArtColor.Shade(a, 0.3f));
                c.Line(41f, 8f, 51f, 9f, 1f, ArtColor.Shade(a, 0.3f));
                break;

            case BirdFeature.Headband:
                // Two loose tails behind the head; PaintFront adds the band and the knot that
                // hides where they meet it.
                c.Outlined(new EllipseShape(8f, 27f, 8f, 3f, -18f), a, o, Line);
                c.Outlined(new EllipseShape(8f, 34f, 7f, 2.8f, 14f), ArtColor.Shade(a, 0.15f), o, Line);
                break;

            case BirdFeature.Scarf:
                // The end spans x 8 to 24, but at this height the ball's left edge is near x 16,
                // so only about the left half stays visible.
                c.Outlined(new RoundRectShape(8f, 56f, 16f, 7f, 3f), ArtColor.Shade(a, 0.15f), o, Line);
                break;
        }
    }

    /// <summary>
    /// Runs over the finished body and wing. The eye state matters only to EyePatch; the X on a
    /// dead bird's covered eye is added by BirdPainter after this returns.
    /// </summary>
    public static void PaintFront(Canvas2D c, CharacterLook look, BirdPainter.Eye eye)
    {
        Color a = look.Accent, o = ArtColor.Outline(look.Accent);
        EllipseShape ball = BirdPainter.Body;
        switch (look.Feature)
        {
            case BirdFeature.Sunglasses:
                // The temple arm goes first so the lens covers its front end; the two translucent
                // glints must follow the lens to show on it.
                c.Line(43f, 32f, 27f, 29f, 2.8f, Ink);
                c.Outlined(new RoundRectShape(41f, 28.5f, 21f, 13f, 5f), Paint.Vertical(28f, 42f, new Color(70, 74, 96), new Color(20, 20, 30)), Ink, 1.6f);
                c.Line(46f, 38f, 52f, 31f, 2f, new Color(255, 255, 255, 150));
                c.Line(51f, 39f, 55f, 34f, 1.4f, new Color(255, 255, 255, 110));
                break;

            case BirdFeature.TopHat:
                // Painted from crown to brim: the brim spans y 18 to 23.5 and so covers the
                // crown's lower outline, which ends at 20 + 2.6 = 22.6. The red band is as wide as
                // the crown's fill and leaves the side outlines visible.
                c.Outlined(new RoundRectShape(28f, 2f, 24f, 18f, 3f), Paint.Vertical(2f, 20f, ArtColor.Lighten(a, 0.15f), a), Ink, Line);
                c.Fill(new RoundRectShape(28f, 13f, 24f, 4.5f, 0f), new Color(214, 46, 60));
                c.Outlined(new RoundRectShape(22f, 18f, 36f, 5.5f, 2.8f), a, Ink, Line);
                c.Fill(new RoundRectShape(31f, 4f, 4f, 8f, 2f), Color.White, 0f, BlendMode.Normal, 0.25f);
                break;

            case BirdFeature.Crown:
            {
                var crown = new PolygonShape(27f, 23f, 26f, 10f, 33f, 16f, 39f, 5f, 45f, 16f, 52f, 10f, 51f, 23f).Grow(0.8f);
                c.Outlined(crown, Paint.Vertical(5f, 23f, new Color(255, 240, 130), new Color(240, 170, 20)), ArtColor.Outline(Gold), Line);
                // These points repeat the polygon's three upper tips, so a change to the crown's
                // outline has to be made here too.
                foreach (var (x, y) in new[] { (26f, 10f), (39f, 5f), (52f, 10f) })
                    c.Outlined(new CircleShape(x, y, 2.1f), Gold, ArtColor.Outline(Gold), 1.6f);
                c.FillCircle(39f, 18f, 2.5f, new Color(230, 40, 80));
                c.FillCircle(32f, 19.5f, 1.6f, new Color(60, 140, 255));
                c.FillCircle(46f, 19.5f, 1.6f, new Color(60, 210, 120));
                break;
            }

            case BirdFeature.Headphones:
                // The headband is a dark arc with a thinner light one on top. The light arc starts
                // 2 degrees later and ends 2 degrees earlier (338 against 340), which leaves a
                // dark edge at the ends as well.
                c.Arc(36f, 40f, 22f, 200f, 140f, 4.6f, ArtColor.Outline(a));
                c.Arc(36f, 40f, 22f, 202f, 136f, 2.2f, ArtColor.Lighten(a, 0.3f));
                c.Outlined(new RoundRectShape(23f, 30f, 11f, 18f, 5f), a, o, Line);
                c.Fill(new RoundRectShape(25.5f, 33f, 6f, 12f, 3f), ArtColor.Lighten(a, 0.35f));
                break;

            case BirdFeature.Bow:
            {
                // Joining both loops with Or before outlining gives one contour; outlined
                // separately, the second loop's border would cut across the first. The knot drawn
                // last hides the point where they meet.
                var bow = new PolygonShape(42f, 19f, 31f, 11f, 31f, 27f).Grow(2f).Or(new PolygonShape(42f, 19f, 53f, 11f, 53f, 27f).Grow(2f));
                c.Outlined(bow, a, o, Line);
                c.Fill(new PolygonShape(42f, 19f, 32f, 15f, 32f, 23f), ArtColor.Shade(a, 0.15f));
                c.Fill(new PolygonShape(42f, 19f, 52f, 15f, 52f, 23f), ArtColor.Shade(a, 0.15f));
                c.Outlined(new CircleShape(42f, 19f, 3.6f), ArtColor.Lighten(a, 0.2f), o, Line);
                break;
            }

            case BirdFeature.Scarf:
            {
                // Cutting a slightly grown ball to y 53 to 62 makes the scarf follow the body's
                // curve and stand out 1.5 units from it.
                var band = ball.Grow(1.5f).And(new RoundRectShape(0f, 53f, 80f, 9f, 0f));
                c.Outlined(band, a, o, Line);
                // The stripe is intersected with the band so that its 80-unit width cannot spill
                // past the body.
                c.Fill(band.And(new RoundRectShape(0f, 56f, 80f, 2.2f, 0f)), Color.White, 0f, BlendMode.Normal, 0.7f);
                c.Outlined(new RoundRectShape(44f, 58f, 8f, 14f, 3f), ArtColor.Shade(a, 0.1f), o, Line);
                c.Fill(new RoundRectShape(44f, 65f, 8f, 2f, 0f), Color.White, 0f, BlendMode.Normal, 0.7f);
                break;
            }

            case BirdFeature.EyePatch:
                // The strap runs under the patch, so it has to be drawn first.
                c.Line(24f, 22f, 60f, 41f, 2.6f, a);
                c.Outlined(new EllipseShape(50f, 35.5f, 8.5f, 9f), Paint.Vertical(27f, 44f, new Color(70, 66, 78), a), Ink, 1.4f);
                if (eye != BirdPainter.Eye.Dead)
                    c.Line(44f, 25f, 55f, 28f, 2.2f, ArtColor.Outline(look.Body)); // a scowl above the patch
                break;

            case BirdFeature.Cap:
            {
                // The cut at y 25.5 keeps the upper half of the ellipse as the dome. The stripe
                // below reuses the dome as its clip, and the button sits on its top at 25 - 11 =
                // 14.
                var dome = new EllipseShape(38f, 25f, 17f, 11f).And(new RoundRectShape(0f, 0f, 80f, 25.5f, 0f));
                c.Outlined(dome, Paint.Vertical(14f, 25f, ArtColor.Lighten(a, 0.2f), a), o, Line);
                c.Outlined(new EllipseShape(56f, 24.5f, 11f, 3.2f, 6f), ArtColor.Shade(a, 0.15f), o, Line);
                c.Fill(dome.And(new RoundRectShape(35.5f, 0f, 5f, 40f, 0f)), Color.White, 0f, BlendMode.Normal, 0.85f);
                c.Outlined(new CircleShape(38f, 14f, 2f), Color.White, o, 1.4f);
                break;
            }

            case BirdFeature.Flower:
                for (int i = 0; i < 5; i++)
                {
                    // Petals stand 72 degrees apart, and the -90 puts the first straight up: i = 0
                    // gives (31, 11.4), i = 1 about (36.3, 15.3). Neighbours overlap, and the
                    // yellow centre comes last to cover their inner edges.
                    float ang = (i * 72f - 90f) * MathF.PI / 180f;
                    c.Outlined(new CircleShape(31f + 5.6f * MathF.Cos(ang), 17f + 5.6f * MathF.Sin(ang), 4.4f), a, o, 1.8f);
                }
                c.Outlined(new CircleShape(31f, 17f, 3.6f), new Color(255, 214, 60), new Color(200, 120, 20), 1.4f);
                break;

            case BirdFeature.Glasses:
                c.Line(40.5f, 33f, 27f, 30f, 2.4f, a);
                // The lens is only a quarter opaque, so the eye, including a dead bird's X, shows
                // through; that is why CoversEye leaves Glasses out.
                c.Fill(new CircleShape(50.5f, 35f, 10f), new Color(200, 230, 255), 0f, BlendMode.Normal, 0.25f);
                c.Fill(new CircleShape(50.5f, 35f, 10f).Stroke(2.8f), a);
                c.Line(45f, 32f, 49f, 28f, 1.6f, new Color(255, 255, 255, 170));
                break;

            case BirdFeature.Beanie:
            {
                var hat = ball.Grow(2.5f).And(new RoundRectShape(0f, 0f, 80f, 26f, 0f));
                c.Outlined(hat, Paint.Vertical(14f, 26f, ArtColor.Lighten(a, 0.15f), a), o, Line);
                // The cuff reaches from y 21 to 27, one unit below the hat's cut at 26, and so
                // covers its lower edge.
                var rib = ball.Grow(2.5f).And(new RoundRectShape(0f, 21f, 80f, 6f, 0f));
                c.Outlined(rib, ArtColor.Shade(a, 0.18f), o, 1.4f);
                // Draws nine dark ribs, at x 17, 22 and so on up to 57, each clipped to the cuff
                // so the outer ones end at its curved sides.
                for (float x = 17f; x < 62f; x += 5f) c.Fill(rib.And(new RoundRectShape(x, 20f, 1.6f, 8f, 0f)), ArtColor.Shade(a, 0.4f), 0f, BlendMode.Normal, 0.6f);
                c.Fill(hat.And(new RoundRectShape(0f, 15f, 80f, 2.5f, 0f)), Color.White, 0f, BlendMode.Normal, 0.5f);
                c.Outlined(new CircleShape(36f, 11f, 5.2f), Color.White, ArtColor.Outline(new Color(200, 200, 220)), Line);
                break;
            }

            case BirdFeature.Halo:
                c.Fill(new EllipseShape(38f, 9f, 15f, 5f).Stroke(3f), Gold, 3f, BlendMode.Normal, 0.45f);
                // The same ring grown by 1.2 gives a dark edge on the inside as well as the
                // outside; it must lie between the glow and the gold ring.
                c.Fill(new EllipseShape(38f, 9f, 14f, 4.2f).Stroke(3.4f).Grow(1.2f), ArtColor.Outline(Gold));
                c.Fill(new EllipseShape(38f, 9f, 14f, 4.2f).Stroke(3.4f), Paint.Vertical(4f, 14f, new Color(255, 250, 180), Gold));
                break;

            case BirdFeature.Headband:
            {
                // The band follows the ball at y 23 to 30. The knot at (13, 30) reaches x 16.4,
                // the ball's left edge at that height, and ties the band to the tails from
                // PaintBehind.
                var band = ball.Grow(1.2f).And(new RoundRectShape(0f, 23f, 80f, 7f, 0f));
                c.Outlined(band, a, o, Line);
                c.Outlined(new CircleShape(13f, 30f, 3.4f), ArtColor.Shade(a, 0.1f), o, Line);
                break;
            }

            case BirdFeature.PartyHat:
            {
                var cone = new PolygonShape(28f, 24f, 42f, 7f, 53f, 22f).Grow(0.8f);
                c.Outlined(cone, a, ArtColor.Outline(a), Line);
                for (int i = 0; i < 3; i++)
                {
                    float y = 9f + i * 6f;
                    // Each stripe is a slanted strip 3 units high that rises 10 units across the
                    // box, clipped to the cone. For i = 1, y is 15, so it runs from 19 to 22 at x
                    // 20 and from 9 to 12 at x 60.
                    c.Fill(cone.And(new PolygonShape(20f, y + 4f, 60f, y - 6f, 60f, y - 3f, 20f, y + 7f)), new Color(255, 236, 90));
                }
                c.Outlined(new CircleShape(42f, 6.5f, 3.4f), new Color(255, 236, 90), new Color(190, 130, 20), 1.6f);
                break;
            }

            case BirdFeature.Mustache:
            {
                // The sides are as seen on the screen, around the beak's tip. The right curl with
                // its outline ends at 75.5 + 2.6 + 1.8 = 79.9, so anything wider would be cut off
                // by the 80-unit frame.
                var left = new EllipseShape(58f, 50f, 7.5f, 3.4f, 18f).Or(new CircleShape(51.5f, 48f, 2.6f));
                var right = new EllipseShape(69f, 50f, 7.5f, 3.4f, -18f).Or(new CircleShape(75.5f, 48f, 2.6f));
                c.Outlined(left.Or(right), Paint.Vertical(46f, 54f, ArtColor.Lighten(a, 0.25f), a), ArtColor.Outline(a), 1.8f);
                break;
            }

            case BirdFeature.BowTie:
            {
                var tie = new PolygonShape(50f, 64f, 40f, 58f, 40f, 70f).Grow(1.5f).Or(new PolygonShape(50f, 64f, 60f, 58f, 60f, 70f).Grow(1.5f));
                c.Outlined(tie, a, ArtColor.Outline(a), Line);
                // The dots are clipped to the tie, and the knot follows to cover the centre where
                // both wings meet.
                c.Fill(tie.And(new CircleShape(44f, 64f, 2f).Or(new CircleShape(56f, 64f, 2f))), Color.White, 0f, BlendMode.Normal, 0.7f);
                c.Outlined(new CircleShape(50f, 64f, 3f), ArtColor.Lighten(a, 0.2f), ArtColor.Outline(a), 1.6f);
                break;
            }

            case BirdFeature.Goggles:
            {
                // The strap goes under the lenses, and the short bridge comes last because it has
                // to cross both rims.
                var strap = ball.Grow(1.2f).And(new RoundRectShape(0f, 20f, 80f, 5.5f, 0f));
                c.Outlined(strap, a, o, 1.8f);
                Color glass = new(120, 220, 255);
                c.Outlined(new CircleShape(43f, 21f, 5.6f), Paint.Vertical(15f, 27f, Color.White, glass), new Color(90, 90, 100), 2.4f);
                c.Outlined(new CircleShape(55f, 23.5f, 5f), Paint.Vertical(18f, 29f, Color.White, glass), new Color(90, 90, 100), 2.4f);
                c.Line(48.5f, 22f, 50f, 22.6f, 2f, new Color(90, 90, 100));
                break;
            }

            case BirdFeature.ChefHat:
            {
                Color shade = new(214, 220, 236);
                var puff = new CircleShape(30f, 11f, 7f).Or(new CircleShape(39.5f, 7f, 8f)).Or(new CircleShape(49f, 11f, 7f));
                // Puffs and base are merged into one shape, so a single outline runs around the
                // hat with no lines inside; the creases are then drawn in the gradient's lower
                // colour.
                var toque = puff.Or(new RoundRectShape(26f, 10f, 27f, 14f, 2f));
                c.Outlined(toque, Paint.Vertical(0f, 24f, Color.White, shade), new Color(120, 130, 160), Line);
                c.Line(33f, 13f, 33f, 21f, 1.2f, shade);
                c.Line(39.5f, 12f, 39.5f, 21f, 1.2f, shade);
                c.Line(46f, 13f, 46f, 21f, 1.2f, shade);
                break;
            }
        }
    }

    /// <summary>A feather from a root point, leaning by <paramref name="angle"/> degrees (positive to the right).</summary>
    private static void Feather(Canvas2D c, float rootX, float rootY, float length, float width, float angle, Color fill, Color outline)
    {
        float r = angle * MathF.PI / 180f;
        // The centre lies 0.85 of the length from the root, so the ellipse reaches back past the
        // root by 0.15 and overlaps the head. Root (42, 21), length 11 and angle -6 give a centre
        // near (41.0, 11.7).
        float cx = rootX + MathF.Sin(r) * length * 0.85f, cy = rootY - MathF.Cos(r) * length * 0.85f;
        c.Outlined(new EllipseShape(cx, cy, width, length, angle), fill, outline, Line);
    }
}
