/*
 * Holds the shared gold colours and draws a padlock from back to front: shackle, body, gloss,
 * keyhole. Every offset, radius and outline width is a multiple of s, so the icon keeps its
 * proportions at any size; a new part needs the same scaling.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>Icon glyphs shared by the UI set and the lock images, drawn around a centre at a given size.</summary>
internal static class IconPainter
{
    public static readonly Color Gold = new(255, 200, 40);
    public static readonly Color GoldLight = new(255, 240, 140);
    public static readonly Color GoldDark = new(176, 100, 20);

    /// <summary>A gold padlock about 2 × <paramref name="s"/> tall.</summary>
    public static void Padlock(Canvas2D c, float cx, float cy, float s)
    {
        Color steel = new(200, 206, 224), steelDark = new(70, 74, 100);
        var shackle = new ArcShape(cx, cy - 0.15f * s, 0.5f * s, 180f, 180f, 0.26f * s);
        var legs = new CapsuleShape(cx - 0.5f * s, cy - 0.15f * s, cx - 0.5f * s, cy + 0.2f * s, 0.26f * s)
            .Or(new CapsuleShape(cx + 0.5f * s, cy - 0.15f * s, cx + 0.5f * s, cy + 0.2f * s, 0.26f * s));
        // The arc and legs are joined before outlining, so no outline runs across the joints.
        c.Outlined(shackle.Or(legs), steel, steelDark, 0.09f * s);
        // The body starts at cy - 0.05s while the legs reach down to at least cy + 0.2s, so
        // drawing it afterwards hides their ends.
        var body = new RoundRectShape(cx - 0.78f * s, cy - 0.05f * s, 1.56f * s, 1.2f * s, 0.24f * s);
        c.Outlined(body, Paint.Vertical(cy - 0.05f * s, cy + 1.15f * s, GoldLight, Gold, new Color(236, 150, 20)), GoldDark, 0.1f * s);
        c.Fill(body.And(new RoundRectShape(cx - 0.7f * s, cy + 0.02f * s, 1.4f * s, 0.22f * s, 0.1f * s)), Color.White, 0f, BlendMode.Normal, 0.5f);
        var hole = new CircleShape(cx, cy + 0.42f * s, 0.17f * s).Or(new PolygonShape(cx - 0.08f * s, cy + 0.45f * s, cx + 0.08f * s, cy + 0.45f * s, cx + 0.13f * s, cy + 0.85f * s, cx - 0.13f * s, cy + 0.85f * s));
        c.Fill(hole, GoldDark);
    }
}
