/*
 * Keeps one fixed table of bird looks and hands out its shared, get-only entries by number. Get
 * checks the number and substitutes entry 0 for one outside the table, while All and Count expose
 * the same table for walking through it. The constructor is private, so looks come only from the
 * table. EggSprites takes one look and derives its shell and pattern colours, sprite names and
 * speckle layout from it.
 */
using System.Globalization;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// How each playable bird looks: colours, its own feature and its egg's pattern. Character numbers
/// index this table (0 is the starting bird).
/// </summary>
public sealed class CharacterLook
{
    /// <summary>
    /// Get looks up by array position and doesn't read Index, so each row's first argument has to
    /// equal its position. A row inserted in the middle shifts the number of every later bird; a
    /// new one belongs at the end. A repeated Index would also give two birds the same egg sprite
    /// names.
    /// </summary>
    private static readonly CharacterLook[] Table =
    {
        new(0, "Kiki", Rgb(255, 204, 51), Rgb(255, 243, 196), Rgb(255, 138, 30), BirdFeature.Crest, Rgb(255, 110, 40), EggPattern.Spots),
        new(1, "Skye", Rgb(77, 182, 255), Rgb(214, 240, 255), Rgb(255, 170, 40), BirdFeature.Sunglasses, Rgb(40, 40, 56), EggPattern.Band),
        new(2, "Dapper", Rgb(96, 110, 146), Rgb(214, 220, 236), Rgb(250, 180, 60), BirdFeature.TopHat, Rgb(44, 40, 52), EggPattern.Stripes),
        new(3, "Queenie", Rgb(150, 92, 222), Rgb(232, 214, 255), Rgb(255, 176, 50), BirdFeature.Crown, Rgb(255, 204, 40), EggPattern.Stars),
        new(4, "Beat", Rgb(80, 222, 170), Rgb(222, 255, 240), Rgb(255, 150, 70), BirdFeature.Headphones, Rgb(255, 76, 120), EggPattern.Zigzag),
        new(5, "Rosie", Rgb(255, 132, 182), Rgb(255, 228, 240), Rgb(255, 160, 60), BirdFeature.Bow, Rgb(230, 40, 110), EggPattern.Hearts),
        new(6, "Imp", Rgb(235, 70, 60), Rgb(255, 210, 190), Rgb(255, 200, 50), BirdFeature.Horns, Rgb(255, 236, 200), EggPattern.Zigzag),
        new(7, "Punk", Rgb(160, 220, 50), Rgb(236, 255, 200), Rgb(255, 140, 40), BirdFeature.Mohawk, Rgb(236, 40, 200), EggPattern.Speckles),
        new(8, "Frost", Rgb(240, 244, 250), Rgb(255, 255, 255), Rgb(255, 160, 50), BirdFeature.Scarf, Rgb(224, 44, 60), EggPattern.Dots),
        new(9, "Patch", Rgb(150, 96, 60), Rgb(236, 206, 170), Rgb(255, 186, 60), BirdFeature.EyePatch, Rgb(30, 28, 34), EggPattern.Speckles),
        new(10, "Dash", Rgb(255, 140, 40), Rgb(255, 226, 180), Rgb(255, 214, 50), BirdFeature.Cap, Rgb(40, 110, 230), EggPattern.Band),
        new(11, "Lily", Rgb(190, 160, 240), Rgb(244, 234, 255), Rgb(255, 170, 70), BirdFeature.Flower, Rgb(255, 120, 170), EggPattern.Dots),
        new(12, "Zib", Rgb(30, 172, 172), Rgb(190, 250, 236), Rgb(255, 200, 60), BirdFeature.Antenna, Rgb(190, 255, 60), EggPattern.Spots),
        new(13, "Hoot", Rgb(150, 150, 70), Rgb(240, 232, 190), Rgb(250, 170, 50), BirdFeature.Glasses, Rgb(120, 60, 30), EggPattern.Speckles),
        new(14, "Chill", Rgb(50, 72, 156), Rgb(200, 214, 255), Rgb(255, 180, 50), BirdFeature.Beanie, Rgb(255, 90, 70), EggPattern.Stripes),
        new(15, "Angel", Rgb(255, 240, 200), Rgb(255, 255, 250), Rgb(255, 170, 90), BirdFeature.Halo, Rgb(255, 212, 60), EggPattern.Stars),
        new(16, "Ninja", Rgb(56, 56, 68), Rgb(150, 150, 170), Rgb(255, 190, 60), BirdFeature.Headband, Rgb(230, 40, 50), EggPattern.Zigzag),
        new(17, "Fiesta", Rgb(222, 50, 160), Rgb(255, 210, 236), Rgb(255, 200, 50), BirdFeature.PartyHat, Rgb(60, 210, 240), EggPattern.Dots),
        new(18, "Baron", Rgb(160, 160, 168), Rgb(236, 236, 240), Rgb(255, 170, 60), BirdFeature.Mustache, Rgb(70, 46, 30), EggPattern.Band),
        new(19, "Coral", Rgb(255, 120, 100), Rgb(255, 224, 210), Rgb(255, 206, 70), BirdFeature.BowTie, Rgb(50, 60, 160), EggPattern.Hearts),
        new(20, "Sprout", Rgb(70, 182, 80), Rgb(220, 250, 200), Rgb(255, 164, 50), BirdFeature.Sprout, Rgb(140, 230, 60), EggPattern.Spots),
        new(21, "Ace", Rgb(212, 170, 110), Rgb(250, 236, 210), Rgb(255, 150, 50), BirdFeature.Goggles, Rgb(120, 76, 40), EggPattern.Stripes),
        new(22, "Chef", Rgb(255, 190, 150), Rgb(255, 240, 228), Rgb(255, 140, 50), BirdFeature.ChefHat, Rgb(255, 255, 255), EggPattern.Stars),
    };

    private CharacterLook(int index, string name, Color body, Color belly, Color beak, BirdFeature feature, Color accent, EggPattern eggPattern)
    {
        Index = index;
        Name = name;
        Body = body;
        Belly = belly;
        Beak = beak;
        Feature = feature;
        Accent = accent;
        EggPattern = eggPattern;
    }

    /// <summary>
    /// Valid character numbers run from 0 to Count - 1, which is 0 to 22 with the 23 rows above.
    /// </summary>
    public static int Count => Table.Length;

    /// <summary>
    /// Entries come in table order, so All[i] is the look that Get(i) returns for a valid i.
    /// </summary>
    public static IReadOnlyList<CharacterLook> All => Table;

    /// <summary>
    /// EggSprites formats this as two digits for sprite names and mixes it into the speckle seed,
    /// so changing it alters both.
    /// </summary>
    public int Index { get; }
    public string Name { get; }
    public Color Body { get; }
    public Color Belly { get; }
    public Color Beak { get; }
    public BirdFeature Feature { get; }

    /// <summary>The main colour of the feature (hat, glasses, scarf ...).</summary>
    public Color Accent { get; }

    public EggPattern EggPattern { get; }

    /// <summary>The look of a character number; an unknown number logs once per call and falls back to character 0.</summary>
    public static CharacterLook Get(int character)
    {
        // The unsigned casts fold two range checks into one: -1 becomes 4294967295 and fails just
        // as 23 does, while 22 passes.
        if ((uint)character < (uint)Table.Length) return Table[character];
        // The invariant culture keeps the logged number in the same form on every machine, a minus
        // sign included.
        Log.Warn("unknown character " + character.ToString(CultureInfo.InvariantCulture) + ", drawing character 0 instead");
        return Table[0];
    }

    /// <summary>
    /// Alpha is fixed at 255, so every colour in the table is opaque.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r, g, b, 255);
}
