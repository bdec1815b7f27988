/*
 * Paints all the guide pages once, in the constructor, and then only hands out the finished
 * sprites. Each page is built in layers: backdrop, then the scene for its index, then the frame,
 * which must come last to cover whatever reaches the card's edge. Scenes are laid out in design
 * units from GroundY and Cell. Bird and Egg instead paint a small canvas of their own and copy it
 * over at pixel positions, so they multiply by K themselves.
 */
using System.Globalization;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// The three "How to play" pictures, 400 px square (painted on a 320-unit design grid), drawn with character 0
/// in the meadow theme:
/// hold to lay eggs and climb; a wall knocks the lowest eggs out; three "Perfect" rings start Fever.
/// </summary>
public sealed class GuidePictures
{
    public const int Size = 400;
    private const float Design = 320f;
    /// <summary>
    /// Pixels per design unit: 400 / 320 = 1.25.
    /// </summary>
    private const float K = Size / Design;
    public const int PageCount = 3;

    /// <summary>
    /// Cell is both the side of a block and the step between stacked eggs, so eggs and walls line
    /// up when counted in cells from GroundY.
    /// </summary>
    private const float GroundY = 262f, Cell = 44f;

    private static readonly Color Ink = BirdPainter.Ink;
    private static readonly Color Accent = new(255, 120, 40);

    private readonly CharacterLook _look;
    private readonly EggSprites _egg;
    private readonly ThemePalette _theme = ThemePalette.Get(0);
    private readonly Sprite[] _pages = new Sprite[PageCount];

    public GuidePictures(EggSprites egg)
    {
        _egg = egg ?? throw new ArgumentNullException(nameof(egg));
        _look = egg.Look;
        for (int i = 0; i < PageCount; i++)
        {
            // The lambda captures this per-pass copy. Capturing i would share one variable that
            // ends at 3, and a callback run after the loop would then paint the Fever scene.
            int page = i;
            string name = "Guide" + i.ToString(CultureInfo.InvariantCulture);
            _pages[i] = Sprite.Create(Canvas2D.Painted(name, Size, Size, c =>
            {
                c.Scale = K;
                Backdrop(c);
                if (page == 0) PaintHold(c);
                else if (page == 1) PaintWall(c);
                else PaintFever(c);
                Frame(c);
            }), ArtLibrary.PixelsPerUnit, name);
        }
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison sends both -1 and 3
    /// to page 0.
    /// </summary>
    public Sprite Page(int page) => _pages[(uint)page < PageCount ? page : 0];

    public IEnumerable<Sprite> All() => _pages;

    private void Backdrop(Canvas2D c)
    {
        SkyGradient sky = _theme.SkyFor(1);
        c.FillRoundRect(0f, 0f, Design, Design, 30f, Paint.Vertical(0f, GroundY, sky.Top, sky.Mid, sky.Bottom));
        var card = new RoundRectShape(0f, 0f, Design, Design, 30f);
        // The ground strips have square corners, so each is clipped to the card to keep its
        // rounded bottom corners. Soil goes first because grass and highlight lie over its top
        // edge.
        c.Fill(new RoundRectShape(0f, GroundY, Design, Design - GroundY, 0f).And(card), _theme.Soil);
        c.Fill(new RoundRectShape(0f, GroundY, Design, 13f, 0f).And(card), _theme.Grass);
        c.Fill(new RoundRectShape(0f, GroundY, Design, 4f, 0f).And(card), Color.White, 0f, BlendMode.Normal, 0.35f);
        foreach (var (x, y, r) in new[] { (60f, 60f, 20f), (88f, 52f, 26f), (118f, 62f, 18f), (250f, 40f, 14f), (270f, 34f, 18f) })
            c.FillCircle(x, y, r, new Color(255, 255, 255, 200), 2f);
    }

    private static void Frame(Canvas2D c) =>
        c.Fill(new RoundRectShape(0f, 0f, Design, Design, 30f).Stroke(6f), new Color(62, 44, 92));

    /// <summary>The bird with its feet at (x, y): the 80-unit design box drawn at <paramref name="scale"/>.</summary>
    private void Bird(Canvas2D c, float x, float y, float scale, BirdPainter.Wing wing = BirdPainter.Wing.Mid)
    {
        // From here on scale is pixels per bird unit: a passed 0.7 becomes 0.875.
        scale *= K;
        int px = (int)MathF.Ceiling(BirdPainter.Box * scale);
        using var b = new Canvas2D(px, px, scale);
        BirdPainter.Draw(b, _look, wing, BirdPainter.Eye.Open);
        // Subtracting the scaled anchor (BodyX, 74) puts that point of the bird's box on (x, y).
        // The casts drop fractions, so the bird lands on whole pixels.
        c.Draw(b, (int)(x * K - BirdPainter.BodyX * scale), (int)(y * K - 74f * scale));
    }

    /// <summary>An egg one cell tall, its bottom at (x, y).</summary>
    private void Egg(Canvas2D c, float x, float y, float opacity = 1f)
    {
        // Pixels per egg unit: 44 / 64 * 1.25 is about 0.86, which makes 64 units of egg art one
        // cell tall. The point (36, 72) of that art is what lands on (x, y).
        float scale = Cell / 64f * K;
        using var e = new Canvas2D((int)MathF.Ceiling(EggSprites.Width * scale), (int)MathF.Ceiling(EggSprites.Height * scale), scale);
        _egg.PaintResting(e);
        c.Draw(e, (int)(x * K - 36f * scale), (int)(y * K - 72f * scale), opacity);
    }

    private void Block(Canvas2D c, float x, float y, bool grass)
    {
        var box = new RoundRectShape(x, y, Cell, Cell, 4f);
        // The larger box is painted first, leaving a 2-unit rim as the outline.
        c.Fill(box.Grow(2f), _theme.Outline);
        c.Fill(box, Paint.Vertical(y, y + Cell, ArtColor.Lighten(_theme.Soil, 0.1f), ArtColor.Shade(_theme.Soil, 0.1f)));
        c.FillCircle(x + 12f, y + 28f, 4f, _theme.Pebble);
        c.FillCircle(x + 30f, y + 18f, 3f, _theme.Pebble);
        if (grass) c.Fill(new RoundRectShape(x, y, Cell, 11f, 4f), _theme.Grass);
    }

    /// <summary>A pressing finger: a round pad with rings around it.</summary>
    private static void Press(Canvas2D c, float x, float y)
    {
        c.Fill(new CircleShape(x, y, 40f).Stroke(4f), Color.White, 0f, BlendMode.Normal, 0.55f);
        c.Fill(new CircleShape(x, y, 28f).Stroke(5f), Color.White, 0f, BlendMode.Normal, 0.8f);
        c.Outlined(new CircleShape(x, y, 16f), Paint.Vertical(y - 16f, y + 16f, new Color(255, 214, 170), new Color(240, 170, 120)), Ink, 3f);
        var finger = new RoundRectShape(x - 11f, y - 4f, 22f, 62f, 11f);
        c.Outlined(finger, Paint.Vertical(y, y + 60f, new Color(255, 224, 190), new Color(240, 180, 130)), Ink, 3f);
    }

    private static void Arrow(Canvas2D c, float x0, float y0, float x1, float y1, Color color)
    {
        // The two ends must differ, because the direction is divided by the length.
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Sqrt(dx * dx + dy * dy);
        float ux = dx / len, uy = dy / len;
        // The shaft stops 12 units before the tip, inside the 20-unit head, so its end can't show
        // past the point.
        c.Line(x0, y0, x1 - ux * 12f, y1 - uy * 12f, 7f, color);
        c.Fill(new PolygonShape(x1, y1, x1 - ux * 20f - uy * 12f, y1 - uy * 20f + ux * 12f, x1 - ux * 20f + uy * 12f, y1 - uy * 20f - ux * 12f), color);
    }

    private void PaintHold(Canvas2D c)
    {
        float x = 110f;
        // Egg bottoms sit at 262, 218 and 174, so the bird's feet belong three cells up, at 130.
        for (int i = 0; i < 3; i++) Egg(c, x, GroundY - i * Cell);
        Bird(c, x, GroundY - 3f * Cell, 0.7f, BirdPainter.Wing.Up);
        Arrow(c, x + 50f, GroundY - 20f, x + 50f, GroundY - 130f, Accent);
        Press(c, 240f, 150f);
    }

    private void PaintWall(Canvas2D c)
    {
        float wall = 190f;
        Block(c, wall, GroundY - Cell, false);
        Block(c, wall, GroundY - 2f * Cell, true);
        // Centres the stack half a cell plus a 2-unit gap left of the wall's face, at 166.
        float x = wall - Cell / 2f - 2f;
        Egg(c, x - 70f, GroundY + 2f, 0.75f);
        // The wall is two blocks high, so the lowest remaining egg starts level with its top, at
        // 174. The faded egg on the ground is the one knocked out.
        Egg(c, x, GroundY - 2f * Cell);
        Egg(c, x, GroundY - 3f * Cell);
        Bird(c, x, GroundY - 4f * Cell, 0.7f, BirdPainter.Wing.Down);
        Arrow(c, x - 20f, GroundY - 60f, x - 68f, GroundY - 30f, new Color(230, 60, 70));
        Arrow(c, 60f, 70f, 150f, 70f, Accent);
    }

    private void PaintFever(Canvas2D c)
    {
        for (int i = 0; i < 3; i++)
        {
            float x = 70f + i * 90f;
            var ring = new EllipseShape(x, 140f, 22f, 92f);
            c.Fill(ring.Stroke(12f), new Color(255, 240, 140), 8f, BlendMode.Normal, 0.5f);
            c.Fill(ring.Stroke(6f), Paint.Vertical(48f, 232f, Color.White, new Color(255, 214, 80), new Color(255, 160, 60)));
            PropSprites.PaintStarShape(c, x, 42f, 18f);
        }
        // Drawn after the rings, because it overlaps the middle one at x = 160.
        var bolt = new PolygonShape(172f, 92f, 132f, 160f, 158f, 160f, 146f, 214f, 192f, 140f, 166f, 140f, 180f, 92f).Grow(1f);
        c.Fill(bolt.Grow(4f), new Color(255, 220, 80), 8f, BlendMode.Normal, 0.7f);
        c.Outlined(bolt, Paint.Vertical(92f, 214f, new Color(255, 250, 190), new Color(255, 170, 20)), new Color(170, 90, 10), 3f);
        Bird(c, 40f, GroundY - 6f, 0.55f, BirdPainter.Wing.Up);
    }
}
