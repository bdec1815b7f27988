/*
 * Draws a whole bird from a CharacterLook by layering shapes on a canvas, back to front. DrawBody
 * lays down the rear feature parts, tail, feet, ball, shading, eye and beak; DrawWingAndFeature
 * must follow on the same canvas, since it adds the wing and the front feature parts over them.
 * Draw runs both in that order. No state is kept between calls: look, wing pose and eye state
 * decide the shapes, while the canvas scale and offset decide where they land.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// Paints one bird, facing right, in an 80 × 80 design box (the body is a ball centred at
/// <see cref="BodyX"/>, <see cref="BodyY"/>). The canvas scale picks the pixel size.
/// </summary>
internal static class BirdPainter
{
    /// <summary>
    /// BirdSprites casts this to int for the pixel size of its world frames, so it should stay a
    /// whole number.
    /// </summary>
    public const float Box = 80f;
    /// <summary>
    /// BirdSprites derives the frame pivot from the centre, (38/80, 1 - 45/80) = (0.475, 0.4375).
    /// Most feature, eye and beak positions are plain numbers and do not follow a change here.
    /// </summary>
    public const float BodyX = 38f, BodyY = 45f, BodyRx = 27f, BodyRy = 25f;
    public const float Line = 2.6f;

    public enum Wing { Up, Mid, Down }

    public enum Eye { Open, Blink, Dead }

    public static readonly Color Ink = new(36, 26, 48);

    public static EllipseShape Body => new(BodyX, BodyY, BodyRx, BodyRy);

    public static void Draw(Canvas2D c, CharacterLook look, Wing wing, Eye eye)
    {
        DrawBody(c, look, eye);
        DrawWingAndFeature(c, look, wing, eye);
    }

    /// <summary>Everything under the wing: the frames of one eye state share it.</summary>
    public static void DrawBody(Canvas2D c, CharacterLook look, Eye eye)
    {
        Color body = look.Body;
        Color outline = ArtColor.Outline(body);
        BirdFeaturePainter.PaintBehind(c, look);

        // Tail feathers and feet sit behind the body.
        Color tail = ArtColor.Shade(body, 0.12f);
        c.Outlined(new EllipseShape(14f, 39f, 11f, 5f, 28f), tail, outline, Line);
        c.Outlined(new EllipseShape(13f, 47f, 10f, 4.6f, 6f), ArtColor.Shade(body, 0.2f), outline, Line);
        Color foot = look.Beak;
        c.Outlined(new CapsuleShape(33f, 66f, 31f, 74f, 3.6f), foot, ArtColor.Outline(foot), 1.8f);
        c.Outlined(new CapsuleShape(44f, 66f, 46f, 74f, 3.6f), foot, ArtColor.Outline(foot), 1.8f);

        EllipseShape ball = Body;
        c.Outlined(ball, Paint.Vertical(BodyY - BodyRy, BodyY + BodyRy, ArtColor.Lighten(body, 0.18f), body, ArtColor.Shade(body, 0.08f)), outline, Line);
        // The belly ellipse reaches below the ball, so it is intersected with it to keep the
        // colour off the outline and feet.
        c.Fill(new EllipseShape(46f, 56f, 18f, 15f, -10f).And(ball), look.Belly);
        // Round shading on the lower back, a soft gloss on the crown.
        c.Fill(ball.Minus(ball.Shift(5f, -6f)), ArtColor.Shade(body, 0.35f), 0f, BlendMode.Normal, 0.45f);
        c.Fill(new EllipseShape(28f, 29f, 9f, 5f, -32f), Color.White, 2f, BlendMode.Normal, 0.55f);
        c.Fill(new EllipseShape(56f, 50f, 5f, 3.2f), new Color(255, 110, 130), 1.2f, BlendMode.Normal, 0.5f);

        // The second colour is used only for a dead eye. A body of (100, 80, 60) weighs 30 + 47.2
        // + 6.6 = 83.8, under the limit of 90, and gets a white X.
        PaintEye(c, eye, IsDark(body) ? Color.White : Ink);
        PaintBeak(c, look, open: eye == Eye.Dead);
    }

    public static void DrawWingAndFeature(Canvas2D c, CharacterLook look, Wing wing, Eye eye)
    {
        PaintWing(c, look, wing);
        BirdFeaturePainter.PaintFront(c, look, eye);
        // PaintFront has just covered the X drawn by DrawBody, so it is painted again, in white
        // because it now lies on a dark lens or patch.
        if (eye == Eye.Dead && BirdFeaturePainter.CoversEye(look.Feature)) PaintDeadEyes(c, Color.White);
    }

    /// <summary>X eyes on a dark body would vanish in dark ink.</summary>
    private static bool IsDark(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f < 90f;

    private static void PaintEye(Canvas2D c, Eye eye, Color deadInk)
    {
        const float ex = 50f, ey = 35f;
        switch (eye)
        {
            case Eye.Open:
                c.Outlined(new EllipseShape(ex, ey, 7.5f, 8.5f), Color.White, Ink, 1.8f);
                // The pupil is shifted 2.4 units right, the way the bird faces; the two white
                // glints must come after it.
                c.FillCircle(ex + 2.4f, ey + 1.2f, 4.6f, Ink);
                c.FillCircle(ex + 3.8f, ey - 1f, 1.7f, Color.White);
                c.FillCircle(ex + 0.8f, ey + 3.4f, 0.8f, Color.White);
                break;
            case Eye.Blink:
                c.Arc(ex, ey - 2f, 6f, 25f, 130f, 2.6f, Ink);
                break;
            default:
                PaintDeadEyes(c, deadInk);
                break;
        }
    }

    private static void PaintDeadEyes(Canvas2D c, Color ink)
    {
        // Repeats the eye centre from PaintEye; the two must agree, or the X misses the eye.
        const float ex = 50f, ey = 35f, r = 5f;
        c.Line(ex - r, ey - r, ex + r, ey + r, 3f, ink);
        c.Line(ex + r, ey - r, ex - r, ey + r, 3f, ink);
    }

    private static void PaintBeak(Canvas2D c, CharacterLook look, bool open)
    {
        Color beak = look.Beak;
        Color outline = ArtColor.Outline(beak);
        Color lower = ArtColor.Shade(beak, 0.2f);
        if (open)
        {
            // Lower half, then tongue, then upper half, so that the upper beak overlaps the
            // mouth's inside.
            c.Outlined(new PolygonShape(62f, 47f, 72f, 53f, 61f, 55f).Grow(1.2f), lower, outline, Line);
            c.Fill(new EllipseShape(64f, 49f, 3f, 2f), new Color(255, 110, 120));
            c.Outlined(new PolygonShape(61f, 38f, 76f, 42f, 62f, 47f).Grow(1.2f), beak, outline, Line);
        }
        else
        {
            c.Outlined(new PolygonShape(62f, 45.5f, 73.5f, 46f, 62f, 51f).Grow(1.2f), lower, outline, Line);
            c.Outlined(new PolygonShape(61f, 37.5f, 77f, 44.5f, 62f, 46f).Grow(1.2f), beak, outline, Line);
        }
        c.Fill(new EllipseShape(65f, 40.5f, 3.4f, 1.4f, 18f), Color.White, 0.8f, BlendMode.Normal, 0.45f);
    }

    private static void PaintWing(Canvas2D c, CharacterLook look, Wing wing)
    {
        EllipseShape w = wing switch
        {
            Wing.Up => new EllipseShape(25f, 34f, 15f, 8.5f, -42f),
            Wing.Mid => new EllipseShape(26f, 47f, 15.5f, 9f, -6f),
            _ => new EllipseShape(28f, 55f, 14f, 8.5f, 30f),
        };
        Color fill = ArtColor.Shade(look.Body, 0.16f);
        c.Outlined(w, fill, ArtColor.Outline(look.Body), Line);
        // A lighter leading edge reads as the wing's top.
        float dy = wing == Wing.Down ? -2.5f : -3f;
        float dx = wing == Wing.Up ? 2f : 0f;
        // Subtracting a copy of the wing moved down leaves a crescent along its top. For Mid, dy
        // is -3 and the copy moves 4.2 units; for Down it moves 3.5, and Up also shifts it 2 units
        // right.
        c.Fill(w.Minus(w.Shift(dx, -dy * 1.4f)), ArtColor.Lighten(look.Body, 0.25f), 0f, BlendMode.Normal, 0.8f);
    }
}
