/*
 * Paints all the pictures of one character's egg in the constructor, after which the properties
 * just return finished sprites. The resting egg and the laying frames share PaintEgg, which takes
 * a width and a height factor and stacks outline, shell, pattern, shadow and highlights in that
 * order. PaintBurst cuts the resting shape in two along a zigzag instead. Colours and pattern come
 * from Look, so it has to be set before any painting starts.
 */
using System.Globalization;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// One character's egg: the resting egg (about 0.9 × 1 unit inside a 72 × 80 px sprite), the laying
/// squash-and-stretch frames (bottom edge fixed, so the egg lands), and the burst shell.
/// </summary>
public sealed class EggSprites
{
    public const int Width = 72, Height = 80;
    /// <summary>
    /// Has to match the length of LayingSquash. The constructor doesn't read the last entry there,
    /// since the resting egg takes that place.
    /// </summary>
    public const int LayingFrameCount = 4;

    /// <summary>
    /// At rest the egg spans x 7 to 65 and y 8 to 72. The margins take up the laying frames: a
    /// width factor of 1.2 reaches x 1.2, and a height factor of 1.12 reaches y 0.3.
    /// </summary>
    private const float Cx = 36f, Bottom = 72f, HalfWidth = 29f, TopHeight = 36f, BottomHeight = 28f;

    // Squash first (the landing), then overshoot tall, settle a little wide, rest.
    private static readonly (float X, float Y)[] LayingSquash = { (1.2f, 0.78f), (0.88f, 1.12f), (1.05f, 0.95f), (1f, 1f) };

    public EggSprites(CharacterLook look)
    {
        Look = look ?? throw new ArgumentNullException(nameof(look));
        // Two digits keep the names aligned: character 7 gives Egg07, Egg07_Lay0 to Egg07_Lay2 and
        // Egg07_Burst.
        string prefix = "Egg" + look.Index.ToString("00", CultureInfo.InvariantCulture);
        Egg = Make(prefix, c => PaintEgg(c, 1f, 1f));
        var laying = new Sprite[LayingFrameCount];
        for (int i = 0; i < laying.Length - 1; i++)
        {
            // Declared inside the loop, so each paint callback captures its own pair of factors.
            var (sx, sy) = LayingSquash[i];
            laying[i] = Make(prefix + "_Lay" + i.ToString(CultureInfo.InvariantCulture), c => PaintEgg(c, sx, sy));
        }
        laying[^1] = Egg; // the last laying frame is the resting egg
        Laying = laying;
        Burst = Make(prefix + "_Burst", PaintBurst);
    }

    public CharacterLook Look { get; }
    public Sprite Egg { get; }

    /// <summary>Squash, stretch, settle, rest: play in order when an egg is laid.</summary>
    public IReadOnlyList<Sprite> Laying { get; }

    /// <summary>The cracked shell with its cap popping off, for an egg that bursts into a star.</summary>
    public Sprite Burst { get; }

    public IEnumerable<Sprite> All()
    {
        yield return Egg;
        // Stops before the last laying frame, which is the same object as Egg, so each sprite
        // comes out once.
        for (int i = 0; i < Laying.Count - 1; i++) yield return Laying[i];
        yield return Burst;
    }

    private static Sprite Make(string name, Action<Canvas2D> paint)
    {
        return Sprite.Create(Canvas2D.Painted(name, Width, Height, paint), ArtLibrary.PixelsPerUnit, name);
    }

    /// <summary>Paints the resting egg in its 72 × 80 design box (other pictures place it with the canvas's scale).</summary>
    internal void PaintResting(Canvas2D c) => PaintEgg(c, 1f, 1f);

    /// <summary>The shell's colour (shell particles use it).</summary>
    public Color ShellColor => BaseColor;

    private Color BaseColor => ArtColor.Lighten(Look.Body, 0.62f);

    /// <summary>The pattern colour: the body colour, or the accent when the body is too pale to show on the shell.</summary>
    public Color PatternColor => ArtColor.DistanceSquared(BaseColor, Look.Body) < 45 * 45 ? Look.Accent : Look.Body;

    /// <summary>
    /// The widest line moves with sy so that the lowest point stays at 72. With sy = 0.78 it lies
    /// at y 50.16, and 50.16 + 21.84 = 72.
    /// </summary>
    private static EggShape Shape(float sx, float sy) =>
        new(Cx, Bottom - BottomHeight * sy, HalfWidth * sx, TopHeight * sy, BottomHeight * sy);

    private void PaintEgg(Canvas2D c, float sx, float sy)
    {
        EggShape egg = Shape(sx, sy);
        float top = Bottom - (TopHeight + BottomHeight) * sy;
        Color outline = ArtColor.Outline(Look.Body);
        // The grown shape is filled first and the shell covers its middle, which leaves a rim as
        // wide as the line.
        c.Fill(egg.Grow(BirdPainter.Line), outline);
        c.Fill(egg, Paint.Vertical(top, Bottom, ArtColor.Lighten(BaseColor, 0.35f), BaseColor));
        PaintPattern(c, egg, sx, sy, top);
        // Taking away a copy moved up and left leaves a crescent at the lower right for the
        // shadow. It is filled after the pattern so that it darkens that too.
        c.Fill(egg.Minus(egg.Shift(-5f * sx, -6f * sy)), ArtColor.Shade(BaseColor, 0.4f), 0f, BlendMode.Normal, 0.35f);
        c.Fill(new EllipseShape(Cx - 11f * sx, top + 20f * sy, 5.5f * sx, 10f * sy, 22f), Color.White, 2f, BlendMode.Normal, 0.7f);
        c.Fill(new CircleShape(Cx - 13f * sx, top + 35f * sy, 2f), Color.White, 1f, BlendMode.Normal, 0.6f);
    }

    private void PaintPattern(Canvas2D c, EggShape egg, float sx, float sy, float top)
    {
        Color p = PatternColor;
        // k is the geometric mean of both factors, so round marks stay round while the egg is
        // squashed: for (1.2, 0.78) it is about 0.97.
        float h = (TopHeight + BottomHeight) * sy, hw = HalfWidth * sx, k = MathF.Sqrt(sx * sy);
        // Patterns are laid out in egg coordinates, u from -1 to 1 across and v from 0 at the top
        // to 1 at the bottom, so they follow the squash. At rest X(0.5) is 50.5 and Y(0.5) is 40.
        float X(float u) => Cx + u * hw;
        float Y(float v) => top + v * h;

        switch (Look.EggPattern)
        {
            case EggPattern.Spots:
                foreach (var (u, v, r) in new[] { (-0.35f, 0.3f, 6f), (0.4f, 0.45f, 7.5f), (-0.5f, 0.68f, 5f), (0.1f, 0.78f, 6.5f), (0.05f, 0.16f, 3.5f), (0.75f, 0.75f, 4f) })
                    c.Fill(new CircleShape(X(u), Y(v), r * k).And(egg), p);
                break;

            case EggPattern.Band:
            {
                // The band overshoots the egg on both sides, and the intersection trims it to the
                // curved edge.
                var band = Wave(X(-1.2f), X(1.2f), Y(0.48f), Y(0.66f), 3f * sy, 6);
                c.Fill(band.And(egg), p);
                c.Fill(new RoundRectShape(X(-1.2f), Y(0.44f), 2.4f * hw, 2f * sy, 1f).And(egg), Look.Accent, 0f, BlendMode.Normal, 0.8f);
                c.Fill(new RoundRectShape(X(-1.2f), Y(0.7f), 2.4f * hw, 2f * sy, 1f).And(egg), Look.Accent, 0f, BlendMode.Normal, 0.8f);
                break;
            }

            case EggPattern.Zigzag:
            {
                var pts = new List<float>();
                const int teeth = 6;
                // The upper edge runs left to right and the next loop brings the lower edge back,
                // so the 26 points trace one outline. Equal parity in both loops keeps the band
                // 0.16 high throughout.
                for (int i = 0; i <= teeth * 2; i++) { pts.Add(X(-1.1f + 2.2f * i / (teeth * 2))); pts.Add(Y(i % 2 == 0 ? 0.42f : 0.52f)); }
                for (int i = teeth * 2; i >= 0; i--) { pts.Add(X(-1.1f + 2.2f * i / (teeth * 2))); pts.Add(Y(i % 2 == 0 ? 0.58f : 0.68f)); }
                c.Fill(new PolygonShape(pts.ToArray()).And(egg), p);
                c.Fill(new CircleShape(X(-0.3f), Y(0.22f), 3.5f * k).And(egg), p);
                c.Fill(new CircleShape(X(0.3f), Y(0.84f), 4f * k).And(egg), p);
                break;
            }

            case EggPattern.Dots:
                for (int row = 0; row < 6; row++)
                {
                    for (int col = -3; col <= 3; col++)
                    {
                        // Odd rows move by half a column step, and dots beyond the shell are cut
                        // off by the intersection.
                        float u = col * 0.3f + (row % 2) * 0.15f, v = 0.16f + row * 0.14f;
                        c.Fill(new CircleShape(X(u), Y(v), 2.6f * k).And(egg), p);
                    }
                }

                break;

            case EggPattern.Speckles:
            {
                // The seed depends only on Index, so a bird's speckles keep their places in every
                // laying frame. It must not be 0, because Next would then return 0 forever.
                uint seed = 0x9E3779B9u ^ (uint)Look.Index;
                for (int i = 0; i < 26; i++)
                {
                    // The ranges are u from -1 to 1, v from 0.08 to 0.96 and r from 1.2 to 3.6.
                    // Reordering the three draws changes every egg of this kind.
                    float u = Next(ref seed) * 2f - 1f, v = 0.08f + Next(ref seed) * 0.88f, r = 1.2f + Next(ref seed) * 2.4f;
                    c.Fill(new CircleShape(X(u), Y(v), r * k).And(egg), ArtColor.Shade(p, 0.15f));
                }
                break;
            }

            case EggPattern.Stripes:
                foreach (float v in new[] { 0.3f, 0.52f, 0.74f })
                    c.Fill(Wave(X(-1.2f), X(1.2f), Y(v), Y(v + 0.09f), 2f * sy, 4).And(egg), p);
                break;

            case EggPattern.Hearts:
                foreach (var (u, v, s) in new[] { (-0.35f, 0.35f, 7f), (0.4f, 0.55f, 8f), (-0.2f, 0.8f, 6f) })
                    c.Fill(Heart(X(u), Y(v), s * k).And(egg), p);
                break;

            // Stars land here, and so would any new pattern that has no case of its own.
            default:
                foreach (var (u, v, s) in new[] { (-0.35f, 0.32f, 7f), (0.38f, 0.52f, 8.5f), (-0.15f, 0.8f, 6.5f) })
                    c.Fill(PolygonShape.Star(X(u), Y(v), s * k, s * k * 0.45f, 5).Grow(0.8f).And(egg), p);
                break;
        }
    }

    private void PaintBurst(Canvas2D c)
    {
        EggShape egg = Shape(1f, 1f);
        Color outline = ArtColor.Outline(Look.Body);
        const float top = Bottom - TopHeight - BottomHeight;
        var cut = new List<float>();
        const int teeth = 5;
        // The cut has 11 points from x 2 to 70, wider than the egg, with y alternating between 38
        // and 30.
        for (int i = 0; i <= teeth * 2; i++) { cut.Add(Cx - 34f + 68f * i / (teeth * 2)); cut.Add(top + (i % 2 == 0 ? 30f : 22f)); }
        // Both outlines reuse the same cut and close it around the bottom or the top, so the two
        // pieces fit together exactly.
        var below = new List<float>(cut) { Cx + 34f, 80f, Cx - 34f, 80f };
        var above = new List<float>(cut) { Cx + 34f, 0f, Cx - 34f, 0f };
        var lower = egg.And(new PolygonShape(below.ToArray()));
        var upper = egg.And(new PolygonShape(above.ToArray())).Rotate(Cx, top + 18f, -30f).Shift(-9f, -5f);

        Color shell = BaseColor;
        // Sparkles where the cap came off.
        c.Fill(new CircleShape(Cx, top + 26f, 22f), new Color(255, 240, 150), 18f, BlendMode.Normal, 0.55f);
        foreach (var (x, y, s) in new[] { (12f, 20f, 6f), (60f, 14f, 7f), (64f, 40f, 4.5f), (8f, 44f, 4f) })
            c.Fill(PolygonShape.Star(x, y, s, s * 0.35f, 4), new Color(255, 226, 90));

        // The lower shell is finished before the cap, whose outline and fill then lie over it.
        c.Fill(lower.Grow(BirdPainter.Line), outline);
        c.Fill(lower, Paint.Vertical(top + 26f, Bottom, ArtColor.Lighten(shell, 0.25f), shell));
        c.Fill(new EllipseShape(Cx, top + 27f, 25f, 6f).And(lower), ArtColor.Shade(shell, 0.45f));
        c.Fill(lower.Minus(lower.Shift(-5f, -6f)), ArtColor.Shade(shell, 0.4f), 0f, BlendMode.Normal, 0.35f);

        c.Fill(upper.Grow(BirdPainter.Line), outline);
        c.Fill(upper, Paint.Vertical(top - 8f, top + 22f, ArtColor.Lighten(shell, 0.35f), shell));
        c.Fill(new EllipseShape(Cx - 18f, top + 8f, 3.5f, 6f, -5f), Color.White, 1.5f, BlendMode.Normal, 0.7f);
    }

    private static WaveBandShape Wave(float x0, float x1, float y0, float y1, float amp, int waves) =>
        new(x0, x1, y0, y1, amp, waves);

    /// <summary>
    /// Two lobes sit above a triangle that points down. With s = 7 the lobes reach 7.35 px to each
    /// side and the tip lies 7.7 px below y.
    /// </summary>
    private static UnionShape<UnionShape<CircleShape, CircleShape>, PolygonShape> Heart(float x, float y, float s) =>
        new CircleShape(x - s * 0.5f, y - s * 0.2f, s * 0.55f)
            .Or(new CircleShape(x + s * 0.5f, y - s * 0.2f, s * 0.55f))
            .Or(new PolygonShape(x - s * 1.03f, y, x + s * 1.03f, y, x, y + s * 1.1f));

    /// <summary>
    /// A xorshift step that advances the caller's state. Its low 24 bits divided by 2^24 fit a
    /// float exactly, so the result can be 0 but never rounds up to 1.
    /// </summary>
    private static float Next(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
