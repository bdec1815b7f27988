using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// The game's icon for desktop menus, the Windows executable and the macOS bundle: the first bird on a column of
/// two eggs, on the meadow's grass under its first sky, in a rounded square. Painted on a 100-unit design grid,
/// so every size comes from the same drawing.
/// </summary>
public static class AppIconPainter
{
    private const float Design = 100f, Corner = 22f, GroundY = 82f, EggHeight = 18f;

    /// <summary>The sizes desktop menus and the icon files of each system ask for, in pixels.</summary>
    public static readonly int[] MenuSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static Texture Draw(int size)
    {
        if (size < 8 || size > 2048) throw new ArgumentOutOfRangeException(nameof(size), "icon sizes go from 8 to 2048 px");
        var look = CharacterLook.Get(0);
        ThemePalette theme = ThemePalette.Get(0);
        float k = size / Design;
        using var c = new Canvas2D(size, size, k);
        var card = new RoundRectShape(0f, 0f, Design, Design, Corner);
        SkyGradient sky = theme.SkyFor(1);
        c.Fill(card, Paint.Vertical(0f, GroundY, sky.Top, sky.Mid, sky.Bottom));
        c.Fill(new CircleShape(21f, 21f, 9f).And(card), new Color(255, 246, 190), 3f);
        c.Fill(new RoundRectShape(0f, GroundY, Design, Design - GroundY, 0f).And(card), theme.Soil);
        c.FillCircle(18f, 92f, 2.6f, theme.Pebble);
        c.FillCircle(74f, 94f, 2.2f, theme.Pebble);
        c.Fill(new RoundRectShape(0f, GroundY, Design, 6f, 0f).And(card), theme.Grass);

        // The eggs' and the bird's own painters, placed by moving the canvas's origin and scale.
        var egg = new EggSprites(look);
        const float eggScale = EggHeight / 64f, eggX = 50f - 36f * eggScale;
        for (int i = 0; i < 2; i++)
            Place(c, k, eggScale, eggX, GroundY - i * EggHeight - 72f * eggScale, egg.PaintResting);
        const float birdScale = 0.54f, feetY = GroundY - 2f * EggHeight;
        Place(c, k, birdScale, 50f - BirdPainter.BodyX * birdScale, feetY - 74f * birdScale,
            b => BirdPainter.Draw(b, look, BirdPainter.Wing.Mid, BirdPainter.Eye.Open));

        c.Fill(card.Stroke(3f), new Color(62, 44, 92));
        return c.ToTexture("AppIcon" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Paints a picture drawn in its own design box, that box's origin at (x, y) and scaled by <paramref name="scale"/>.</summary>
    private static void Place(Canvas2D c, float k, float scale, float x, float y, Action<Canvas2D> paint)
    {
        c.Scale = k * scale;
        c.OffsetX = x * k;
        c.OffsetY = y * k;
        paint(c);
        c.Scale = k;
        c.OffsetX = 0f;
        c.OffsetY = 0f;
    }
}
