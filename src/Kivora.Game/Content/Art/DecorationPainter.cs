/*
 * Builds the three backdrop sprites of a theme. Build picks a set by the theme's index, Make gives
 * each picture its own canvas and a paint callback, and the private painters combine simple shapes
 * and fill them in layers, later ones over earlier ones. Coordinates are canvas pixels with y
 * growing downward. Each painter's numbers are fitted to the canvas size passed in Build, so the
 * two have to change together.
 */
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// Big soft backdrop shapes per theme, painted at 32 px per unit: they sit far behind the play and
/// are scaled up, so fine detail would be wasted. No dark outlines, so they never compete with the blocks.
/// </summary>
internal static class DecorationPainter
{
    /// <summary>
    /// At this scale the 128 × 72 cloud measures 4 × 2.25 units.
    /// </summary>
    public const float PixelsPerUnit = 32f;
    private const float Soft = 1.2f;

    public static Sprite[] Build(ThemePalette theme)
    {
        string p = "Deco_" + theme.Name + "_";
        // Indexes 0 to 4 have their own arms, and any other value gets the volcano set, so a new
        // theme needs an arm before the last one.
        return theme.Index switch
        {
            0 => new[] { Make(p + "Cloud", 128, 72, c => Cloud(c, Color.White, new Color(200, 226, 255))), Make(p + "Hill", 256, 96, c => Hill(c, new Color(140, 220, 110), new Color(96, 186, 84), true)), Make(p + "Tree", 96, 128, Tree) },
            1 => new[] { Make(p + "Cactus", 80, 128, Cactus), Make(p + "Dune", 256, 80, c => Hill(c, new Color(255, 214, 140), new Color(240, 180, 110), false)), Make(p + "Sun", 128, 128, Sun) },
            2 => new[] { Make(p + "Snowflake", 96, 96, Snowflake), Make(p + "Hill", 256, 112, SnowHill), Make(p + "Cloud", 128, 72, c => Cloud(c, new Color(246, 250, 255), new Color(190, 210, 236))) },
            3 => new[] { Make(p + "Lollipop", 96, 160, Lollipop), Make(p + "CandyCane", 80, 144, CandyCane), Make(p + "Cloud", 128, 72, c => Cloud(c, new Color(255, 226, 240), new Color(255, 180, 214))) },
            4 => new[] { Make(p + "Moon", 112, 112, Moon), Make(p + "Stars", 128, 96, Stars), Make(p + "Hill", 256, 96, c => Hill(c, new Color(60, 56, 120), new Color(40, 36, 90), false)) },
            _ => new[] { Make(p + "Volcano", 224, 144, Volcano), Make(p + "Smoke", 128, 72, c => Cloud(c, new Color(130, 100, 110), new Color(80, 56, 70))), Make(p + "Embers", 96, 96, Embers) },
        };
    }

    private static Sprite Make(string name, int w, int h, Action<Canvas2D> paint)
    {
        // The source rectangle spans the whole canvas, and one name serves both the painted canvas
        // and the sprite.
        return new Sprite(Canvas2D.Painted(name, w, h, paint), new Rectangle(0, 0, w, h), new Vector2(0.5f, 0.5f), PixelsPerUnit, name);
    }

    private static void Cloud(Canvas2D c, Color light, Color shade)
    {
        // The puffs reach down to y 64, 58 and 63, and the bar ends at 40 + 24 = 64, so it fills
        // the gaps between them and gives the cloud a flat base.
        var puff = new CircleShape(34f, 44f, 20f).Or(new CircleShape(62f, 32f, 26f)).Or(new CircleShape(92f, 42f, 21f))
            .Or(new RoundRectShape(14f, 40f, 100f, 24f, 12f));
        // The gradient spans the cloud's height, from 32 - 26 = 6 to 64; naming the light colour
        // twice holds the shade back to the lower part.
        c.Fill(puff, Paint.Vertical(6f, 64f, light, light, shade), Soft);
        c.Fill(new EllipseShape(54f, 24f, 12f, 6f, -15f), Color.White, 6f, BlendMode.Normal, 0.6f);
    }

    private static void Hill(Canvas2D c, Color top, Color bottom, bool flowers)
    {
        // Both centres lie below the canvas, so only the upper arcs show, with crests at y 30 and
        // 50.
        var hill = new EllipseShape(90f, 110f, 100f, 80f).Or(new EllipseShape(190f, 120f, 80f, 70f));
        c.Fill(hill, Paint.Vertical(30f, 96f, top, bottom), Soft);
        // Subtracting a copy moved right and down leaves a thin rim along the upper left, which
        // becomes the highlight.
        c.Fill(hill.Minus(hill.Shift(6f, 8f)), Color.White, 3f, BlendMode.Normal, 0.25f);
        if (!flowers) return;
        // These spots are placed by hand to fall on the hill above; moving its ellipses means
        // checking them again.
        foreach (var (x, y) in new[] { (50f, 58f), (80f, 48f), (120f, 62f), (170f, 70f), (205f, 66f), (95f, 80f) })
        {
            c.FillCircle(x, y, 3f, new Color(255, 255, 255, 220));
            c.FillCircle(x, y, 1.2f, new Color(255, 214, 80));
        }
    }

    private static void Tree(Canvas2D c)
    {
        // The trunk goes first because it starts at y 70 and the crown reaches down to 46 + 30 =
        // 76, which hides the joint.
        c.Fill(new RoundRectShape(42f, 70f, 12f, 56f, 5f), new Color(170, 120, 90), Soft);
        var crown = new CircleShape(48f, 46f, 30f).Or(new CircleShape(28f, 62f, 20f)).Or(new CircleShape(68f, 62f, 20f));
        c.Fill(crown, Paint.Vertical(14f, 84f, new Color(150, 224, 120), new Color(96, 180, 90)), Soft);
        c.Fill(new CircleShape(40f, 34f, 10f), Color.White, 6f, BlendMode.Normal, 0.3f);
    }

    private static void Cactus(Canvas2D c)
    {
        Color green = new(120, 190, 110), dark = new(90, 160, 96);
        // Each arm is two capsules sharing an end, at (18, 82) and (62, 70), so their round caps
        // form the elbow. Joining everything before the fill lets one gradient run across without
        // seams.
        var body = new CapsuleShape(40f, 22f, 40f, 126f, 24f)
            .Or(new CapsuleShape(18f, 52f, 18f, 82f, 14f)).Or(new CapsuleShape(18f, 82f, 34f, 82f, 14f))
            .Or(new CapsuleShape(62f, 40f, 62f, 70f, 14f)).Or(new CapsuleShape(62f, 70f, 46f, 70f, 14f));
        c.Fill(body, Paint.Linear(10f, 0f, 72f, 0f, green, dark), Soft);
        c.Fill(new CapsuleShape(36f, 26f, 36f, 120f, 3f), Color.White, 1f, BlendMode.Normal, 0.25f);
        c.Fill(new CapsuleShape(45f, 26f, 45f, 120f, 2f), dark, 1f, BlendMode.Normal, 0.5f);
    }

    private static void Sun(Canvas2D c)
    {
        // The glow fades to alpha 0 at radius 62, just inside the 64 px half-width, so no hard
        // canvas edge shows.
        c.FillCircle(64f, 64f, 62f, Paint.Radial(64f, 64f, 62f, new Color(255, 250, 210, 200), new Color(255, 230, 150, 0)));
        c.FillCircle(64f, 64f, 34f, Paint.Radial(56f, 56f, 40f, new Color(255, 252, 220), new Color(255, 214, 110)), Soft);
    }

    private static void Snowflake(Canvas2D c)
    {
        Color ice = new(255, 255, 255, 200);
        // Six arms stand 60 degrees apart, each with a pair of twigs at 18 and 29 px from the
        // centre. For i = 0 the first pair starts at (66, 48) and ends near (73.7, 48 ± 7.9).
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f, ca = MathF.Cos(a), sa = MathF.Sin(a);
            c.Line(48f, 48f, 48f + ca * 40f, 48f + sa * 40f, 6f, ice);
            foreach (float d in new[] { 18f, 29f })
            {
                float bx = 48f + ca * d, by = 48f + sa * d, len = d < 20f ? 11f : 8f;
                for (int s = -1; s <= 1; s += 2)
                {
                    float b = a + s * 0.8f;
                    c.Line(bx, by, bx + MathF.Cos(b) * len, by + MathF.Sin(b) * len, 4.5f, ice);
                }
            }
        }
        c.FillCircle(48f, 48f, 8f, ice);
    }

    private static void SnowHill(Canvas2D c)
    {
        // Each pair is a tree's x and its height above the foot line. With h = 96 the tip is at y
        // 0, the lower tier starts at 24 and the upper tier ends at 52.8, so the tiers overlap.
        foreach (var (x, h) in new[] { (70f, 96f), (176f, 100f), (210f, 80f) })
        {
            const float foot = 96f;
            var pine = new PolygonShape(x, foot - h, x - 16f, foot - h * 0.45f, x + 16f, foot - h * 0.45f)
                .Or(new PolygonShape(x, foot - h * 0.75f, x - 22f, foot, x + 22f, foot));
            c.Fill(pine, new Color(110, 160, 170), Soft);
            c.Fill(new PolygonShape(x, foot - h, x - 8f, foot - h * 0.78f, x + 8f, foot - h * 0.78f), Color.White, Soft, BlendMode.Normal, 0.9f);
        }
        // The snow is filled after the trees so that it buries their feet.
        var hill = new EllipseShape(90f, 130f, 110f, 56f).Or(new EllipseShape(200f, 136f, 80f, 50f));
        c.Fill(hill, Paint.Vertical(70f, 112f, Color.White, new Color(214, 230, 248)), Soft);
    }

    private static void Lollipop(Canvas2D c)
    {
        c.Fill(new CapsuleShape(48f, 80f, 48f, 156f, 8f), new Color(255, 250, 240), Soft);
        var candy = new CircleShape(48f, 48f, 38f);
        c.Fill(candy, new Color(255, 170, 210), Soft);
        // The arcs have radii 10, 20 and 30, and each starts 120 degrees after the last, so their
        // 110-degree gaps face different ways and suggest a swirl.
        for (int i = 0; i < 3; i++)
            c.Fill(new ArcShape(48f, 48f, 10f + i * 10f, i * 120f, 250f, 5f).And(candy), new Color(255, 255, 255, 220));
        c.Fill(new EllipseShape(34f, 30f, 10f, 5f, -35f), Color.White, 4f, BlendMode.Normal, 0.6f);
    }

    private static void CandyCane(Canvas2D c)
    {
        // The hook's centre line meets the shaft at (34 + 18, 40), and both are 16 px thick, so
        // they join without a step.
        var cane = new CapsuleShape(52f, 40f, 52f, 138f, 16f).Or(new ArcShape(34f, 40f, 18f, 180f, 180f, 16f));
        c.Fill(cane, new Color(255, 250, 250), Soft);
        // Stripes 9 px high repeat every 18 px, giving equal red and white. The last k, 158, is
        // needed to reach the cane's foot at y 146, because each stripe climbs toward the right.
        for (float k = -40f; k < 160f; k += 18f)
            c.Fill(new PolygonShape(0f, k, 80f, k - 30f, 80f, k - 21f, 0f, k + 9f).And(cane), new Color(240, 90, 110), Soft);
        c.Fill(new CapsuleShape(47f, 44f, 47f, 134f, 3f), Color.White, 1.5f, BlendMode.Normal, 0.5f);
    }

    private static void Moon(Canvas2D c)
    {
        c.FillCircle(56f, 56f, 54f, Paint.Radial(56f, 56f, 54f, new Color(255, 250, 210, 110), new Color(255, 250, 210, 0)));
        // The disc cut away sits up and to the right, which leaves the crescent at the lower left.
        var crescent = new CircleShape(56f, 56f, 30f).Minus(new CircleShape(70f, 46f, 26f));
        c.Fill(crescent, Paint.Vertical(26f, 86f, new Color(255, 252, 220), new Color(255, 226, 140)), Soft);
    }

    private static void Stars(Canvas2D c)
    {
        foreach (var (x, y, s) in new[] { (20f, 22f, 10f), (62f, 14f, 7f), (100f, 34f, 12f), (40f, 62f, 8f), (86f, 78f, 6f), (14f, 84f, 5f) })
        {
            c.FillCircle(x, y, s * 1.4f, new Color(255, 255, 220, 80), s);
            c.Fill(PolygonShape.Star(x, y, s, s * 0.28f, 4), new Color(255, 255, 230), 0.8f);
        }
    }

    private static void Volcano(Canvas2D c)
    {
        // Growing by 4 px lifts the rim from y 34 to 30, where the gradient starts.
        var mountain = new PolygonShape(4f, 144f, 84f, 34f, 140f, 34f, 220f, 144f).Grow(4f);
        c.Fill(mountain, Paint.Vertical(30f, 144f, new Color(120, 70, 76), new Color(70, 40, 50)), Soft);
        c.Fill(new EllipseShape(112f, 34f, 34f, 12f), new Color(255, 160, 60), 10f, BlendMode.Normal, 0.8f);
        var lava = new EllipseShape(112f, 36f, 26f, 6f).Or(new CapsuleShape(98f, 38f, 88f, 80f, 9f)).Or(new CapsuleShape(124f, 38f, 136f, 66f, 7f));
        // Clipping to the mountain keeps the lava on its slopes, while the glow filled before it
        // is left free to spill over the rim.
        c.Fill(lava.And(mountain), Paint.Vertical(30f, 80f, new Color(255, 230, 90), new Color(255, 100, 30)), Soft);
    }

    private static void Embers(Canvas2D c)
    {
        foreach (var (x, y, r) in new[] { (24f, 30f, 6f), (58f, 18f, 4f), (72f, 56f, 7f), (34f, 72f, 4.5f), (82f, 84f, 3f) })
        {
            // The wide, faint glow goes under the bright core; for r = 6 it has a radius of 13.2.
            c.FillCircle(x, y, r * 2.2f, new Color(255, 120, 30, 110), r * 2f);
            c.FillCircle(x, y, r, new Color(255, 220, 110), 1.5f);
        }
    }
}
