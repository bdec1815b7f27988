using Kivora.Engine.Rendering;

namespace Kivora.Engine.UI;

public enum ImageFill { Simple, Horizontal, Vertical }

/// <summary>A sprite stretched over the widget's rectangle; a fill draws only a part of it.</summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageFill fillMethod = ImageFill.Simple;
    public float fillAmount = 1f;
    public bool preserveAspect;

    /// <summary>Sizes the widget to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        var rt = RectTransform;
        if (sprite == null || rt == null) return;
        rt.sizeDelta = new Microsoft.Xna.Framework.Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }
}
