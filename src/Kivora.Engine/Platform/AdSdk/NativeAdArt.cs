using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>Makes the assets of a simulated native ad: drawn textures and made-up texts of a made-up advertiser.</summary>
internal static class NativeAdArt
{
    private static readonly string[] Apps = { "Pebble Quest", "Harbour Tycoon", "Moss & Mortar", "Starlit Sudoku", "Tiny Orchard" };
    private static readonly string[] Advertisers = { "Test Advertiser", "Sample Studio", "Demo Games Ltd" };
    private static readonly string[] Bodies =
    {
        "Test ad: a calm puzzle for short breaks.",
        "Test ad: build a port town, one pier at a time.",
        "Test ad: grow a garden that remembers you.",
    };
    private static readonly double[] Ratings = { 4.5, 3.5, 5.0, 2.5, 1.2, -1.0, double.NaN };

    private static readonly Color[] Palette =
    {
        new(232, 93, 4), new(47, 128, 237), new(39, 174, 96), new(155, 81, 224), new(235, 87, 87),
    };

    // One set of pictures per made-up app, as an ad SDK keeps the images it fetched: a new set for every load
    // (a home screen asks for one at each retry) left 0.8 MB of pixels and their GPU copy behind each time.
    private static readonly Texture[] Icons = new Texture[Apps.Length];
    private static readonly Texture[] MainImages = new Texture[Apps.Length];
    private static Texture _adChoices;

    public static UnifiedNativeAd MakeAd()
    {
        int app = SimulatedAdNetwork.NextInt(Apps.Length);
        var colour = Palette[app % Palette.Length];
        return new UnifiedNativeAd(
            LazyInitializer.EnsureInitialized(ref _adChoices, AdChoices),
            LazyInitializer.EnsureInitialized(ref Icons[app], () => Icon(colour, "native-icon-" + app)),
            new List<Texture> { LazyInitializer.EnsureInitialized(ref MainImages[app], () => MainImage(colour, "native-image-" + app)) },
            "Test ad · " + Apps[app],
            Bodies[SimulatedAdNetwork.NextInt(Bodies.Length)],
            "Install",
            Advertisers[SimulatedAdNetwork.NextInt(Advertisers.Length)],
            "Free",
            "Google Play",
            Ratings[SimulatedAdNetwork.NextInt(Ratings.Length)]);
    }

    /// <summary>
    /// A texture painted at once, as a fetched picture arrives with its ad, and painted again whenever it is needed
    /// after the GPU took its copy and the pixels went.
    /// </summary>
    private static Texture Painted(int width, int height, string name, Action<Color[]> paint)
    {
        var t = new Texture(width, height, name, () =>
        {
            var pixels = new Color[width * height];
            paint(pixels);
            return pixels;
        });
        _ = t.Pixels;
        return t;
    }

    private static Texture Icon(Color c, string name)
    {
        // About the size a panel shows it at.
        const int n = 96;
        return Painted(n, n, name, px => PaintIcon(px, n, c));
    }

    private static void PaintIcon(Color[] px, int n, Color c)
    {
        float r = n * 0.22f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // A rounded square with a lighter disc in the middle.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - r), 0f);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - r), 0f);
                if (dx * dx + dy * dy > r * r) continue;
                float cx = x + 0.5f - n / 2f, cy = y + 0.5f - n / 2f;
                bool disc = cx * cx + cy * cy < (n * 0.28f) * (n * 0.28f);
                float shade = 1f - 0.35f * y / n;
                var baseC = disc ? Color.Lerp(c, Color.White, 0.65f) : new Color((int)(c.R * shade), (int)(c.G * shade), (int)(c.B * shade));
                px[y * n + x] = baseC;
            }
        }
    }

    private static Texture MainImage(Color c, string name)
    {
        // The usual 1.91 : 1 of a native ad's main picture, at about the size a panel shows it (0.19 MB of pixels).
        const int w = 300, h = 157;
        return Painted(w, h, name, px => PaintMainImage(px, w, h, c));
    }

    private static void PaintMainImage(Color[] px, int w, int h, Color c)
    {
        var top = Color.Lerp(c, Color.White, 0.5f);
        for (int y = 0; y < h; y++)
        {
            var row = Color.Lerp(top, c, (float)y / h);
            for (int x = 0; x < w; x++)
            {
                // Soft hills across the lower half.
                float u = x / (float)w;
                float hill = h * (0.65f + 0.1f * MathF.Sin(u * 12f) + 0.05f * MathF.Sin(u * 32f + 1f));
                px[y * w + x] = y > hill ? Color.Lerp(row, Color.Black, 0.3f) : row;
            }
        }
    }

    private static Texture AdChoices()
    {
        const int n = 32;
        return Painted(n, n, "adchoices", px => PaintAdChoices(px, n));
    }

    private static void PaintAdChoices(Color[] px, int n)
    {
        var blue = new Color(0, 170, 210);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // A right-pointing triangle with an "i" stroke.
                bool tri = x >= 6 && x <= 26 && MathF.Abs(y - n / 2f) <= (26 - x) * 0.75f;
                bool stroke = x >= 11 && x <= 13 && ((y >= 13 && y <= 22) || (y >= 9 && y <= 10));
                if (tri) px[y * n + x] = stroke ? Color.White : blue;
            }
        }
    }
}
