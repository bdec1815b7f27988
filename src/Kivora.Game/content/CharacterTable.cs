/*
 * Holds the colour rows from which the character drawings take their look. A character number is
 * an index into Looks and Count gives the number of rows, so callers can clamp a number to 0 to
 * Count - 1 before indexing, as the bird and egg drawing code does. The helper C turns hexadecimal
 * literals into colours while the array is being initialised. Row order carries meaning: moving a
 * row gives its look to a different character number.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>The 23 characters (0 is the starting bird); each one's bird and egg templates are built from its row.</summary>
public static class CharacterTable
{
    /// <summary>
    /// Splits 0xRRGGBB by shifting each byte down and masking it, so 0xFFD23F becomes 255, 210, 63.
    /// No alpha is passed, which makes the colour opaque.
    /// </summary>
    private static Color C(uint rgb) => new((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);

    /// <summary>
    /// Arguments follow the record's order: name, body, belly, wing, beak, egg, egg spot, trail,
    /// crest. Only the array reference is read-only, not the elements; sprites already cached would
    /// keep the colours they were drawn with.
    /// </summary>
    public static readonly CharacterLook[] Looks =
    {
        new("Chick",    C(0xFFD23F), C(0xFFF1A8), C(0xF2A900), C(0xFF8A00), C(0xFFF8E7), C(0xF0D9A8), C(0xFFE27A), false),
        new("Robin",    C(0x8D6E63), C(0xFF7043), C(0x6D4C41), C(0xFFB300), C(0x9FD8E8), C(0x5FA8BF), C(0xFF8A65), false),
        new("Bluey",    C(0x42A5F5), C(0xE3F2FD), C(0x1E88E5), C(0xFFCA28), C(0xE8F4FF), C(0x90CAF9), C(0x64B5F6), true),
        new("Cardinal", C(0xE53935), C(0xEF9A9A), C(0xB71C1C), C(0xFFA000), C(0xFFF3E0), C(0xE57373), C(0xEF5350), true),
        new("Mint",     C(0x26A69A), C(0xB2DFDB), C(0x00897B), C(0xFFB74D), C(0xE0F2F1), C(0x80CBC4), C(0x4DB6AC), false),
        new("Plum",     C(0x8E24AA), C(0xE1BEE7), C(0x6A1B9A), C(0xFFD54F), C(0xF3E5F5), C(0xBA68C8), C(0xAB47BC), true),
        new("Crow",     C(0x37474F), C(0x78909C), C(0x263238), C(0xFFC107), C(0xCFD8DC), C(0x546E7A), C(0x607D8B), false),
        new("Snowy",    C(0xF5F5F5), C(0xFFFFFF), C(0xBDBDBD), C(0xFF9800), C(0xFFFFFF), C(0xE0E0E0), C(0xE0F7FA), false),
        new("Lime",     C(0x9CCC65), C(0xF1F8E9), C(0x689F38), C(0xFF7043), C(0xF9FBE7), C(0xC5E1A5), C(0xAED581), false),
        new("Peach",    C(0xFFAB91), C(0xFBE9E7), C(0xFF7043), C(0x8D6E63), C(0xFFF3E0), C(0xFFCCBC), C(0xFFCCBC), true),
        new("Flamingo", C(0xF48FB1), C(0xFCE4EC), C(0xEC407A), C(0x424242), C(0xFFF0F5), C(0xF8BBD0), C(0xF06292), false),
        new("Navy",     C(0x283593), C(0x9FA8DA), C(0x1A237E), C(0xFFEB3B), C(0xE8EAF6), C(0x7986CB), C(0x5C6BC0), true),
        new("Sunset",   C(0xFF7043), C(0xFFE0B2), C(0xF4511E), C(0xFFEE58), C(0xFFF8E1), C(0xFFAB40), C(0xFFA726), false),
        new("Owl",      C(0xA1887F), C(0xD7CCC8), C(0x795548), C(0xFFCA28), C(0xEFEBE9), C(0xBCAAA4), C(0xBCAAA4), true),
        new("Parrot",   C(0x43A047), C(0xFFEB3B), C(0xE53935), C(0x424242), C(0xF1F8E9), C(0x81C784), C(0x66BB6A), true),
        new("Jay",      C(0x0288D1), C(0xFFFFFF), C(0x01579B), C(0x37474F), C(0xE1F5FE), C(0x4FC3F7), C(0x29B6F6), true),
        new("Ember",    C(0xD84315), C(0xFFCC80), C(0xBF360C), C(0xFFD740), C(0xFBE9E7), C(0xFF8A65), C(0xFF6E40), false),
        new("Lilac",    C(0xB39DDB), C(0xEDE7F6), C(0x7E57C2), C(0xFFB300), C(0xF3E5F5), C(0xD1C4E9), C(0xB388FF), false),
        new("Gold",     C(0xFFC107), C(0xFFF8E1), C(0xFF8F00), C(0xE65100), C(0xFFFDE7), C(0xFFE082), C(0xFFD740), true),
        new("Ghost",    C(0xB0BEC5), C(0xECEFF1), C(0x90A4AE), C(0x78909C), C(0xFAFAFA), C(0xCFD8DC), C(0xCFD8DC), false),
        new("Cocoa",    C(0x6D4C41), C(0xBCAAA4), C(0x4E342E), C(0xFFB74D), C(0xEFEBE9), C(0x8D6E63), C(0xA1887F), false),
        new("Aqua",     C(0x00BCD4), C(0xE0F7FA), C(0x0097A7), C(0xFF7043), C(0xE0F7FA), C(0x80DEEA), C(0x4DD0E1), true),
        new("Ruby",     C(0xC2185B), C(0xF8BBD0), C(0x880E4F), C(0xFFD54F), C(0xFCE4EC), C(0xF06292), C(0xEC407A), true),
    };

    /// <summary>
    /// Read from the array, so it follows added or removed rows; the last valid index is Count - 1,
    /// here 22.
    /// </summary>
    public static int Count => Looks.Length;
}
