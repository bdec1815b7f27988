using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// The run's props and effects at 64 px per unit: star, coin icon, bullet, "Perfect" ring, finish flag,
/// home, dead-position marker, dust, particle sprites, overlays, the power bar and the theme backdrops.
/// </summary>
public sealed class PropSprites
{
    private static readonly Color Ink = BirdPainter.Ink;
    private readonly Sprite[][] _decorations;

    public PropSprites()
    {
        Star = Make("Star", 52, 52, PaintStar);
        Coin = Make("Coin", 64, 64, PaintCoin);
        Bullet = Make("Bullet", 40, 20, PaintBullet);
        PerfectRing = Make("PerfectRing", 96, 192, c => PaintPerfectRing(c, 192f));
        PerfectGate = Make("PerfectGate", 96, 384, c => PaintPerfectRing(c, 384f));
        FinishFlag = Make("FinishFlag", 80, 160, PaintFinishFlag);
        Home = Make("Home", 128, 192, PaintHome, pivotY: 0f);
        DeadMarker = Make("DeadMarker", 48, 64, PaintDeadMarker, pivotY: 0f);
        Dust = Make("Dust", 32, 32, PaintDust);
        Dot = Make("Dot", 16, 16, c => c.FillCircle(8f, 8f, 7f, Color.White));
        SoftCircle = Make("SoftCircle", 64, 64, c => c.FillCircle(32f, 32f, 30f, Paint.Radial(32f, 32f, 30f, Color.White, new Color(255, 255, 255, 0))));
        Glow = Make("Glow", 128, 128, PaintGlow);
        Vignette = Make("Vignette", 128, 256, c => PaintEdgeGlow(c, new Color(255, 150, 40), new Color(255, 50, 150), 15f, 0.7f));
        ShakeFlash = Make("ShakeFlash", 128, 256, c => PaintEdgeGlow(c, Color.White, Color.White, 16f, 0.9f));
        PowerBarFrame = Make("PowerBarFrame", 112, 28, PaintPowerFrame);
        PowerBarFill = Make("PowerBarFill", 112, 28, PaintPowerFill);
        PowerBolt = Make("PowerBolt", 40, 56, PaintBolt);
        PowerOrbFrame = Make("PowerOrbFrame", 56, 56, PaintOrbFrame);
        PowerOrbFill = Make("PowerOrbFill", 56, 56, PaintOrbFill);
        Rays = Make("Rays", 128, 128, PaintRays);
        FinishTile = Make("FinishTile", 64, 64, PaintFinishTile);

        _decorations = new Sprite[ThemePalette.Count][];
        for (int t = 0; t < ThemePalette.Count; t++) _decorations[t] = DecorationPainter.Build(ThemePalette.All[t]);
    }

    /// <summary>The level star, 0.8 units across.</summary>
    public Sprite Star { get; }

    /// <summary>The coin counter's icon, a gold coin with a star, 1 unit.</summary>
    public Sprite Coin { get; }

    /// <summary>The power-up shot: a glowing bolt pointing right.</summary>
    public Sprite Bullet { get; }

    /// <summary>The translucent ring of a "Perfect" trigger, 1.5 × 3 units.</summary>
    public Sprite PerfectRing { get; }

    /// <summary>The same ring drawn tall, 1.5 × 6 units: the glowing gate over a "Perfect" trigger's whole sensor column.</summary>
    public Sprite PerfectGate { get; }

    /// <summary>The checkered finish flag on its pole, 1.25 × 2.5 units.</summary>
    public Sprite FinishFlag { get; }

    /// <summary>The birdhouse with its nest on a post, 2 × 3 units, pivot at the foot of the post.</summary>
    public Sprite Home { get; }

    /// <summary>The small flag left where the bird last died, pivot at its foot.</summary>
    public Sprite DeadMarker { get; }

    public Sprite Dust { get; }

    /// <summary>A plain white dot for particles.</summary>
    public Sprite Dot { get; }

    /// <summary>A white circle fading to transparent at its edge.</summary>
    public Sprite SoftCircle { get; }

    /// <summary>A broad white glow for additive light.</summary>
    public Sprite Glow { get; }

    /// <summary>The power-up overlay: clear centre, warm glowing edges; stretch it over the screen.</summary>
    public Sprite Vignette { get; }

    /// <summary>The shake overlay: a white flash along the screen's edges.</summary>
    public Sprite ShakeFlash { get; }

    /// <summary>
    /// The power bar (1.75 units wide): the frame, and the fill drawn over it in the same place. The power
    /// clock drains it from the right: for a cutoff value 0..1 the renderer shows the left (1 − cutoff)
    /// of the fill's width.
    /// </summary>
    public Sprite PowerBarFrame { get; }
    public Sprite PowerBarFill { get; }

    /// <summary>The lightning bolt shown beside the power bar.</summary>
    public Sprite PowerBolt { get; }

    /// <summary>
    /// The power orb that rides over the bird (0.875 units): the glass frame, and the glowing fill drawn in
    /// the same place. The "Fill" shader shows the fill's bottom part up to its cutoff, so the orb fills upward.
    /// </summary>
    public Sprite PowerOrbFrame { get; }
    public Sprite PowerOrbFill { get; }

    /// <summary>Soft golden rays around a centre (a star's shine, the new-best burst); turn it for sparkle.</summary>
    public Sprite Rays { get; }

    /// <summary>A checkered ground block, 1 unit: the finish line.</summary>
    public Sprite FinishTile { get; }

    /// <summary>A few big soft backdrop shapes for a theme (clouds, hills, cacti, snowflakes, candy, stars, volcanoes).</summary>
    public IReadOnlyList<Sprite> Decorations(int theme) => _decorations[ThemePalette.Get(theme).Index];

    public IEnumerable<Sprite> All()
    {
        foreach (Sprite s in Common()) yield return s;
        foreach (Sprite[] set in _decorations)
            foreach (Sprite s in set) yield return s;
    }

    /// <summary>Every sprite but the themes' backdrop shapes.</summary>
    public IEnumerable<Sprite> Common()
    {
        yield return Star; yield return Coin; yield return Bullet; yield return PerfectRing; yield return FinishFlag;
        yield return Home; yield return DeadMarker; yield return Dust; yield return Dot; yield return SoftCircle;
        yield return Glow; yield return Vignette; yield return ShakeFlash; yield return PowerBarFrame;
        yield return PowerBarFill; yield return PowerBolt; yield return PerfectGate; yield return PowerOrbFrame;
        yield return PowerOrbFill; yield return Rays; yield return FinishTile;
    }

    private static Sprite Make(string name, int w, int h, Action<Canvas2D> paint, float pivotY = 0.5f)
    {
        return new Sprite(Canvas2D.Painted(name, w, h, paint), new Rectangle(0, 0, w, h), new Vector2(0.5f, pivotY), ArtLibrary.PixelsPerUnit, name);
    }

    internal static void PaintStarShape(Canvas2D c, float cx, float cy, float r)
    {
        var star = PolygonShape.Star(cx, cy, r * 0.86f, r * 0.42f, 5).Grow(r * 0.1f);
        c.Fill(star.Grow(r * 0.09f), IconPainter.GoldDark);
        c.Fill(star, Paint.Vertical(cy - r, cy + r, IconPainter.GoldLight, IconPainter.Gold, new Color(255, 160, 20)));
        c.Fill(star.Minus(star.Shift(-r * 0.08f, -r * 0.1f)), new Color(220, 110, 0), 0f, BlendMode.Normal, 0.45f);
        c.Fill(new EllipseShape(cx - r * 0.22f, cy - r * 0.3f, r * 0.2f, r * 0.11f, -35f), Color.White, 0f, BlendMode.Normal, 0.8f);
    }

    private static void PaintStar(Canvas2D c)
    {
        c.FillCircle(26f, 27f, 25f, new Color(255, 220, 80, 90), 10f);
        PaintStarShape(c, 26f, 27f, 24f);
        c.FillCircle(20f, 26f, 2.2f, Ink);
        c.FillCircle(31f, 26f, 2.2f, Ink);
        c.FillCircle(20.6f, 25.2f, 0.8f, Color.White);
        c.FillCircle(31.6f, 25.2f, 0.8f, Color.White);
        c.Arc(25.5f, 29f, 3.4f, 20f, 140f, 1.6f, Ink);
    }

    private static void PaintCoin(Canvas2D c)
    {
        c.FillCircle(32f, 33f, 30f, IconPainter.GoldDark);
        c.FillCircle(32f, 31f, 29f, Paint.Vertical(2f, 60f, IconPainter.GoldLight, IconPainter.Gold, new Color(240, 150, 20)));
        c.Fill(new CircleShape(32f, 31f, 22f).Stroke(2.5f), new Color(214, 130, 10), 0f, BlendMode.Normal, 0.7f);
        var star = PolygonShape.Star(32f, 32f, 14f, 6.5f, 5).Grow(1.5f);
        c.Fill(star.Shift(0f, 1.5f), new Color(200, 120, 10));
        c.Fill(star, Paint.Vertical(18f, 46f, new Color(255, 250, 200), new Color(255, 214, 60)));
        c.Fill(new EllipseShape(22f, 16f, 8f, 4f, -30f), Color.White, 2f, BlendMode.Normal, 0.6f);
    }

    private static void PaintBullet(Canvas2D c)
    {
        c.Fill(new EllipseShape(22f, 10f, 17f, 7.5f), new Color(255, 200, 60), 8f, BlendMode.Normal, 0.7f);
        var bolt = new PolygonShape(3f, 10f, 24f, 5f, 37f, 10f, 24f, 15f);
        c.Fill(bolt.Grow(1.5f), new Color(255, 150, 20));
        c.Fill(bolt, Paint.Linear(3f, 0f, 37f, 0f, new Color(255, 220, 120, 120), Color.White));
        c.Fill(new EllipseShape(28f, 10f, 6f, 2.4f), Color.White);
    }

    private static void PaintPerfectRing(Canvas2D c, float h)
    {
        float k = h / 192f;
        var ring = new EllipseShape(48f, h / 2f, 34f, h / 2f - 10f);
        c.Fill(ring.Stroke(14f), new Color(255, 240, 140), 12f, BlendMode.Normal, 0.45f);
        // A warm rim around the bright band keeps the ring visible on pale skies.
        c.Fill(ring.Stroke(10f), new Color(230, 120, 20), 1f, BlendMode.Normal, 0.7f);
        c.Fill(ring.Stroke(7f), Paint.Vertical(10f, h - 10f, new Color(255, 255, 255, 220), new Color(255, 214, 80, 200), new Color(255, 160, 60, 200)));
        // The half nearer the player is brighter, so the bird reads as flying through.
        c.Fill(ring.Stroke(4f).And(new RoundRectShape(48f, 0f, 48f, h, 0f)), Color.White, 0f, BlendMode.Normal, 0.8f);
        c.Fill(ring, new Color(255, 250, 210), 0f, BlendMode.Normal, 0.12f);
        foreach (var (x, y, s) in new[] { (16f, 30f, 7f), (82f, 60f, 5f), (20f, 150f, 5f), (78f, 168f, 7f) })
            c.Fill(PolygonShape.Star(x, y * k, s, s * 0.3f, 4), Color.White, 0f, BlendMode.Normal, 0.9f);
    }

    private static void PaintOrbFrame(Canvas2D c)
    {
        var glass = new CircleShape(28f, 28f, 22f);
        c.FillCircle(28f, 28f, 27f, new Color(255, 200, 60, 110), 6f);
        c.Fill(glass.Grow(4f), new Color(70, 40, 90));
        c.Fill(glass, Paint.Vertical(6f, 50f, new Color(40, 26, 60, 200), new Color(80, 56, 110, 200)));
    }

    private static void PaintOrbFill(Canvas2D c)
    {
        var glass = new CircleShape(28f, 28f, 22f);
        c.Fill(glass, Paint.Vertical(6f, 50f, new Color(255, 240, 110), new Color(255, 150, 40), new Color(255, 70, 120)));
        c.Fill(glass.Minus(glass.Shift(-4f, -5f)), new Color(170, 30, 80), 0f, BlendMode.Normal, 0.3f);
        c.Fill(new EllipseShape(20f, 16f, 7f, 4f, -35f), Color.White, 1.5f, BlendMode.Normal, 0.7f);
    }

    private static void PaintRays(Canvas2D c)
    {
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
            var ray = new PolygonShape(64f, 64f, 64f + MathF.Cos(a0) * 62f, 64f + MathF.Sin(a0) * 62f, 64f + MathF.Cos(a1) * 62f, 64f + MathF.Sin(a1) * 62f);
            c.Fill(ray.And(new CircleShape(64f, 64f, 62f)), Paint.Radial(64f, 64f, 62f, new Color(255, 244, 170, 220), new Color(255, 214, 90, 0)), 1.5f);
        }
        c.FillCircle(64f, 64f, 26f, Paint.Radial(64f, 64f, 26f, new Color(255, 255, 220, 200), new Color(255, 240, 160, 0)));
    }

    private static void PaintFinishTile(Canvas2D c)
    {
        c.FillRoundRect(0f, 0f, 64f, 64f, 4.5f, Ink);
        var inner = new RoundRectShape(2f, 2f, 60f, 60f, 3f);
        c.Fill(inner, Color.White);
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
                if ((row + col) % 2 == 1) c.Fill(new RoundRectShape(2f + col * 15f, 2f + row * 15f, 15f, 15f, 0f).And(inner), new Color(40, 36, 56));
        }

        c.Fill(inner.And(new RoundRectShape(0f, 0f, 64f, 7f, 0f)), IconPainter.Gold);
        c.Fill(inner.And(new RoundRectShape(0f, 55f, 64f, 9f, 0f)), Color.Black, 0f, BlendMode.Normal, 0.2f);
    }

    private static void PaintFinishFlag(Canvas2D c)
    {
        var pole = new RoundRectShape(8f, 10f, 7f, 148f, 3.5f);
        c.Outlined(pole, Paint.Linear(8f, 0f, 15f, 0f, new Color(240, 240, 250), new Color(150, 156, 180)), Ink, 2f);
        c.Outlined(new CircleShape(11.5f, 9f, 6f), IconPainter.Gold, IconPainter.GoldDark, 2f);

        const int cols = 5, rows = 4;
        float x0 = 15f, y0 = 18f, w = 60f, h = 46f;
        // The flag waves: each column sits a little lower or higher.
        float Wave(float x) => MathF.Sin((x - x0) / w * MathF.PI * 2f) * 4f;
        var outlinePts = new List<float>();
        for (int i = 0; i <= 12; i++) { float x = x0 + w * i / 12f; outlinePts.Add(x); outlinePts.Add(y0 + Wave(x)); }
        for (int i = 12; i >= 0; i--) { float x = x0 + w * i / 12f; outlinePts.Add(x); outlinePts.Add(y0 + h + Wave(x)); }
        var flag = new PolygonShape(outlinePts.ToArray());
        c.Fill(flag.Grow(2.2f), Ink);
        c.Fill(flag, Color.White);
        for (int col = 0; col < cols; col++)
        {
            for (int row = 0; row < rows; row++)
            {
                if ((col + row) % 2 == 0) continue;
                float cx0 = x0 + w * col / cols, cx1 = x0 + w * (col + 1) / cols;
                float ya = y0 + h * row / rows, yb = y0 + h * (row + 1) / rows;
                var cell = new PolygonShape(cx0, ya + Wave(cx0), cx1, ya + Wave(cx1), cx1, yb + Wave(cx1), cx0, yb + Wave(cx0));
                c.Fill(cell.And(flag), new Color(40, 36, 56));
            }
        }

        c.Fill(flag.Minus(flag.Shift(0f, 5f)), Color.White, 0f, BlendMode.Normal, 0.2f);
    }

    private static void PaintHome(Canvas2D c)
    {
        Color wood = new(196, 126, 70), woodDark = new(120, 70, 40), roof = new(230, 70, 70), wall = new(255, 214, 140);
        Color outline = new(70, 40, 30);
        c.FillEllipse(64f, 188f, 30f, 4f, new Color(30, 20, 40, 60), 0f, 2f);
        c.Outlined(new RoundRectShape(56f, 96f, 16f, 94f, 3f), Paint.Linear(56f, 0f, 72f, 0f, wood, woodDark), outline, 3f);
        c.Outlined(new RoundRectShape(28f, 92f, 72f, 10f, 4f), wood, outline, 3f);

        var house = new PolygonShape(30f, 46f, 64f, 20f, 98f, 46f, 98f, 94f, 30f, 94f);
        c.Outlined(house, Paint.Vertical(20f, 94f, ArtColor.Lighten(wall, 0.3f), wall), outline, 3f);
        for (float y = 58f; y < 94f; y += 11f) c.Fill(house.And(new RoundRectShape(0f, y, 128f, 1.8f, 0f)), woodDark, 0f, BlendMode.Normal, 0.25f);
        var roofShape = new PolygonShape(20f, 52f, 64f, 12f, 108f, 52f, 100f, 58f, 64f, 26f, 28f, 58f).Grow(2f);
        c.Outlined(roofShape, Paint.Vertical(12f, 58f, ArtColor.Lighten(roof, 0.2f), roof), outline, 3f);
        c.Fill(roofShape.Minus(roofShape.Shift(0f, 4f)), Color.White, 0f, BlendMode.Normal, 0.35f);
        c.Outlined(new CircleShape(64f, 60f, 11f), new Color(70, 40, 50), outline, 3f);
        c.Fill(new CircleShape(64f, 60f, 11f).Minus(new CircleShape(66f, 62f, 11f)), Color.White, 0f, BlendMode.Normal, 0.2f);
        c.Outlined(new RoundRectShape(56f, 75f, 16f, 4f, 2f), wood, outline, 2f);

        // Nest on the ledge below, with a heart above the door.
        var nest = new EllipseShape(64f, 108f, 30f, 10f).And(new RoundRectShape(0f, 104f, 128f, 30f, 0f));
        c.Outlined(nest, Paint.Vertical(104f, 118f, new Color(214, 160, 90), new Color(150, 96, 50)), outline, 3f);
        for (int i = 0; i < 6; i++)
        {
            float x = 40f + i * 9.5f;
            c.Line(x, 107f + (i % 2) * 3f, x + 10f, 112f - (i % 2) * 3f, 1.6f, new Color(110, 70, 36));
        }
        var heart = new CircleShape(60.5f, 35f, 3.6f).Or(new CircleShape(67.5f, 35f, 3.6f)).Or(new PolygonShape(57f, 36.5f, 71f, 36.5f, 64f, 44f));
        c.Fill(heart, new Color(255, 90, 120));
    }

    private static void PaintDeadMarker(Canvas2D c)
    {
        c.FillEllipse(16f, 61f, 10f, 2.5f, new Color(30, 20, 40, 70), 0f, 1.5f);
        c.Outlined(new RoundRectShape(12f, 8f, 5f, 54f, 2.5f), new Color(150, 110, 80), new Color(70, 44, 30), 2f);
        var flag = new PolygonShape(17f, 10f, 44f, 14f, 40f, 22f, 45f, 32f, 17f, 30f);
        c.Fill(flag.Grow(2f), new Color(70, 44, 60));
        c.Fill(flag, new Color(255, 255, 255, 230));
        c.Line(25f, 15f, 33f, 25f, 3f, new Color(230, 60, 70));
        c.Line(33f, 15f, 25f, 25f, 3f, new Color(230, 60, 70));
    }

    private static void PaintDust(Canvas2D c)
    {
        Color dust = new(250, 240, 220, 220);
        c.FillCircle(12f, 19f, 8f, dust, 2.5f);
        c.FillCircle(20f, 15f, 9f, dust, 2.5f);
        c.FillCircle(23f, 22f, 6f, dust, 2.5f);
        c.FillCircle(17f, 12f, 3f, Color.White, 1.5f);
    }

    private static void PaintGlow(Canvas2D c)
    {
        // Two layers: a broad falloff and a brighter core, so additive light looks round, not flat.
        c.FillCircle(64f, 64f, 62f, Paint.Radial(64f, 64f, 62f, new Color(255, 255, 255, 150), new Color(255, 255, 255, 0)));
        c.FillCircle(64f, 64f, 30f, Paint.Radial(64f, 64f, 30f, new Color(255, 255, 255, 160), new Color(255, 255, 255, 0)));
    }

    private static void PaintEdgeGlow(Canvas2D c, Color top, Color bottom, float depth, float strength)
    {
        var inner = new RoundRectShape(depth * 0.6f, depth * 0.6f, c.Width - depth * 1.2f, c.Height - depth * 1.2f, depth);
        var frame = new RoundRectShape(-4f, -4f, c.Width + 8f, c.Height + 8f, 0f).Minus(inner);
        c.Fill(frame, Paint.Vertical(0f, c.Height, top, bottom), depth, BlendMode.Normal, strength);
    }

    private static void PaintPowerFrame(Canvas2D c)
    {
        var outer = new RoundRectShape(1.5f, 1.5f, 109f, 25f, 12.5f);
        c.Fill(outer, new Color(50, 30, 70));
        c.Fill(new RoundRectShape(4f, 4f, 104f, 20f, 10f), Paint.Vertical(4f, 24f, new Color(30, 20, 44), new Color(70, 50, 96)));
    }

    private static void PaintPowerFill(Canvas2D c)
    {
        var bar = new RoundRectShape(5f, 5f, 102f, 18f, 9f);
        c.Fill(bar, Paint.Linear(5f, 0f, 107f, 0f, new Color(255, 70, 120), new Color(255, 150, 40), new Color(255, 236, 70)));
        c.Fill(bar.And(new RoundRectShape(0f, 6.5f, 112f, 4.5f, 0f)), Color.White, 0f, BlendMode.Normal, 0.5f);
        c.Fill(bar.And(new RoundRectShape(0f, 18f, 112f, 6f, 0f)), new Color(150, 30, 60), 0f, BlendMode.Normal, 0.25f);
    }

    private static void PaintBolt(Canvas2D c)
    {
        var bolt = new PolygonShape(24f, 3f, 8f, 30f, 19f, 30f, 14f, 53f, 33f, 22f, 22f, 22f, 28f, 3f).Grow(0.8f);
        c.Fill(bolt.Grow(3f), new Color(255, 220, 80), 6f, BlendMode.Normal, 0.6f);
        c.Outlined(bolt, Paint.Vertical(3f, 53f, new Color(255, 250, 190), new Color(255, 200, 20)), new Color(170, 90, 10), 2.2f);
    }
}
