using System.Globalization;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// The colours of each level theme (0 meadow, 1 desert, 2 snow, 3 candy, 4 night, 5 lava): blocks,
/// danger stripes, blast debris and sky. Theme 0's sky changes with the level through ten sets.
/// </summary>
public sealed class ThemePalette
{
    private static readonly SkyGradient[] MeadowSkies =
    {
        Sky(84, 190, 255, 150, 220, 255, 222, 246, 255),   // clear day
        Sky(255, 150, 184, 255, 200, 176, 255, 236, 204),  // morning pink
        Sky(60, 198, 206, 140, 228, 214, 216, 250, 232),   // lagoon
        Sky(255, 140, 92, 255, 190, 122, 255, 232, 172),   // sunset
        Sky(150, 132, 232, 200, 172, 242, 242, 218, 252),  // lilac
        Sky(90, 208, 150, 170, 234, 182, 232, 250, 212),   // mint
        Sky(255, 172, 134, 255, 206, 168, 255, 240, 216),  // peach
        Sky(70, 170, 240, 122, 214, 236, 202, 246, 242),   // aqua
        Sky(255, 196, 64, 255, 224, 132, 255, 246, 204),   // golden
        Sky(92, 112, 202, 172, 142, 212, 250, 192, 190),   // dusk
    };

    private static readonly ThemePalette[] Table =
    {
        new(0, "Meadow",
            grass: Rgb(104, 204, 64), soil: Rgb(176, 112, 62), pebble: Rgb(214, 156, 98),
            metal: Rgb(150, 160, 180), stripeA: Rgb(255, 204, 0), stripeB: Rgb(40, 36, 44),
            blast: Rgb(176, 112, 62), sky: MeadowSkies[0]),
        new(1, "Desert",
            grass: Rgb(250, 206, 110), soil: Rgb(222, 150, 82), pebble: Rgb(240, 186, 120),
            metal: Rgb(170, 150, 140), stripeA: Rgb(255, 190, 0), stripeB: Rgb(60, 36, 30),
            blast: Rgb(236, 172, 96), sky: Sky(255, 168, 80, 255, 208, 140, 255, 240, 200)),
        new(2, "Snow",
            grass: Rgb(248, 252, 255), soil: Rgb(120, 160, 210), pebble: Rgb(170, 206, 240),
            metal: Rgb(150, 170, 196), stripeA: Rgb(255, 210, 40), stripeB: Rgb(34, 44, 70),
            blast: Rgb(200, 228, 255), sky: Sky(120, 170, 232, 180, 214, 246, 236, 246, 255)),
        new(3, "Candy",
            grass: Rgb(255, 134, 190), soil: Rgb(150, 88, 64), pebble: Rgb(190, 126, 96),
            metal: Rgb(236, 230, 240), stripeA: Rgb(236, 40, 70), stripeB: Rgb(255, 255, 255),
            blast: Rgb(255, 160, 206), sky: Sky(255, 150, 202, 255, 200, 230, 255, 236, 246)),
        new(4, "Night",
            grass: Rgb(60, 180, 170), soil: Rgb(72, 56, 120), pebble: Rgb(104, 86, 160),
            metal: Rgb(110, 118, 150), stripeA: Rgb(255, 214, 60), stripeB: Rgb(24, 22, 40),
            blast: Rgb(120, 220, 210), sky: Sky(20, 24, 72, 50, 50, 120, 112, 80, 152)),
        new(5, "Lava",
            grass: Rgb(255, 122, 40), soil: Rgb(76, 58, 64), pebble: Rgb(110, 86, 90),
            metal: Rgb(120, 110, 116), stripeA: Rgb(255, 150, 20), stripeB: Rgb(30, 22, 26),
            blast: Rgb(255, 140, 50), sky: Sky(60, 20, 32, 150, 40, 32, 255, 120, 40)),
    };

    private ThemePalette(int index, string name, Color grass, Color soil, Color pebble, Color metal, Color stripeA, Color stripeB, Color blast, SkyGradient sky)
    {
        Index = index; Name = name; Grass = grass; Soil = soil; Pebble = pebble; Metal = metal;
        StripeA = stripeA; StripeB = stripeB; Blast = blast; ThemeSky = sky;
    }

    public static int Count => Table.Length;
    public static IReadOnlyList<ThemePalette> All => Table;

    /// <summary>Ten sky sets that theme 0 cycles through, one per level.</summary>
    public static IReadOnlyList<SkyGradient> LevelSkies => MeadowSkies;

    public int Index { get; }
    public string Name { get; }

    /// <summary>The top layer of a grass block (grass, sand, snow, frosting, glowing moss, molten crust).</summary>
    public Color Grass { get; }
    public Color Soil { get; }
    public Color Pebble { get; }
    public Color Metal { get; }

    /// <summary>The danger stripes of hard blocks.</summary>
    public Color StripeA { get; }
    public Color StripeB { get; }

    /// <summary>The colour of a blasted block's debris.</summary>
    public Color Blast { get; }

    /// <summary>The dark edge around blocks.</summary>
    public Color Outline => ArtColor.Outline(Soil);

    /// <summary>The sky of themes 1 to 5; for theme 0, the first of its level sets.</summary>
    public SkyGradient ThemeSky { get; }

    /// <summary>The sky for a level: theme 0 cycles its ten sets by level (level 1 is set 0), other themes keep theirs.</summary>
    public SkyGradient SkyFor(int level)
    {
        if (Index != 0) return ThemeSky;
        int i = ((level - 1) % MeadowSkies.Length + MeadowSkies.Length) % MeadowSkies.Length;
        return MeadowSkies[i];
    }

    /// <summary>The palette of a theme number; an unknown number logs and falls back to theme 0.</summary>
    public static ThemePalette Get(int theme)
    {
        if ((uint)theme < (uint)Table.Length) return Table[theme];
        Log.Warn("unknown theme " + theme.ToString(CultureInfo.InvariantCulture) + ", drawing theme 0 instead");
        return Table[0];
    }

    private static Color Rgb(int r, int g, int b) => new(r, g, b, 255);

    private static SkyGradient Sky(int r0, int g0, int b0, int r1, int g1, int b1, int r2, int g2, int b2) =>
        new(Rgb(r0, g0, b0), Rgb(r1, g1, b1), Rgb(r2, g2, b2));
}
