/*
 * Walks a canvas's object tree depth first and turns the images, raw images and texts it meets
 * into sprite and font draws. Draw stores the scale and centre of the viewport in fields, then
 * Visit recurses and DrawWidget converts each widget's place and size to pixels before handing it
 * to the method for its kind. Those fields hold for one Draw call, so the drawing methods must
 * only run beneath it. Colours stay straight until the pressed tint is applied and are
 * premultiplied just before they are batched.
 */
using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// Draws a canvas's widgets over the camera's viewport, which shows the 720 × 1440 canvas units
/// (origin at the centre, y up). Widgets are drawn in hierarchy order: later siblings and children on top.
/// </summary>
public sealed class CanvasPass
{
    private static readonly Color OutlineColor = new(0, 0, 0, 160);

    private readonly RenderBatch _batch;
    private readonly TextureCache _textures;
    private readonly BuiltInTextures _builtIn;
    private readonly FontRenderer _fonts;
    /// <summary>
    /// Pixels per canvas unit and half the viewport in pixels; Draw sets them again for each
    /// canvas.
    /// </summary>
    private float _unitX, _unitY, _halfWidth, _halfHeight;

    public CanvasPass(RenderBatch batch, TextureCache textures, BuiltInTextures builtIn, FontRenderer fonts)
    {
        _batch = batch;
        _textures = textures;
        _builtIn = builtIn;
        _fonts = fonts;
    }

    /// <summary>
    /// Adds up over several Draw calls until ResetStats. A widget counts once it has a rect and a
    /// visible colour, even if its draw method then returns early for an empty text or a zero size.
    /// </summary>
    public int WidgetCount { get; private set; }

    public void ResetStats() => WidgetCount = 0;

    public void Draw(Canvas canvas, int viewportWidth, int viewportHeight)
    {
        _unitX = viewportWidth / Canvas.ReferenceWidth;
        _unitY = viewportHeight / Canvas.ReferenceHeight;
        _halfWidth = viewportWidth * 0.5f;
        _halfHeight = viewportHeight * 0.5f;
        Visit(canvas.GameObject);
    }

    private void Visit(GameObject obj)
    {
        // An inactive or destroyed object hides its whole subtree, while a disabled graphic below
        // skips only itself and its children are still visited.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var graphic = obj.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled) DrawWidget(obj, graphic);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject);
    }

    private void DrawWidget(GameObject obj, Graphic graphic)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt == null) return;
        var t = obj.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        // The absolute value keeps a negative scale from giving a negative size, which the draw
        // methods would drop as empty.
        float w = MathF.Abs(rt.sizeDelta.X * s.X) * _unitX, h = MathF.Abs(rt.sizeDelta.Y * s.Y) * _unitY;
        // Canvas y points up and screen y down, hence the minus: with _unitY 0.5 in a viewport 720
        // high, y 100 lands at 360 - 50 = 310.
        var centre = new Vector2(_halfWidth + p.X * _unitX, _halfHeight - p.Y * _unitY);
        var color = graphic.color;
        var button = obj.GetComponent<Button>();
        if (button != null && button.IsPressed)
        {
            // pressedDarken is the share of brightness kept, so 0.5 turns a channel of 200 into
            // 100 and 1 changes nothing. Alpha is left alone.
            float k = Mathf.Clamp01(button.pressedDarken);
            color = new Color((int)(color.R * k), (int)(color.G * k), (int)(color.B * k), color.A);
        }
        if (color.A == 0) return;
        WidgetCount++;
        switch (graphic)
        {
            case Image image: DrawImage(image, centre, w, h, TextureCache.Premultiplied(color), t.Rotation); break;
            case RawImage raw: DrawRaw(raw, centre, w, h, TextureCache.Premultiplied(color)); break;
            // Text takes the straight colour because DrawText still needs its alpha to fade the
            // outline.
            case Text text: DrawText(text, centre, w, h, color, MathF.Abs(s.Y)); break;
        }
    }

    private void DrawImage(Image image, Vector2 centre, float w, float h, Color color, float rotation)
    {
        Texture2D tex;
        Rectangle src;
        if (image.sprite != null)
        {
            tex = _textures.Get(image.sprite.Texture);
            src = image.sprite.Rect;
            if (image.preserveAspect && src.Height > 0 && h > 0f)
            {
                float aspect = src.Width / (float)src.Height;
                // Shrinks the longer side to fit inside the box: a square sprite in a 200 × 100
                // box becomes 100 × 100, still centred.
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
            }
        }
        else
        {
            tex = _builtIn.Pixel;
            src = new Rectangle(0, 0, 1, 1);
        }
        if (w <= 0f || h <= 0f) return;
        float left = centre.X - w * 0.5f, top = centre.Y - h * 0.5f;
        float fill = Mathf.Clamp01(image.fillAmount);
        switch (image.fillMethod)
        {
            case ImageFill.Horizontal:
            {
                // The left part up to the fill amount.
                if (fill <= 0f) return;
                // The source is cut at whole texels, at least one, and the scale divides by that
                // rounded width, so the drawn width stays exactly w * fill. With 50 texels, fill
                // 0.25 and w 100, 13 texels are squeezed into 25 pixels.
                float srcWidth = Math.Max(1f, src.Width * fill);
                var part = new Rectangle(src.X, src.Y, (int)MathF.Ceiling(srcWidth), src.Height);
                _batch.Draw(BlendKind.Alpha, tex, new Vector2(left, top), part, color, 0f, Vector2.Zero,
                    new Vector2(w * fill / part.Width, h / src.Height), SpriteEffects.None);
                break;
            }
            case ImageFill.Vertical:
            {
                // The bottom part up to the fill amount.
                if (fill <= 0f) return;
                // Texture rows run downwards, so the bottom part starts at the source's end minus
                // the visible rows. With 40 rows, fill 0.25 and h 80, the last 10 rows are drawn
                // 20 pixels high, starting 60 below the top.
                int visible = Math.Max(1, (int)MathF.Ceiling(src.Height * fill));
                var part = new Rectangle(src.X, src.Y + src.Height - visible, src.Width, visible);
                _batch.Draw(BlendKind.Alpha, tex, new Vector2(left, top + h * (1f - fill)), part, color, 0f, Vector2.Zero,
                    new Vector2(w / src.Width, h * fill / visible), SpriteEffects.None);
                break;
            }
            default:
                // The origin is the middle of the source, so the image turns about its own centre;
                // the two filled forms above ignore rotation.
                _batch.Draw(BlendKind.Alpha, tex, centre, src, color, WorldView.ToScreenRotation(rotation),
                    new Vector2(src.Width * 0.5f, src.Height * 0.5f), new Vector2(w / src.Width, h / src.Height), SpriteEffects.None);
                break;
        }
    }

    private void DrawRaw(RawImage raw, Vector2 centre, float w, float h, Color color)
    {
        if (raw.texture == null) return;
        var tex = _textures.Get(raw.texture);
        if (raw.preserveAspect && h > 0f)
        {
            float aspect = raw.texture.Width / (float)raw.texture.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
        }
        if (w <= 0f || h <= 0f) return;
        _batch.Draw(BlendKind.Alpha, tex, new Vector2(centre.X - w * 0.5f, centre.Y - h * 0.5f), null, color, 0f, Vector2.Zero,
            new Vector2(w / tex.Width, h / tex.Height), SpriteEffects.None);
    }

    private void DrawText(Text text, Vector2 centre, float w, float h, Color color, float scaleY)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var outline = OutlineColor;
        // The outline fades with the text: at text alpha 128 it gets 160 * 128 / 255 = 80. Alpha 0
        // makes DrawBlock skip the outline passes.
        outline.A = text.outline ? (byte)(OutlineColor.A * color.A / 255) : (byte)0;
        _fonts.DrawBlock(_batch, BlendKind.Alpha, text.text, centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h,
            text.fontSize * scaleY * _unitY, text.alignment, TextureCache.Premultiplied(color), TextureCache.Premultiplied(outline), true);
    }
}
