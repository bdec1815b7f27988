/*
 * Draws small labels into a texture from a built-in table of glyph bitmaps, scaled up in whole
 * steps. Draw looks up each character and paints its set pixels; Measure works out the width from
 * the same glyph width and one-column gap, so the two must change together.
 */
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Levels;

/// <summary>A 3 × 5 pixel font for the contact sheet's labels: digits, capitals and a few signs.</summary>
public static class SheetLabelFont
{
    public const int GlyphWidth = 3;
    public const int GlyphHeight = 5;

    /// <summary>
    /// Fifteen characters per glyph, read left to right and top row first, with '1' for a painted
    /// pixel; '7' is a full top row and then the right column. Draw indexes all fifteen, so a
    /// shorter string would throw, and the space entry must stay because Draw falls back on it.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001001001001",
        ['8'] = "111101111101111", ['9'] = "111101111001111",
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111",
        ['*'] = "000101010101000", ['.'] = "000000000000010", [':'] = "000010000010000", ['-'] = "000000111000000",
        ['/'] = "001001010100100", ['='] = "000111000111000", ['+'] = "000010111010000", [','] = "000000000010100",
        ['('] = "010100100100010", [')'] = "010001001001010", [' '] = "000000000000000",
    };

    /// <summary>Width in pixels of a text at a scale (one blank column between glyphs).</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Draws a text with its top-left corner at (x, y); unknown characters draw as blanks.</summary>
    public static void Draw(Texture target, string text, int x, int y, int scale, Color colour)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out string bits)) bits = Glyphs[' '];
            // The advance is the glyph plus one blank column, scaled: 8 pixels at scale 2, so the
            // third character starts at x + 16.
            int gx = x + i * (GlyphWidth + 1) * scale;
            for (int row = 0; row < GlyphHeight; row++)
            {
                for (int col = 0; col < GlyphWidth; col++)
                {
                    // Row 2, column 1 reads index 7. A set bit becomes a scale by scale square;
                    // other pixels are left untouched, so the background shows through.
                    if (bits[row * GlyphWidth + col] == '1')
                    {
                        for (int sy = 0; sy < scale; sy++)
                        {
                            for (int sx = 0; sx < scale; sx++)
                                target.SetPixel(gx + col * scale + sx, y + row * scale + sy, colour);
                        }
                    }
                }
            }
        }
    }
}
