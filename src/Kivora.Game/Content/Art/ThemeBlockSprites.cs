/*
 * Paints one theme's block sprites in the constructor and keeps them for its lifetime. Each sprite
 * goes through Make, which hands a paint method to a canvas and wraps the result; the paint
 * methods take their colours from Theme. Within a paint method the order of fills is the layering,
 * from the dark outline up to the highlights. Grass and ground blocks share PaintEarth, which
 * differs only in the soil detail variant and the top layer.
 */
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// The block sprites of one theme, 64 px = 1 unit: grass-topped block, ground block, hard block
/// (riveted plate with danger stripes), the ceiling cover and the blast debris chunk.
/// Theme 0's grass and ground sprites are named "GreenBlock" and "GroundBlock": block templates
/// carry them, and blocks recognise their look by those names.
/// </summary>
public sealed class ThemeBlockSprites
{
    public const int Size = 64;
    public const string GreenBlockName = "GreenBlock";
    public const string GroundBlockName = "GroundBlock";

    public ThemeBlockSprites(ThemePalette theme)
    {
        // Assigned before any Make call because the paint callbacks read Theme.
        Theme = theme ?? throw new ArgumentNullException(nameof(theme));
        // Only theme 0 uses the fixed names; others add the theme name, as in GrassBlock_Desert.
        bool template = theme.Index == 0;
        Grass = Make(template ? GreenBlockName : "GrassBlock_" + theme.Name, Size, Size, c => PaintEarth(c, grass: true));
        Ground = Make(template ? GroundBlockName : "GroundBlock_" + theme.Name, Size, Size, c => PaintEarth(c, grass: false));
        Hard = Make("HardBlock_" + theme.Name, Size, Size, PaintHard);
        Cover = Make("TopCover_" + theme.Name, Size, Size, PaintCover);
        BlastChunk = Make("BlastChunk_" + theme.Name, 24, 24, PaintChunk);
    }

    public ThemePalette Theme { get; }
    public Sprite Grass { get; }
    public Sprite Ground { get; }
    public Sprite Hard { get; }

    /// <summary>
    /// The thin cover under a ceiling block. A 1 × 1 unit sprite of horizontal bands only, made to be
    /// squashed: the cover object is scaled to the block's width and 0.2 in height.
    /// </summary>
    public Sprite Cover { get; }

    /// <summary>A 24 px debris chunk for the blast particles, in the theme's blast colour.</summary>
    public Sprite BlastChunk { get; }

    public Color BlastColor => Theme.Blast;

    /// <summary>
    /// Yields the existing sprites in a fixed order without painting again; a new sprite property
    /// must be added here to be included.
    /// </summary>
    public IEnumerable<Sprite> All()
    {
        yield return Grass;
        yield return Ground;
        yield return Hard;
        yield return Cover;
        yield return BlastChunk;
    }

    /// <summary>
    /// One pixels-per-unit value serves every canvas, so pixel size sets world size: the 24 px
    /// chunk is 24/64 = 0.375 of a block wide.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Action<Canvas2D> paint)
    {
        return Sprite.Create(Canvas2D.Painted(name, w, h, paint), ArtLibrary.PixelsPerUnit, name);
    }

    private void PaintEarth(Canvas2D c, bool grass)
    {
        ThemePalette t = Theme;
        // Inset by 2 px on each side, which leaves the outline colour showing as a 2 px rim; later
        // details are clipped to this shape to keep that rim clean.
        var inner = new RoundRectShape(2f, 2f, 60f, 60f, 3f);
        c.FillRoundRect(0f, 0f, 64f, 64f, 4.5f, t.Outline);
        c.Fill(inner, Paint.Vertical(2f, 62f, ArtColor.Lighten(t.Soil, 0.08f), ArtColor.Shade(t.Soil, 0.12f)));
        PaintSoilDetail(c, inner, grass ? 0 : 1);
        // The strip runs from y 55 to 65, but clipping to inner ends it at 62, leaving a 7 px
        // shade along the bottom.
        c.Fill(inner.And(new RoundRectShape(0f, 55f, 64f, 10f, 0f)), ArtColor.Shade(t.Soil, 0.3f), 0f, BlendMode.Normal, 0.5f);
        // Clipping leaves x 2 to 5, a faint 3 px light edge on the left.
        c.Fill(inner.And(new RoundRectShape(0f, 0f, 5f, 64f, 0f)), Color.White, 0f, BlendMode.Normal, 0.08f);
        if (grass) PaintTopLayer(c);
    }

    /// <summary>
    /// Variant 0 lies under a top layer whose drips and rim reach about y 23.8, so its details
    /// start at y 24 or lower. Variant 1 has no top layer and spreads over the whole tile. Keep new
    /// variant 0 details below that line or they will be covered.
    /// </summary>
    private void PaintSoilDetail(Canvas2D c, RoundRectShape inner, int variant)
    {
        ThemePalette t = Theme;
        Color pebble = t.Pebble, dark = ArtColor.Shade(t.Soil, 0.25f);
        (float X, float Y, float R)[] stones = variant == 0
            ? new[] { (14f, 34f, 4.5f), (40f, 30f, 3.2f), (50f, 48f, 5f), (24f, 52f, 3.4f), (33f, 42f, 2.2f) }
            : new[] { (12f, 14f, 4f), (36f, 20f, 5f), (52f, 12f, 2.8f), (20f, 38f, 3.2f), (46f, 40f, 4.5f), (28f, 54f, 3f), (54f, 56f, 2.4f) };

        // Themes 1, 2 and 5 draw their pattern and then go on to the stones; theme 3 returns
        // early, and themes 0 and 4 have no case and get stones alone.
        switch (t.Index)
        {
            case 1: // sandstone strata
                // Gives bands at y 24, 37 and 50 for variant 0, and at 10, 23, 36 and 49 for
                // variant 1.
                for (float y = variant == 0 ? 24f : 10f; y < 60f; y += 13f)
                    c.Fill(Band(y, 3f).And(inner), dark, 0f, BlendMode.Normal, 0.35f);
                break;
            case 2: // ice cracks
                // Only the outer end moves with the variant; the shared point (22, 40) joins this
                // line to the next as one bent crack.
                c.Line(10f, variant == 0 ? 30f : 12f, 22f, 40f, 1.6f, ArtColor.Lighten(t.Soil, 0.5f));
                c.Line(22f, 40f, 18f, 52f, 1.6f, ArtColor.Lighten(t.Soil, 0.5f));
                c.Line(44f, variant == 0 ? 28f : 18f, 52f, 40f, 1.6f, ArtColor.Lighten(t.Soil, 0.5f));
                break;
            case 3: // chocolate chips
                foreach (var (x, y, r) in stones)
                    c.Fill(new CircleShape(x, y, r * 0.8f), ArtColor.Shade(t.Soil, 0.45f));
                // Returns rather than breaks, so the chips replace the pebbles instead of lying
                // under them.
                return;
            case 5: // glowing veins
            {
                Color vein = new(255, 140, 40);
                // Every vein point is relative to y0, so the whole vein moves with the variant: it
                // ends at y 54 or y 38.
                float y0 = variant == 0 ? 30f : 14f;
                // Both glow segments are joined into one fill so that their overlap at the bend is
                // not blended twice.
                c.Fill(new CapsuleShape(6f, y0, 24f, y0 + 12f, 5f).Or(new CapsuleShape(24f, y0 + 12f, 40f, y0 + 8f, 5f)), vein, 3f, BlendMode.Normal, 0.45f);
                c.Line(6f, y0, 24f, y0 + 12f, 1.8f, new Color(255, 200, 90));
                c.Line(24f, y0 + 12f, 40f, y0 + 8f, 1.8f, new Color(255, 200, 90));
                c.Line(40f, y0 + 8f, 52f, y0 + 24f, 1.4f, new Color(255, 170, 60));
                break;
            }
        }
        foreach (var (x, y, r) in stones)
        {
            // The dark copy sits 0.8 px lower, so once the pebble covers it only a thin shadow
            // shows below; the light spot goes to the upper left.
            c.FillEllipse(x, y + 0.8f, r, r * 0.75f, dark);
            c.FillEllipse(x, y, r, r * 0.75f, pebble);
            c.FillEllipse(x - r * 0.3f, y - r * 0.3f, r * 0.4f, r * 0.25f, ArtColor.Lighten(pebble, 0.4f));
        }
    }

    /// <summary>The theme's top layer with its drips: grass, sand, snow, frosting, moss or molten crust.</summary>
    private void PaintTopLayer(Canvas2D c)
    {
        ThemePalette t = Theme;
        Color top = t.Grass, edge = ArtColor.Shade(t.Grass, 0.45f);
        // A slab from y 2 to 15 with four circles hanging from it as drips. The lowest ends at
        // 15.5 + 6.5 = 22, which is also where the gradient below ends.
        var layer = new RoundRectShape(2f, 2f, 60f, 13f, 3f)
            .Or(new CircleShape(9f, 14f, 5.5f)).Or(new CircleShape(24f, 15.5f, 6.5f))
            .Or(new CircleShape(39f, 14f, 5f)).Or(new CircleShape(54f, 15f, 6f));
        var clipped = layer.And(new RoundRectShape(2f, 2f, 60f, 60f, 3f));
        // Painted before the layer so that it shows only around it; it is not clipped to the inner
        // body, so this glow can spill onto the outline.
        if (t.Index == 5) c.Fill(clipped.Grow(2f), new Color(255, 200, 60), 4f, BlendMode.Normal, 0.6f);
        // Grown first and clipped after, so the darker rim shows under the drips but cannot cover
        // the block's outline at the top and sides.
        c.Fill(clipped.Grow(1.8f).And(new RoundRectShape(2f, 2f, 60f, 60f, 3f)), edge);
        c.Fill(clipped, Paint.Vertical(2f, 22f, ArtColor.Lighten(top, 0.25f), top));
        c.Fill(new RoundRectShape(4f, 3.5f, 56f, 2.5f, 1.2f), Color.White, 0f, BlendMode.Normal, t.Index == 2 ? 0.9f : 0.45f);

        switch (t.Index)
        {
            case 0: // blades
                // Six blades, at x 7 to 52 in steps of 9, each leaning 2 px right over 3 px of
                // height.
                for (float x = 7f; x < 60f; x += 9f)
                    c.Line(x, 9f, x + 2f, 6f, 1.6f, ArtColor.Lighten(top, 0.35f));
                break;
            case 3: // sprinkles
            {
                Color[] sprinkle = { new(255, 240, 90), new(90, 200, 255), new(255, 255, 255), new(140, 230, 120) };
                var at = new[] { (8f, 8f, 20f), (18f, 11f, -30f), (30f, 7f, 60f), (41f, 10f, -10f), (52f, 7f, 35f), (57f, 12f, -50f) };
                for (int i = 0; i < at.Length; i++)
                {
                    var (x, y, a) = at[i];
                    float r = a * MathF.PI / 180f;
                    // Runs 2.2 px each way from the centre along the angle, so a sprinkle is 4.4
                    // px long before its line width. The modulo reuses the first two of the four
                    // colours for the last two sprinkles.
                    c.Line(x - 2.2f * MathF.Cos(r), y - 2.2f * MathF.Sin(r), x + 2.2f * MathF.Cos(r), y + 2.2f * MathF.Sin(r), 1.8f, sprinkle[i % sprinkle.Length]);
                }
                break;
            }
            case 4: // glowing spores
                foreach (var (x, y) in new[] { (10f, 8f), (28f, 10f), (46f, 7f), (57f, 11f) })
                {
                    c.FillCircle(x, y, 3.5f, new Color(180, 255, 230), 3f);
                    c.FillCircle(x, y, 1.3f, Color.White);
                }
                break;
        }
    }

    private void PaintHard(Canvas2D c)
    {
        ThemePalette t = Theme;
        Color metal = t.Metal, dark = ArtColor.Shade(metal, 0.75f);
        c.FillRoundRect(0f, 0f, 64f, 64f, 5f, dark);
        c.FillRoundRect(2f, 2f, 60f, 60f, 4f, Paint.Vertical(2f, 62f, ArtColor.Lighten(metal, 0.3f), ArtColor.Shade(metal, 0.2f)));
        // Covers 9 to 55 both ways; the dark copy grown by 2 is painted first and remains as a
        // frame.
        var plate = new RoundRectShape(9f, 9f, 46f, 46f, 3f);
        c.Fill(plate.Grow(2f), dark);
        c.Fill(plate, t.StripeB);
        // Stripes are 8 px wide every 16 px, so both colours get equal widths. Each covers x + y
        // from k + 64 to k + 72, and the plate spans 18 to 110, so this range of k fills it from
        // corner to corner.
        for (float k = -64f; k < 64f; k += 16f)
            c.Fill(new PolygonShape(k, 64f, k + 8f, 64f, k + 72f, 0f, k + 64f, 0f).And(plate), t.StripeA);
        // Subtracting the plate moved 3 px down leaves just its top 3 px, a shadow that makes the
        // plate look sunken.
        c.Fill(plate.Minus(plate.Shift(0f, 3f)), Color.Black, 0f, BlendMode.Normal, 0.3f);
        c.Fill(new RoundRectShape(4f, 3.5f, 56f, 2.5f, 1.2f), Color.White, 0f, BlendMode.Normal, 0.55f);
        foreach (var (x, y) in new[] { (5.5f, 5.5f), (58.5f, 5.5f), (5.5f, 58.5f), (58.5f, 58.5f) })
        {
            c.FillCircle(x, y + 0.7f, 2.6f, dark);
            c.FillCircle(x, y, 2.4f, ArtColor.Lighten(metal, 0.2f));
            c.FillCircle(x - 0.7f, y - 0.7f, 0.9f, Color.White);
        }
    }

    private void PaintCover(Canvas2D c)
    {
        ThemePalette t = Theme;
        Color edge = ArtColor.Shade(t.Grass, 0.55f);
        // The middle band leaves 10 dark rows at the top and bottom. Squashed to 0.2 of the height
        // they become 2 px each, as thick as the rim of the blocks.
        c.Fill(Band(0f, 64f), edge);
        c.Fill(Band(10f, 44f), Paint.Vertical(10f, 54f, ArtColor.Lighten(t.Grass, 0.15f), ArtColor.Shade(t.Grass, 0.1f)));
        c.Fill(Band(12f, 6f), Color.White, 0f, BlendMode.Normal, 0.4f);
    }

    private void PaintChunk(Canvas2D c)
    {
        Color col = Theme.Blast;
        // Spans 3.2 to 21.8 across and 2.2 to 21.8 down once grown, which leaves room for the 1.6
        // px outline inside the 24 px canvas.
        var rock = new PolygonShape(5f, 9f, 12f, 3f, 20f, 6f, 21f, 16f, 13f, 21f, 4f, 17f).Grow(0.8f);
        c.Outlined(rock, Paint.Vertical(3f, 21f, ArtColor.Lighten(col, 0.3f), ArtColor.Shade(col, 0.1f)), ArtColor.Outline(col), 1.6f);
        c.Fill(new PolygonShape(7f, 9f, 12f, 5f, 15f, 8f, 10f, 11f), Color.White, 0f, BlendMode.Normal, 0.45f);
    }

    /// <summary>
    /// Reaches 1 px past both sides of the 64 px tile so that the band's ends fall outside it and
    /// no vertical edge shows.
    /// </summary>
    private static RoundRectShape Band(float y, float h) => new(-1f, y, 66f, h, 0f);
}
