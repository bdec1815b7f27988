/*
 * Draws the run's sprites with PlaceholderPainter and makes its sounds with PlaceholderSounds.
 * Single sprites go through Get, bird and egg sets through Frames, and clips through Sound; each
 * looks up a key under a lock and calls the drawing or synthesis code only on a miss. Make is the
 * shared step that paints a texture, finishes it and wraps it in a sprite. Theme and character
 * numbers are clamped when colours are looked up, while the cache keys mostly use the number as
 * given. Callers receive shared cached objects, so a change to one is seen by the others.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;
using P = Kivora.Game.Content.PlaceholderPainter;

namespace Kivora.Game.Content;

/// <summary>
/// Every sprite and sound of the run, in one place. These are plain placeholder drawings and blips made here
/// (64 pixels per world unit); switching the run to the art library means changing only this class.
/// Everything is made on first use and kept for the process.
/// </summary>
public static class RunArt
{
    /// <summary>
    /// Sets world size from texture size: the 192 by 96 nest becomes 3 by 1.5 units. The two screen
    /// overlays pass 16 instead, so 160 by 320 pixels cover 10 by 20 units.
    /// </summary>
    public const float PixelsPerUnit = 64f;
    /// <summary>
    /// Must be kept equal to the number of rows in Themes; Theme clamps by the array's own length,
    /// not by this constant.
    /// </summary>
    public const int ThemeCount = 6;

    /// <summary>
    /// Keyed by sprite name, so two drawings passed to Get must not share a name: the second would
    /// receive the first one's sprite. The dictionary is also its own lock object.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();
    /// <summary>
    /// Stores whole animation sets, separate from Cache; the sprites inside a set are not entered
    /// there by name.
    /// </summary>
    private static readonly Dictionary<string, Sprite[]> FrameCache = new();
    private static readonly Dictionary<string, AudioClip> Sounds = new();

    private readonly record struct ThemeLook(Color Grass, Color Earth, Color Hard, Color Chunk, Color SkyTop, Color SkyMid, Color SkyBot);

    /// <summary>
    /// Gives opaque colours only, for example 0x6CC04A as 108, 192, 74. Translucent colours in this
    /// class are built with the four-argument constructor.
    /// </summary>
    private static Color C(uint rgb) => new((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);

    /// <summary>
    /// The index is the theme number. Columns run grass, earth, hard block, blast chunk, then the
    /// sky from top to bottom.
    /// </summary>
    private static readonly ThemeLook[] Themes =
    {
        new(C(0x6CC04A), C(0x9B6B43), C(0x8A939B), C(0x8BC34A), C(0x5EC3F2), C(0xA8E2F7), C(0xE8F8FF)),
        new(C(0xE8C56D), C(0xC98E4E), C(0xA1887F), C(0xFFD180), C(0xF6A04D), C(0xFAD08A), C(0xFFF1CF)),
        new(C(0xF5FBFF), C(0x7FA7C9), C(0x607D8B), C(0xE1F5FE), C(0x7FB2E5), C(0xBFD9F2), C(0xF0F7FF)),
        new(C(0xFF8FC8), C(0xB46BD6), C(0x5C4A7A), C(0xFF80AB), C(0xF7A8D8), C(0xFBD3EC), C(0xFFF0FA)),
        new(C(0x3F7F6F), C(0x3B3355), C(0x252033), C(0x80CBC4), C(0x0D1B3E), C(0x23305E), C(0x3E4C80)),
        new(C(0xFF7A1A), C(0x4A2A26), C(0x2B2B2B), C(0xFF9100), C(0x3A0F0F), C(0x7A2412), C(0xC8501E)),
    };

    // ----- characters -----

    /// <summary>The bird's frames: three idle poses, then the dead frame.</summary>
    public static Sprite[] BirdFrames(int character) => Frames("bird" + character, () =>
    {
        // An out-of-range number borrows the nearest row's look, but the cache key keeps the
        // number itself: 22 and 23 share colours and are stored as two sets.
        var look = CharacterTable.Looks[Math.Clamp(character, 0, CharacterTable.Count - 1)];
        return new[]
        {
            Make("Bird" + character + "_0", 64, 64, p => DrawBird(p, look, -1, false)),
            Make("Bird" + character + "_1", 64, 64, p => DrawBird(p, look, 0, false)),
            Make("Bird" + character + "_2", 64, 64, p => DrawBird(p, look, 1, false)),
            Make("Bird" + character + "_dead", 64, 64, p => DrawBird(p, look, 1, true)),
        };
    });

    /// <summary>The egg at rest, squashed and stretched (the laying animation).</summary>
    public static Sprite[] EggFrames(int character) => Frames("egg" + character, () =>
    {
        // The three numbers given to DrawEgg are half width, half height and centre row. The
        // squash is wider and lower, the stretch narrower and taller, and in each the base stays
        // on row 63.
        var look = CharacterTable.Looks[Math.Clamp(character, 0, CharacterTable.Count - 1)];
        return new[]
        {
            Make("Egg" + character, 64, 64, p => DrawEgg(p, look, 25f, 31f, 32f)),
            Make("Egg" + character + "_squash", 64, 64, p => DrawEgg(p, look, 30f, 25f, 38f)),
            Make("Egg" + character + "_stretch", 64, 64, p => DrawEgg(p, look, 22f, 32f, 31f)),
        };
    });

    private static void DrawBird(P p, CharacterLook look, int wing, bool dead)
    {
        // Drawn on a 64-pixel design grid, then scaled up a little so the bird fills its box.
        var big = new P(64, 64, "bird");
        // Drawn on a scratch painter first, because enlarging in place would read pixels already
        // overwritten. The scratch texture is only read back here, so it needs no Finish.
        DrawBirdShape(big, look, wing, dead);
        const float k = 1.12f;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Works backwards from each target pixel to its source, which leaves no holes when
                // enlarging. The point (32, 40) stays fixed. Column 63 reads (63.5 - 32) / 1.12 +
                // 32 = 60.1, so column 60, and row 0 reads row 4; design columns 3 to 60 and rows
                // 4 to 60 reach the sprite.
                float sx = (x + 0.5f - 32f) / k + 32f, sy = (y + 0.5f - 40f) / k + 40f;
                int ix = (int)sx, iy = (int)sy;
                if ((uint)ix < 64u && (uint)iy < 64u) p.Blend(x, y, big.Texture.GetPixel(ix, iy));
            }
    }

    /// <summary>
    /// Later shapes cover earlier ones: the dark body ellipse is two pixels larger than the
    /// coloured one and so leaves an outline, and the wing and face must come after the body.
    /// </summary>
    private static void DrawBirdShape(P p, CharacterLook look, int wing, bool dead)
    {
        var outline = P.Shade(look.Body, 0.55f);
        p.Ellipse(30, 36, 23, 21, outline);
        p.Ellipse(30, 36, 21, 19, look.Body);
        p.Ellipse(35, 43, 13, 10, look.Belly);
        if (look.Crest)
        {
            p.Polygon(new[] { new Vector2(22, 19), new Vector2(27, 6), new Vector2(31, 18) }, look.Wing);
            p.Polygon(new[] { new Vector2(28, 18), new Vector2(35, 8), new Vector2(36, 19) }, look.Wing);
        }
        // Sets the wing tip's row: wing values -1, 0 and 1 give 29, 36 and 43. As y runs down, -1
        // is the raised wing.
        float wy = 36 + wing * 7;
        p.Polygon(new[] { new Vector2(12, 34), new Vector2(28, 32), new Vector2(26, 40), new Vector2(6, wy) }, P.Shade(look.Wing, 0.8f));
        p.Polygon(new[] { new Vector2(13, 34), new Vector2(27, 33), new Vector2(25, 39), new Vector2(8, wy - 1) }, look.Wing);
        p.Polygon(new[] { new Vector2(48, 31), new Vector2(62, 36), new Vector2(48, 41) }, look.Beak);
        if (dead)
        {
            p.Line(37, 23, 45, 31, 2.5f, Color.Black);
            p.Line(45, 23, 37, 31, 2.5f, Color.Black);
        }
        else
        {
            p.Circle(41, 27, 6.5f, Color.White);
            p.Circle(43, 27, 3.2f, Color.Black);
            p.Circle(44, 25.5f, 1.2f, Color.White);
        }
        p.Line(26, 55, 24, 62, 2f, look.Beak);
        p.Line(34, 55, 34, 62, 2f, look.Beak);
    }

    private static void DrawEgg(P p, CharacterLook look, float rx, float ry, float cy)
    {
        float bottom = 63f;
        // Keeps the base from dropping below row 63: with ry = 25 the centre may be at most 38.
        // Since the two ellipses together span cy - ry to cy + ry, the egg rests on that row.
        cy = Math.Min(cy, bottom - ry);
        var rim = P.Shade(look.Egg, 0.7f);
        // Both rims are painted before either fill; otherwise the second rim would draw a dark
        // line across the egg where the two ellipses overlap.
        p.Ellipse(32, cy + ry * 0.12f, rx + 1.5f, ry * 0.88f + 1.5f, rim);
        p.Ellipse(32, cy - ry * 0.2f, rx * 0.86f + 1.5f, ry * 0.8f + 1.5f, rim);
        p.Ellipse(32, cy + ry * 0.12f, rx, ry * 0.88f, look.Egg);
        p.Ellipse(32, cy - ry * 0.2f, rx * 0.86f, ry * 0.8f, look.Egg);
        p.Circle(32 - rx * 0.35f, cy - ry * 0.1f, rx * 0.18f, look.EggSpot);
        p.Circle(32 + rx * 0.4f, cy + ry * 0.25f, rx * 0.14f, look.EggSpot);
        p.Circle(32 + rx * 0.05f, cy + ry * 0.55f, rx * 0.12f, look.EggSpot);
        p.Ellipse(32 - rx * 0.45f, cy - ry * 0.45f, rx * 0.16f, ry * 0.2f, new Color(255, 255, 255, 200));
    }

    // ----- level pieces -----

    /// <summary>A grass-topped block; theme 0's is named "GreenBlock", the name blocks recognise.</summary>
    public static Sprite GrassBlock(int theme) => Get(theme == 0 ? "GreenBlock" : "GreenBlock_" + theme, 64, 64, p =>
    {
        var t = Theme(theme);
        // Must come first, since DrawEarth clears the whole texture. The grass band, the eight
        // rounded tufts spaced 8 pixels apart and the light top strip are then laid over it.
        DrawEarth(p, t.Earth, theme);
        p.Rect(0, 0, 64, 14, t.Grass);
        for (int x = 0; x < 64; x += 8) p.Ellipse(x + 4, 14, 5, 4, t.Grass);
        p.Rect(0, 0, 64, 3, P.Shade(t.Grass, 1.2f));
    });

    /// <summary>An earth block; theme 0's is named "GroundBlock".</summary>
    public static Sprite GroundBlock(int theme) => Get(theme == 0 ? "GroundBlock" : "GroundBlock_" + theme, 64, 64, p =>
        DrawEarth(p, Theme(theme).Earth, theme));

    public static Sprite HardBlock(int theme) => Get("HardBlock_" + theme, 64, 64, p =>
    {
        var h = Theme(theme).Hard;
        // The darker clear colour stays visible as a 3-pixel frame around the 58-pixel face. The
        // corner dots come last, so they sit on top of the crossed lines.
        p.Clear(P.Shade(h, 0.6f));
        p.Rect(3, 3, 58, 58, h);
        p.Rect(3, 3, 58, 6, P.Shade(h, 1.3f));
        p.Rect(3, 55, 58, 6, P.Shade(h, 0.75f));
        p.Line(12, 12, 52, 52, 4f, P.Shade(h, 0.8f));
        p.Line(52, 12, 12, 52, 4f, P.Shade(h, 0.8f));
        foreach (var (x, y) in new[] { (10, 10), (54, 10), (10, 54), (54, 54) }) p.Circle(x, y, 3.5f, P.Shade(h, 1.4f));
    });

    /// <summary>
    /// Clears, so it has to be the first step of a block. The theme number shifts the seeds: themes
    /// 0 to 5 use 11 to 16 for dark speckles and 29 to 34 for light ones, so the two ranges do not
    /// meet. A grass and a ground block of one theme get the same speckles.
    /// </summary>
    private static void DrawEarth(P p, Color earth, int seed)
    {
        p.Clear(earth);
        p.Speckle(2, 2, 60, 60, 14, 3f, P.Shade(earth, 0.8f), 11 + seed);
        p.Speckle(2, 2, 60, 60, 8, 2f, P.Shade(earth, 1.15f), 29 + seed);
        p.Rect(0, 62, 64, 2, P.Shade(earth, 0.85f));
    }

    /// <summary>
    /// Uses the clamped theme row, so an out-of-range theme still yields a colour.
    /// </summary>
    public static Color BlastColor(int theme) => Theme(theme).Chunk;

    public static (Color Top, Color Mid, Color Bottom) Sky(int theme)
    {
        var t = Theme(theme);
        return (t.SkyTop, t.SkyMid, t.SkyBot);
    }

    /// <summary>The thin cover under a ceiling block; drawn a unit square, scaled flat by the block.</summary>
    public static Sprite Cover => Get("TopCover", 64, 64, p =>
    {
        p.Clear(C(0x5D4037));
        p.Rect(0, 0, 64, 20, C(0x8D6E63));
        p.Rect(0, 48, 64, 16, C(0x3E2723));
    });

    public static Sprite Star => Get("Star", 64, 64, p =>
    {
        // The largest star goes first and shows as a rim around the smaller ones. The centre is at
        // row 34 because a five-pointed star reaches less far down than up: its tips lie at about
        // rows 4 and 58.
        p.Star(32, 34, 30, 13, C(0xE69A00));
        p.Star(32, 34, 26, 11, C(0xFFD23F));
        p.Star(30, 32, 12, 5, C(0xFFF5B0));
    });

    public static Sprite Bullet => Get("Bullet", 32, 16, p =>
    {
        // Heights of 12, 8 and 6 with radii of 6, 4 and 3 give fully round ends. These are the
        // largest radii RoundRect accepts for such heights.
        p.RoundRect(0, 2, 32, 12, 6, new Color(255, 140, 0, 140));
        p.RoundRect(4, 4, 26, 8, 4, C(0xFFD54F));
        p.RoundRect(14, 5, 15, 6, 3, Color.White);
    });

    public static Sprite FinishTile => Get("Finish", 64, 64, p =>
    {
        // Sixteen squares of 16 pixels fill the tile; the parity of x + y alternates the colours
        // along both rows and columns.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                p.Rect(x * 16, y * 16, 16, 16, (x + y) % 2 == 0 ? Color.White : C(0x212121));
        p.Rect(0, 0, 64, 4, C(0xFFD23F));
    });

    /// <summary>The nest at the end of the level: three units wide, its rim at the sprite's middle.</summary>
    public static Sprite Nest => Get("Nest", 192, 96, p =>
    {
        p.Ellipse(96, 60, 92, 30, C(0x6D4C41));
        p.Ellipse(96, 52, 80, 18, C(0x3E2723));
        // The remainders vary the twig ends without randomness, so the nest is the same on each
        // run. The last ellipse is painted afterwards and covers the twigs across the hollow.
        for (int i = 0; i < 14; i++) p.Line(10 + i * 13, 40 + (i % 3) * 6, 30 + i * 12, 80 - (i % 2) * 8, 3f, C(0xA1887F));
        p.Ellipse(96, 50, 70, 10, C(0x4E342E));
    });

    public static Sprite Flag => Get("Flag", 64, 192, p =>
    {
        // The pole spans columns 6 to 10 and reaches the bottom row, 8 + 184 = 192; the cloth
        // begins at column 11, right against it.
        p.Rect(6, 8, 5, 184, C(0x5D4037));
        p.Polygon(new[] { new Vector2(11, 10), new Vector2(60, 30), new Vector2(11, 52) }, C(0xE53935));
        p.Star(26, 31, 9, 4, Color.White);
    });

    /// <summary>The glowing column of a "Perfect" trigger, one unit wide and six high.</summary>
    public static Sprite PerfectBeam => Get("PerfectBeam", 64, 384, p =>
    {
        for (int y = 0; y < 384; y++)
            for (int x = 0; x < 64; x++)
            {
                // Falls from about 1 in the middle columns to 0.016 at the sides, and squaring it
                // softens the fade. The sine keeps pulse between 0.5 and 1, repeating about every
                // 52 rows, so coverage peaks near 0.55.
                float edge = 1f - MathF.Abs(x - 31.5f) / 32f;
                float pulse = 0.75f + 0.25f * MathF.Sin(y * 0.12f);
                p.Blend(x, y, new Color(255, 226, 110), 0.55f * edge * edge * pulse);
            }
        // Places eight stars 48 rows apart, centred on rows 24 to 360.
        for (int y = 8; y < 384; y += 48) p.Star(32, y + 16, 10, 4, new Color(255, 255, 255, 170));
    });

    // ----- overlays and effects -----

    /// <summary>Screen-sized (10 × 20 units) dark-orange edge of power-up mode.</summary>
    public static Sprite Vignette => Get("Vignette", 160, 320, p => EdgeGlow(p, new Color(255, 90, 20), 0.85f), 16f);

    /// <summary>Screen-sized white edge flash of the shake.</summary>
    public static Sprite HapticFlash => Get("Haptic", 160, 320, p => EdgeGlow(p, Color.White, 0.6f), 16f);

    private static void EdgeGlow(P p, Color c, float strength)
    {
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // Both distances run from 0 at the border to about 1 at the middle. The vertical
                // factor is twice the horizontal one, which evens out a texture twice as tall as
                // wide: at 160 by 320 the glow fades out about 23 pixels from any side.
                float dx = MathF.Min(x, p.Width - 1 - x) / (p.Width * 0.5f);
                float dy = MathF.Min(y, p.Height - 1 - y) / (p.Height * 0.5f);
                float d = MathF.Min(dx * 1.6f, dy * 3.2f);
                // Reaches zero once d passes 1 / 2.2, about 0.45, leaving the centre untouched.
                // Squaring concentrates the glow at the border, where coverage equals strength.
                float a = MathF.Max(0f, 1f - d * 2.2f);
                p.Blend(x, y, c, a * a * strength);
            }
    }

    /// <summary>The power orb's fill (drawn up to its "_Cutoff" from the bottom).</summary>
    public static Sprite PowerFill => Get("PowerFill", 48, 48, p =>
    {
        p.Circle(24, 24, 20, C(0xFF9100));
        p.Circle(24, 20, 14, C(0xFFC400));
    });

    public static Sprite PowerRing => Get("PowerRing", 48, 48, p =>
    {
        p.Circle(24, 24, 23, C(0x4E342E));
        // Blended over an opaque disc, this tints the middle and leaves it opaque, with a 3-pixel
        // ring of the first colour around it.
        p.Circle(24, 24, 20, new Color(40, 30, 30, 90));
    });

    public static Sprite Thunder => Get("Thunder", 48, 48, p =>
        p.Polygon(new[] { new Vector2(28, 4), new Vector2(12, 27), new Vector2(23, 27), new Vector2(18, 44), new Vector2(36, 19), new Vector2(25, 19) }, Color.White));

    public static Sprite Dust => Get("Dust", 16, 16, p => p.Circle(8, 8, 7, Color.White));

    public static Sprite Chunk => Get("Chunk", 16, 16, p =>
    {
        p.Rect(2, 2, 12, 12, Color.White);
        p.Rect(2, 2, 12, 3, new Color(255, 255, 255, 255));
    });

    public static Sprite White => Get("White", 8, 8, p => p.Clear(Color.White));

    // ----- run screen -----

    public static Sprite Panel => Get("Panel", 96, 96, p => p.RoundRect(0, 0, 96, 96, 22, Color.White));

    public static Sprite ButtonFace => Get("Button", 128, 64, p =>
    {
        // The translucent shadow goes first and ends at row 64, while the face ends at row 58, so
        // 6 pixels of shadow show below the button.
        p.RoundRect(0, 4, 128, 60, 24, new Color(0, 0, 0, 90));
        p.RoundRect(0, 0, 128, 58, 24, Color.White);
    });

    public static Sprite Coin => Get("Coin", 64, 64, p =>
    {
        p.Circle(32, 32, 30, C(0xE69A00));
        p.Circle(32, 32, 25, C(0xFFC107));
        p.Star(32, 33, 16, 7, C(0xFFF3B0));
    });

    /// <summary>
    /// A radius of 8 is half the height, the most RoundRect accepts here, and makes both ends half
    /// circles.
    /// </summary>
    public static Sprite BarBack => Get("BarBack", 64, 16, p => p.RoundRect(0, 0, 64, 16, 8, Color.White));

    public static Sprite Rays => Get("Rays", 128, 128, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges start 30 degrees apart and are each about 13 degrees wide, leaving
            // gaps of about 17 degrees. Their outer corners lie 64 pixels from the centre, on the
            // texture's inscribed circle.
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
            p.Polygon(new[]
            {
                new Vector2(64, 64),
                new Vector2(64 + MathF.Cos(a0) * 64, 64 + MathF.Sin(a0) * 64),
                new Vector2(64 + MathF.Cos(a1) * 64, 64 + MathF.Sin(a1) * 64),
            }, new Color(255, 236, 150, 160));
        }
    });

    /// <summary>The three guide pages: hold to lay and climb; walls knock eggs out; three "Perfect" beams start the fever.</summary>
    public static Sprite GuidePage(int page) => Get("Guide" + page, 320, 320, p =>
    {
        p.RoundRect(0, 0, 320, 320, 28, C(0xFFF8E1));
        p.Rect(0, 250, 320, 70, C(0x9B6B43));
        p.Rect(0, 250, 320, 14, C(0x6CC04A));
        // The guide uses the starting bird's colours whichever character is being played.
        var look = CharacterTable.Looks[0];
        // The card and ground are already painted, so each case adds only its own scene. A page
        // other than 0 or 1 gets the last scene, stored under its own number.
        switch (page)
        {
            case 0:
                // Stacks the eggs upwards from the ground, centred on rows 228, 188 and 148, with
                // the bird painted last so that it overlaps the top one.
                for (int i = 0; i < 3; i++) MiniEgg(p, 120, 228 - i * 40, look);
                MiniBird(p, 120, 110, look);
                p.Circle(245, 120, 34, new Color(255, 183, 77, 200));
                p.Circle(245, 120, 16, C(0xFF7043));
                p.Line(245, 80, 245, 40, 6f, C(0xFF7043));
                p.Polygon(new[] { new Vector2(230, 48), new Vector2(245, 26), new Vector2(260, 48) }, C(0xFF7043));
                break;
            case 1:
                // Builds the wall upwards from the ground line at row 250; only the top block, i =
                // 2, takes the grass colour.
                for (int i = 0; i < 3; i++) p.Rect(200, 210 - i * 40, 40, 40, i == 2 ? C(0x6CC04A) : C(0x9B6B43));
                MiniEgg(p, 170, 228, look);
                MiniEgg(p, 170, 188, look);
                MiniEgg(p, 120, 148, look);
                MiniBird(p, 120, 70, look);
                p.Line(150, 100, 200, 100, 5f, C(0xE53935));
                p.Polygon(new[] { new Vector2(196, 88), new Vector2(214, 100), new Vector2(196, 112) }, C(0xE53935));
                break;
            default:
                for (int i = 0; i < 3; i++)
                {
                    // Each beam is 30 pixels wide and ends at the ground line, 40 + 210 = 250. The
                    // star's x of 75 + i * 80 is the beam's centre.
                    p.Rect(60 + i * 80, 40, 30, 210, new Color(120, 240, 255, 110));
                    p.Star(75 + i * 80, 70, 16, 7, C(0xFFD23F));
                }
                p.Polygon(new[] { new Vector2(170, 120), new Vector2(130, 190), new Vector2(160, 190), new Vector2(145, 240), new Vector2(200, 160), new Vector2(170, 160) }, C(0xFF9100));
                break;
        }
    });

    /// <summary>
    /// The given point is the egg's centre; the darker ellipse, 3 pixels larger, forms the outline.
    /// </summary>
    private static void MiniEgg(P p, float x, float y, CharacterLook look)
    {
        p.Ellipse(x, y, 18, 21, P.Shade(look.Egg, 0.45f));
        p.Ellipse(x, y, 15, 18, look.Egg);
        p.Circle(x - 5, y + 2, 3, look.EggSpot);
    }

    /// <summary>
    /// The body's centre lies 20 pixels below the given y, so with y = 110 the bird covers rows 104
    /// to 156, outline included.
    /// </summary>
    private static void MiniBird(P p, float x, float y, CharacterLook look)
    {
        p.Ellipse(x, y + 20, 30, 26, P.Shade(look.Body, 0.55f));
        p.Ellipse(x, y + 20, 27, 23, look.Body);
        p.Circle(x + 12, y + 10, 7, Color.White);
        p.Circle(x + 14, y + 10, 3.5f, Color.Black);
        p.Polygon(new[] { new Vector2(x + 24, y + 16), new Vector2(x + 42, y + 22), new Vector2(x + 24, y + 28) }, look.Beak);
    }

    // ----- sounds -----

    /// <summary>Egg-laying sounds 0 to 4: rising pops on a pentatonic scale.</summary>
    public static AudioClip EggSound(int i)
    {
        float[] notes = { 523.25f, 587.33f, 659.25f, 783.99f, 880f };
        // The clamped index also goes into the cache key, so requests above 4 share the last clip
        // instead of making new ones.
        int k = Math.Clamp(i, 0, notes.Length - 1);
        // Glides from 0.8 to 1.25 times the note; the first one rises from about 419 to 654 Hz
        // within 0.09 seconds.
        return Sound("egg" + k, () => PlaceholderSounds.Blip("EggPop" + k, notes[k] * 0.8f, notes[k] * 1.25f, 0.09f, 0.45f));
    }

    /// <summary>
    /// Falls from 520 to 110 Hz over 0.6 seconds, with a stronger second harmonic than the egg
    /// pops, which use the default 0.25.
    /// </summary>
    public static AudioClip DeathSound => Sound("death", () => PlaceholderSounds.Blip("Death", 520f, 110f, 0.6f, 0.55f, 0.5f));

    // ----- cache -----

    private static ThemeLook Theme(int theme) => Themes[Math.Clamp(theme, 0, Themes.Length - 1)];

    /// <summary>
    /// Only the name decides a hit: size, drawing and scale are ignored once a sprite of that name
    /// exists.
    /// </summary>
    private static Sprite Get(string name, int w, int h, Action<P> draw, float ppu = PixelsPerUnit)
    {
        // The lock is held while drawing, so threads asking for the same sprite together wait and
        // share one result instead of painting it twice.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = Make(name, w, h, draw, ppu);
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// Does not touch the caches, so callers must store the result. The bird and egg sets call it
    /// directly because Frames keeps the finished array.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Action<P> draw, float ppu = PixelsPerUnit)
    {
        var painter = new P(w, h, name);
        draw(painter);
        // Finish marks the texture as changed after the drawing is complete and before the sprite
        // is created from it.
        return Sprite.Create(painter.Finish(), ppu, name);
    }

    /// <summary>
    /// Returns the stored array itself, so callers must not replace its entries. If make throws,
    /// nothing is stored and the next call tries again.
    /// </summary>
    private static Sprite[] Frames(string key, Func<Sprite[]> make)
    {
        lock (FrameCache)
        {
            if (FrameCache.TryGetValue(key, out var f)) return f;
            f = make();
            FrameCache[key] = f;
            return f;
        }
    }

    /// <summary>
    /// Follows the same pattern for clips under a separate lock, so making a sound does not hold up
    /// sprite lookups.
    /// </summary>
    private static AudioClip Sound(string key, Func<AudioClip> make)
    {
        lock (Sounds)
        {
            if (Sounds.TryGetValue(key, out var c)) return c;
            c = make();
            Sounds[key] = c;
            return c;
        }
    }
}
