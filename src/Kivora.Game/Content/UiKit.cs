using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Small helpers for laying out widgets in scene builders. Positions and sizes are canvas units of the
/// 720 × 1440 picture, relative to the parent's centre, y up. Text is at least <see cref="MinFontSize"/>
/// units tall, so it stays readable on a 360 × 720 window.
/// </summary>
public static class UiKit
{
    public const float MinFontSize = 28f;

    /// <summary>
    /// The layer of the game scene's menus and cards: over the house-ad slots (30), so no ad lies over a menu's
    /// buttons or takes their presses, and under the splash's popups (50).
    /// </summary>
    public const int MenuSortingOrder = 40;

    public static readonly Color Ink = new(62, 44, 92);
    public static readonly Color Dim = new(20, 12, 36, 170);

    /// <summary>A screen layer at the origin; higher orders draw over lower ones and get clicks first.</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var obj = new GameObject(name);
        obj.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);
        return obj;
    }

    /// <summary>An empty widget (a group to show and hide together).</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return obj;
    }

    public static Image Image(GameObject parent, string name, Vector2 position, Vector2 size, Sprite sprite, Color color, bool blocksClicks = true)
    {
        var obj = Group(parent, name, position, size);
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = blocksClicks;
        return image;
    }

    /// <summary>A full-size darkened layer that keeps clicks from the widgets under it.</summary>
    public static Image DimLayer(GameObject parent, string name = "Dim") =>
        Image(parent, name, Vector2.Zero, new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight), MenuScreenAssets.White, Dim);

    public static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Group(parent, name, position, size);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = Math.Max(MinFontSize, fontSize);
        label.color = color;
        label.alignment = alignment;
        // The dark outline keeps light text readable over the level; on dark text it only blurs the letters.
        label.outline = Luminance(color) >= 128f;
        return label;
    }

    private static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>A button with an image and, when given, a caption on it.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2 size, Sprite sprite, string caption = null,
        float fontSize = 36f)
    {
        var image = Image(parent, name, position, size, sprite, Color.White);
        var button = image.GameObject.AddComponent<Button>();
        if (caption != null) Label(image.GameObject, "Caption", new Vector2(0f, 3f), size - new Vector2(16f, 8f), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A round button that shows an icon.</summary>
    public static Button IconButton(GameObject parent, string name, Vector2 position, float size, Sprite icon, Sprite face)
    {
        var button = Button(parent, name, position, new Vector2(size, size), face);
        Image(button.GameObject, "Icon", Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f), icon, Color.White, false);
        return button;
    }
}
