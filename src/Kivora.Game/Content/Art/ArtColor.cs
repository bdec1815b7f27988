using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>Colour helpers for the painters; everything is non-premultiplied.</summary>
public static class ArtColor
{
    private static readonly Color ShadeTone = new(34, 24, 64);

    public static Color Rgb(int r, int g, int b) => new(r, g, b, 255);

    public static Color Rgba(int r, int g, int b, int a) => new(r, g, b, a);

    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + (b.R - a.R) * t),
            (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t),
            (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    public static Color Lighten(Color c, float t) => Mix(c, new Color(255, 255, 255, (int)c.A), t);

    /// <summary>Darkens toward a deep violet rather than black, which keeps cartoon shading lively.</summary>
    public static Color Shade(Color c, float t) => Mix(c, new Color(ShadeTone.R, ShadeTone.G, ShadeTone.B, c.A), t);

    /// <summary>The outline colour of a body colour: a dark, saturated version of it.</summary>
    public static Color Outline(Color c) => Shade(c, 0.72f);

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f));

    /// <summary>Squared distance in RGB, for telling colours apart.</summary>
    public static int DistanceSquared(Color a, Color b)
    {
        int dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return dr * dr + dg * dg + db * db;
    }
}
