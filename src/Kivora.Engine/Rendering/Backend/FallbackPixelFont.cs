/*
 * Turns glyph patterns written as strings into one white texture and draws text from it as tinted,
 * scaled quads. The first Draw builds the atlas and fills the cell table together, and later calls
 * reuse both. Measuring and line height are plain arithmetic on the em size, so they work before
 * any atlas exists. The advance is the same for each character, and MeasureWidth and Draw must
 * agree on it or aligned text shifts.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// A 5 × 7 capitals font drawn by our own code, used when no TrueType font is found so that the game always
/// starts. Lower case is shown as capitals; characters it lacks are shown as '?'.
/// </summary>
public sealed class FallbackPixelFont : IDisposable
{
    private const int Columns = 5, Rows = 7;
    private const int CellWidth = 6, CellHeight = 8;   // font pixels, with a gap right and below
    private const int Oversample = 4;                  // texels per font pixel, so linear filtering stays crisp
    private const int AtlasColumns = 16;
    private const int Padding = 2;                     // empty font pixels between atlas cells, so filtering cannot bleed

    /// <summary>Font pixels per em: the capitals are 7 of them, about as tall as a TrueType font's capitals.</summary>
    private const float UnitsPerEm = 9.5f;

    // One glyph per entry: the character, then seven rows of five cells ('#' lit).
    private static readonly string[] Glyphs =
    {
        "A .###. #...# #...# ##### #...# #...# #...#", "B ####. #...# #...# ####. #...# #...# ####.",
        "C .###. #...# #.... #.... #.... #...# .###.", "D ####. #...# #...# #...# #...# #...# ####.",
        "E ##### #.... #.... ####. #.... #.... #####", "F ##### #.... #.... ####. #.... #.... #....",
        "G .###. #...# #.... #.### #...# #...# .####", "H #...# #...# #...# ##### #...# #...# #...#",
        "I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.", "J ..### ...#. ...#. ...#. ...#. #..#. .##..",
        "K #...# #..#. #.#.. ##... #.#.. #..#. #...#", "L #.... #.... #.... #.... #.... #.... #####",
        "M #...# ##.## #.#.# #.#.# #...# #...# #...#", "N #...# #...# ##..# #.#.# #..## #...# #...#",
        "O .###. #...# #...# #...# #...# #...# .###.", "P ####. #...# #...# ####. #.... #.... #....",
        "Q .###. #...# #...# #...# #.#.# #..#. .##.#", "R ####. #...# #...# ####. #.#.. #..#. #...#",
        "S .#### #.... #.... .###. ....# ....# ####.", "T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        "U #...# #...# #...# #...# #...# #...# .###.", "V #...# #...# #...# #...# #...# .#.#. ..#..",
        "W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.", "X #...# #...# .#.#. ..#.. .#.#. #...# #...#",
        "Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..", "Z ##### ....# ...#. ..#.. .#... #.... #####",
        "0 .###. #...# #..## #.#.# ##..# #...# .###.", "1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        "2 .###. #...# ....# ...#. ..#.. .#... #####", "3 ####. ....# ....# .###. ....# ....# ####.",
        "4 ...#. ..##. .#.#. #..#. ##### ...#. ...#.", "5 ##### #.... ####. ....# ....# #...# .###.",
        "6 ..##. .#... #.... ####. #...# #...# .###.", "7 ##### ....# ...#. ..#.. .#... .#... .#...",
        "8 .###. #...# #...# .###. #...# #...# .###.", "9 .###. #...# #...# .#### ....# ...#. .##..",
        "! ..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..", "\" .#.#. .#.#. ..... ..... ..... ..... .....",
        "# .#.#. .#.#. ##### .#.#. ##### .#.#. .#.#.", "$ ..#.. .#### #.#.. .###. ..#.# ####. ..#..",
        "% ##..# ##..# ...#. ..#.. .#... #..## #..##", "& .##.. #..#. #.#.. .#... #.#.# #..#. .##.#",
        "' ..#.. ..#.. ..... ..... ..... ..... .....", "( ...#. ..#.. .#... .#... .#... ..#.. ...#.",
        ") .#... ..#.. ...#. ...#. ...#. ..#.. .#...", "* ..... ..#.. #.#.# .###. #.#.# ..#.. .....",
        "+ ..... ..#.. ..#.. ##### ..#.. ..#.. .....", ", ..... ..... ..... ..... .##.. ..#.. .#...",
        "- ..... ..... ..... ##### ..... ..... .....", ". ..... ..... ..... ..... ..... .##.. .##..",
        "/ ....# ....# ...#. ..#.. .#... #.... #....", ": ..... .##.. .##.. ..... .##.. .##.. .....",
        "; ..... .##.. .##.. ..... .##.. ..#.. .#...", "< ...#. ..#.. .#... #.... .#... ..#.. ...#.",
        "= ..... ..... ##### ..... ##### ..... .....", "> .#... ..#.. ...#. ....# ...#. ..#.. .#...",
        "? .###. #...# ....# ...#. ..#.. ..... ..#..", "@ .###. #...# #.### #.#.# #.### #.... .####",
        "[ .###. .#... .#... .#... .#... .#... .###.", "] .###. ...#. ...#. ...#. ...#. ...#. .###.",
        "_ ..... ..... ..... ..... ..... ..... #####",
    };

    private readonly GraphicsDevice _device;
    /// <summary>
    /// Indexed by character code, for codes below 128. A width of 0 means there is no glyph, which
    /// is also the state of the whole table until MakeAtlas has run.
    /// </summary>
    private readonly Rectangle[] _cells = new Rectangle[128];
    private Texture2D _atlas;

    /// <summary>The atlas is made at the first draw: beside a TrueType font it is never needed.</summary>
    public FallbackPixelFont(GraphicsDevice device) => _device = device;

    private Texture2D Atlas() => _atlas ??= MakeAtlas();

    private Texture2D MakeAtlas()
    {
        // Rounds up so that a partly filled last row still gets space: 61 glyphs in 16 columns
        // need 4 rows.
        int atlasRows = (Glyphs.Length + AtlasColumns - 1) / AtlasColumns;
        // The distance between cell corners in texels: (6 + 2) * 4 = 32 across and (8 + 2) * 4 =
        // 40 down, which makes the atlas 512 texels wide.
        const int pitchX = (CellWidth + Padding) * Oversample, pitchY = (CellHeight + Padding) * Oversample;
        int w = AtlasColumns * pitchX, h = atlasRows * pitchY;
        // Starts as transparent black, so only lit cells need writing and gaps and padding stay
        // invisible.
        var data = new Color[w * h];
        for (int g = 0; g < Glyphs.Length; g++)
        {
            string def = Glyphs[g];
            char ch = def[0];
            // Glyphs fill the atlas row by row: number 17 sits in column 1 of row 1, at texel (32,
            // 40).
            int cx = g % AtlasColumns * pitchX, cy = g / AtlasColumns * pitchY;
            for (int row = 0; row < Rows; row++)
            {
                for (int col = 0; col < Columns; col++)
                {
                    // The 2 skips the character and the space after it, and each row takes five
                    // cells plus a separating space. Row 3, column 0 is therefore at index 2 + 3 *
                    // 6 = 20. A pattern with a missing or extra character would shift the rows
                    // after it or run past the end of the string.
                    if (def[2 + row * (Columns + 1) + col] != '#') continue;
                    for (int oy = 0; oy < Oversample; oy++)
                    {
                        // Each lit font pixel becomes a solid 4 × 4 block of white texels; white
                        // lets the draw colour tint it.
                        for (int ox = 0; ox < Oversample; ox++)
                            data[(cy + row * Oversample + oy) * w + cx + col * Oversample + ox] = Color.White;
                    }
                }
            }

            // The cell is 24 × 32 texels: it includes the glyph's own gap column and row but not
            // the padding.
            _cells[ch] = new Rectangle(cx, cy, CellWidth * Oversample, CellHeight * Oversample);
        }
        _cells[' '] = new Rectangle(0, 0, 0, 0);
        var atlas = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        atlas.SetData(data);
        return atlas;
    }

    /// <summary>
    /// A line is 10 font pixels high, the 8 of the cell and 2 more: at 19 pixels per em a font
    /// pixel is 2 pixels, so the line is 20.
    /// </summary>
    public float LineHeight(float emPixels) => emPixels / UnitsPerEm * (CellHeight + 2);

    /// <summary>
    /// The width depends on the length alone, so the text itself is not read: 3 characters at 19
    /// pixels per em give (3 * 6 - 1) * 2 = 34.
    /// </summary>
    public float MeasureWidth(string text, int start, int length, float emPixels)
    {
        if (length <= 0) return 0f;
        // The last character's gap column does not count.
        return (length * CellWidth - 1) * emPixels / UnitsPerEm;
    }

    /// <summary>
    /// Draws a single line. FontRenderer.DrawBlock splits text at line breaks first, as a '\n'
    /// reaching this loop would show as '?'.
    /// </summary>
    public void Draw(RenderBatch batch, BlendKind blend, string text, int start, int length, Vector2 topLeft, float emPixels, Color color)
    {
        // Must come before the cell lookups below, because building the atlas is what fills
        // _cells.
        var atlas = Atlas();
        float unit = emPixels / UnitsPerEm;
        // Undoes the oversampling: at 19 pixels per em the scale is 2 / 4 = 0.5, so a cell 24
        // texels wide covers 12 pixels.
        var scale = new Vector2(unit / Oversample);
        // Centre the 8-unit cell in the 10-unit line.
        var pen = new Vector2(topLeft.X, topLeft.Y + unit);
        for (int i = start; i < start + length; i++)
        {
            // The invariant form keeps the result independent of the user's language; under
            // Turkish rules 'i' would become a dotted capital that has no glyph here.
            char ch = char.ToUpperInvariant(text[i]);
            if (ch != ' ')
            {
                // The range test comes first, since a code of 128 or more would index past the
                // table. Both 'é' and '{' end up as '?', so that glyph has to stay in the list.
                var cell = ch < 128 && _cells[ch].Width > 0 ? _cells[ch] : _cells['?'];
                batch.Draw(blend, atlas, pen, cell, color, 0f, Vector2.Zero, scale, SpriteEffects.None);
            }
            // Spaces advance too, by the same 6 font pixels that MeasureWidth counts.
            pen.X += unit * CellWidth;
        }
    }

    /// <summary>
    /// The atlas is null if this font never drew anything.
    /// </summary>
    public void Dispose() => _atlas?.Dispose();
}
